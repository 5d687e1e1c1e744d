using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Npgsql;

namespace EboPaint.Server.Content.Storage;

/// <summary>
/// Which database holds the catalog: SQLite (the default, a file beside the server unless a connection string
/// names another) or PostgreSQL (for several instances on one database).
/// </summary>
public sealed record StorageOptions(string Provider, string ConnectionString)
{
    public const string ProviderKey = "Storage:Provider";
    public const string ConnectionStringKey = "Storage:ConnectionString";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string DefaultSqliteFile = "content.db";

    public static StorageOptions From(IConfiguration configuration, string contentRoot)
    {
        string provider = (configuration[ProviderKey] ?? Sqlite).Trim().ToLowerInvariant();
        string? connection = configuration[ConnectionStringKey];
        return provider switch
        {
            Sqlite => new StorageOptions(Sqlite, string.IsNullOrWhiteSpace(connection)
                ? new SqliteConnectionStringBuilder { DataSource = Path.Combine(contentRoot, DefaultSqliteFile) }.ToString()
                : connection),
            Postgres when !string.IsNullOrWhiteSpace(connection) => new StorageOptions(Postgres, connection),
            Postgres => throw new InvalidOperationException($"{ConnectionStringKey} must name the PostgreSQL database."),
            _ => throw new InvalidOperationException($"{ProviderKey} must be \"{Sqlite}\" or \"{Postgres}\", not \"{provider}\"."),
        };
    }

    public static StorageOptions ForSqliteFile(string path) =>
        new(Sqlite, new SqliteConnectionStringBuilder { DataSource = path }.ToString());

    public IContentStore CreateStore() => new SqlContentStore(CreateDialect());

    /// <summary>A connection factory for this database, for the stores of the other services that share it.</summary>
    public SqlDialect CreateDialect() => Provider == Postgres ? new PostgresDialect(ConnectionString) : new SqliteDialect(ConnectionString);

    /// <summary>The store for the log: the SQLite file, or the PostgreSQL host and database, never a password.</summary>
    public string Describe()
    {
        if (Provider == Sqlite) return $"SQLite {new SqliteConnectionStringBuilder(ConnectionString).DataSource}";
        var pg = new NpgsqlConnectionStringBuilder(ConnectionString);
        return $"PostgreSQL {pg.Host}:{pg.Port}/{pg.Database}";
    }
}
