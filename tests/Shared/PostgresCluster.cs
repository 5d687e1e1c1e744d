/*
 * Gives tests a real PostgreSQL server. The constructor does the whole setup in order: find the
 * tools, make the folder, pick a port, run initdb, start the server. After that CreateDatabase may
 * be called from several threads, and hands each caller a connection string. Commands go through
 * Pg, which picks the account, and Run, which turns a nonzero exit code into an exception. Dispose
 * comes last, as it ends the server under all its databases.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace EboPaint.Testing;

/// <summary>
/// A throwaway PostgreSQL cluster for one test run: initdb into a temporary folder, started on a free loopback
/// port with its socket in that folder, stopped and deleted at the end. PostgreSQL refuses to run as root, so
/// under root the cluster belongs to the "postgres" user and its commands run through runuser. Each test class
/// takes a database of its own from <see cref="CreateDatabase"/>.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private const string User = "test";
    private readonly string _folder;
    private readonly string _bin;
    private readonly bool _asPostgres;
    private int _databases;

    public PostgresCluster()
    {
        _bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL's server is not installed (apt-get install postgresql); ./test.sh installs it.");
        _asPostgres = Environment.UserName == "root";
        _folder = Path.Combine(Path.GetTempPath(), "ebo-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        // Must precede initdb, which then runs as "postgres" and has to create the data folder
        // inside this one.
        if (_asPostgres) Run("chown", "postgres", _folder);
        Port = FreePort();
        Pg("initdb", "-D", Data, "-A", "trust", "-U", User, "--no-sync", "-E", "UTF8");
        // With -w, pg_ctl returns only once the server is ready, so no polling is needed here.
        // Turning fsync and full_page_writes off gives up crash safety for speed, which suits only
        // data that is thrown away.
        Pg("pg_ctl", "-D", Data, "-o", $"-p {Port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c full_page_writes=off -c max_connections=300",
            "-l", Path.Combine(_folder, "log"), "-w", "start");
    }

    public int Port { get; }

    private string Data => Path.Combine(_folder, "data");

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = User, Database = database, Pooling = true }.ToString();

    /// <summary>A new empty database; its connection string.</summary>
    public string CreateDatabase()
    {
        // Gives names such as ebo_1_3fa9c0; the atomic count keeps parallel callers apart. A
        // database name cannot be an SQL parameter, so it is put into the text unquoted: keep it
        // to lower-case letters, digits and underscores, because PostgreSQL folds unquoted names
        // to lower case.
        string name = $"ebo_{Interlocked.Increment(ref _databases)}_{Guid.NewGuid().ToString("N")[..6]}";
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"CREATE DATABASE {name}";
        command.ExecuteNonQuery();
        return ConnectionString(name);
    }

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        try
        {
            // Immediate mode does not wait for clients or write a checkpoint. A failed stop, such
            // as when the server is already down, must not keep the folder from being deleted.
            Pg("pg_ctl", "-D", Data, "-m", "immediate", "stop");
        }
        catch (InvalidOperationException)
        {
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Pg(string tool, params string[] args)
    {
        string path = Path.Combine(_bin, tool);
        // The "--" ends runuser's own options, so that -D and the rest reach the tool.
        if (_asPostgres) Run("runuser", ["-u", "postgres", "--", path, .. args]);
        else Run(path, args);
    }

    private static void Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Both pipes are drained while the process runs; otherwise one that fills a pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', args)} failed: {errors.Result}{output.Result}");
    }

    private static string? FindBin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        // Folders without initdb are passed over. The order is that of text, so 16 comes before
        // 15.
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")))
            .OrderByDescending(b => b, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
