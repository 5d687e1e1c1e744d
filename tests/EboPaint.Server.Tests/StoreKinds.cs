/*
 * Gives each test storage of its own through NewStorage, from which NewStore opens a store
 * directly. SQLite files share one temporary folder per fixture, while PostgreSQL databases share
 * one cluster per process.
 */
using EboPaint.Server.Content.Storage;
using EboPaint.Testing;

namespace EboPaint.Server.Tests;

/// <summary>Where a test's store lives: a fresh SQLite file, or a fresh database on the run's PostgreSQL cluster.</summary>
public abstract class StoreKind : IDisposable
{
    public abstract StorageOptions NewStorage();

    public IContentStore NewStore() => NewStorage().CreateStore();

    public virtual void Dispose() { }
}

public sealed class SqliteStores : StoreKind
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-sqlite-").FullName;
    private int _count;

    /// <summary>
    /// The atomic counter gives every call a different file name, even when calls overlap.
    /// </summary>
    public override StorageOptions NewStorage() => StorageOptions.ForSqliteFile(Path.Combine(_folder, $"content{Interlocked.Increment(ref _count)}.db"));

    public override void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            // A folder that cannot be deleted is left behind, so cleanup does not fail the tests.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class PostgresStores : StoreKind
{
    /// <summary>
    /// Started by the first NewStorage call and shared by all fixtures, so it is disposed at
    /// process exit, not with a fixture.
    /// </summary>
    private static readonly Lazy<PostgresCluster> Cluster = new(() =>
    {
        var cluster = new PostgresCluster();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Dispose();
        return cluster;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    public override StorageOptions NewStorage() => new(StorageOptions.Postgres, Cluster.Value.CreateDatabase());
}
