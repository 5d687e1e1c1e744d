using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace EboPaint.Server.Content.Storage;

/// <summary>
/// What differs between the two databases: how connections are made, the column types of bytes, ordinal text
/// and generated keys, and how a migration keeps other instances out. The SQL itself is the same for both.
/// </summary>
public abstract class SqlDialect
{
    public abstract string Provider { get; }

    /// <summary>Bytes: BLOB or BYTEA.</summary>
    public abstract string BlobType { get; }

    /// <summary>Text compared byte by byte, so DateCreated stamps sort the same in both databases.</summary>
    public abstract string OrdinalText { get; }

    /// <summary>A generated 64-bit primary key column.</summary>
    public abstract string IdentityColumn { get; }

    public abstract DbConnection CreateConnection();

    /// <summary>Run inside the migration's transaction before it reads the schema version.</summary>
    public abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel);

    /// <summary>Run once per opened connection.</summary>
    public virtual Task PrepareConnectionAsync(DbConnection connection, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>Holds the maintenance lock for the length of <paramref name="work"/>.</summary>
    public abstract Task WithMaintenanceLockAsync(Func<Task> work, CancellationToken cancel);
}

/// <summary>SQLite through Microsoft.Data.Sqlite: write-ahead log, a busy timeout for concurrent writers.</summary>
public sealed class SqliteDialect(string connectionString) : SqlDialect
{
    private readonly SemaphoreSlim _maintenance = new(1, 1);

    private readonly string _connectionString = new SqliteConnectionStringBuilder(connectionString)
    {
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    public override string Provider => "sqlite";
    public override string BlobType => "BLOB";
    public override string OrdinalText => "TEXT";
    public override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    public override DbConnection CreateConnection() => new SqliteConnection(_connectionString);

    public override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) =>
        // The transaction is BEGIN IMMEDIATE: it holds the write lock from the start.
        Task.CompletedTask;

    public override async Task PrepareConnectionAsync(DbConnection connection, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA synchronous = NORMAL;";
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Write-ahead logging lets readers go on while one writer writes; it is a property of the file, set once.</summary>
    public async Task UseWriteAheadLogAsync(CancellationToken cancel)
    {
        await using var connection = CreateConnection();
        await connection.OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL;";
        await command.ExecuteNonQueryAsync(cancel);
    }

    public override async Task WithMaintenanceLockAsync(Func<Task> work, CancellationToken cancel)
    {
        await _maintenance.WaitAsync(cancel);
        try
        {
            await work();
        }
        finally
        {
            _maintenance.Release();
        }
    }
}

/// <summary>PostgreSQL through Npgsql; instances serialise migrations and maintenance with advisory locks.</summary>
public sealed class PostgresDialect(string connectionString) : SqlDialect
{
    private const long MigrationLockKey = 0x45626f5001;
    private const long MaintenanceLockKey = 0x45626f5002;

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    public override string Provider => "postgres";
    public override string BlobType => "BYTEA";
    public override string OrdinalText => "TEXT COLLATE \"C\"";
    public override string IdentityColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";

    public override DbConnection CreateConnection() => _dataSource.CreateConnection();

    public override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"SELECT pg_advisory_xact_lock({MigrationLockKey})";
        await command.ExecuteNonQueryAsync(cancel);
    }

    public override async Task WithMaintenanceLockAsync(Func<Task> work, CancellationToken cancel)
    {
        await using var connection = CreateConnection();
        await connection.OpenAsync(cancel);
        await Execute(connection, $"SELECT pg_advisory_lock({MaintenanceLockKey})", cancel);
        try
        {
            await work();
        }
        finally
        {
            await Execute(connection, $"SELECT pg_advisory_unlock({MaintenanceLockKey})", CancellationToken.None);
        }
    }

    private static async Task Execute(DbConnection connection, string sql, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancel);
    }
}
