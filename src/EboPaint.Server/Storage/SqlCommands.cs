/*
 * Wraps ADO.NET so that stores can work from a dialect, SQL text and named values. A store opens a
 * connection with OpenAsync, which it then owns and disposes, and passes it to ExecuteAsync,
 * ScalarAsync or ListAsync; these build their command through Command and dispose it themselves.
 * MigrateAsync uses the same helpers inside one transaction and must finish before a store touches
 * its tables. The class holds no state of its own.
 */
using System.Data.Common;
using System.Globalization;
using EboPaint.Server.Content.Storage;

namespace EboPaint.Server.Storage;

/// <summary>
/// The few steps every store of the server takes over SQL: open a prepared connection, run a statement, read a
/// value or rows, and bring a schema to its newest version. Every value is a parameter; no SQL text is built from input.
/// </summary>
public static class SqlCommands
{
    public static async Task<DbConnection> OpenAsync(SqlDialect dialect, CancellationToken cancel)
    {
        // Until the return, the caller has nothing to dispose, so a failed open or preparation,
        // cancellation included, must release the connection here.
        var connection = dialect.CreateConnection();
        try
        {
            await connection.OpenAsync(cancel);
            await dialect.PrepareConnectionAsync(connection, cancel);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Applies the migrations past the version recorded in <paramref name="versionTable"/>, in one transaction under
    /// the dialect's migration lock, and records the new version. A database newer than the code is refused.
    /// </summary>
    public static async Task MigrateAsync(SqlDialect dialect, string versionTable, IReadOnlyList<string> migrations, CancellationToken cancel)
    {
        // Comes before the transaction, since SQLite cannot switch to write-ahead logging inside
        // one.
        if (dialect is SqliteDialect sqlite) await sqlite.UseWriteAheadLogAsync(cancel);
        await using var connection = await OpenAsync(dialect, cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // The lock precedes reading the version, so that two servers starting together do not both
        // apply the same migration.
        await dialect.LockForMigrationAsync(connection, transaction, cancel);
        // A table name cannot be a parameter, so versionTable becomes part of the SQL and must be
        // a constant identifier.
        await ExecuteAsync(connection, transaction, $"CREATE TABLE IF NOT EXISTS {versionTable} (version INTEGER NOT NULL)", cancel);
        // The version is the number of migrations applied, 0 for a new table. Convert accepts
        // whichever integer type the provider returns.
        int version = Convert.ToInt32(await ScalarAsync(connection, transaction, $"SELECT COALESCE(MAX(version), 0) FROM {versionTable}", cancel) ?? 0,
            CultureInfo.InvariantCulture);
        if (version > migrations.Count)
            throw new InvalidOperationException($"The database's schema version {version} ({versionTable}) is newer than this server's {migrations.Count}.");
        // The version doubles as the index of the first migration to run: at version 1 of 3,
        // entries 1 and 2 run and 3 is recorded. Reordering or removing entries would therefore
        // skip or repeat steps.
        for (int next = version; next < migrations.Count; next++)
            await ExecuteAsync(connection, transaction, migrations[next], cancel);
        if (version < migrations.Count)
        {
            // Clearing first keeps the table at a single row.
            await ExecuteAsync(connection, transaction, $"DELETE FROM {versionTable}", cancel);
            await ExecuteAsync(connection, transaction, $"INSERT INTO {versionTable} (version) VALUES (@v)", cancel, ("@v", migrations.Count));
        }
        // An exception before this point disposes the transaction uncommitted, which rolls back
        // the schema changes together with the version.
        await transaction.CommitAsync(cancel);
    }

    /// <summary>
    /// The caller disposes the command. Names must match the placeholders in the SQL, including the
    /// @.
    /// </summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel,
        params (string, object)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    public static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel,
        params (string, object)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        var value = await command.ExecuteScalarAsync(cancel);
        // No row and a NULL value both come back as null.
        return value is DBNull ? null : value;
    }

    public static async Task<List<T>> ListAsync<T>(DbConnection connection, string sql, Func<DbDataReader, T> read, CancellationToken cancel,
        params (string, object)[] parameters)
    {
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        // Rows are gathered in full before the reader closes, so the list outlives the connection.
        // The read callback sees the reader placed on one row and must take its values at once,
        // not advance or keep it.
        var rows = new List<T>();
        while (await reader.ReadAsync(cancel)) rows.Add(read(reader));
        return rows;
    }
}
