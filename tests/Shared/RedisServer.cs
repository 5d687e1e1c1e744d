/*
 * Starts a Redis server in the background and hands out its address. The constructor launches it,
 * then polls with Answers until it replies, so a constructed object is ready for use. The launched
 * process only forks the server and exits, which leaves the pid file as the link by which Dispose
 * finds what to kill. Tests normally go through Instance, which creates one server lazily and ties
 * its end to the end of the process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace EboPaint.Testing;

/// <summary>
/// A throwaway Redis server for one test run: redis-server on a free loopback port, nothing saved to disk, stopped
/// by its process id at the end. Tests share it and keep apart by key prefix.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly string _folder;
    private readonly string _pidFile;

    public RedisServer()
    {
        string server = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists)
                        ?? throw new InvalidOperationException("redis-server is not installed (apt-get install redis-server); ./test.sh installs it.");
        _folder = Directory.CreateTempSubdirectory("ebo-redis-").FullName;
        _pidFile = Path.Combine(_folder, "redis.pid");
        Port = FreePort();
        var start = new ProcessStartInfo(server)
        {
            ArgumentList =
            {
                "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no",
                "--daemonize", "yes", "--pidfile", _pidFile, "--dir", _folder, "--logfile", Path.Combine(_folder, "redis.log"),
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using (var process = Process.Start(start)!)
        {
            // Because of --daemonize this waits for the launcher, not the server. Exit code 0 does
            // not yet mean that the port answers, hence the loop below.
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException("redis-server did not start: " + process.StandardError.ReadToEnd());
        }
        var watch = Stopwatch.StartNew();
        while (!Answers())
        {
            // Ten seconds is the limit for the whole wait, with a new try about every 20 ms.
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("redis-server did not answer on port " + Port);
            Thread.Sleep(20);
        }
    }

    public int Port { get; }

    /// <summary>The StackExchange.Redis configuration text of this server.</summary>
    public string Configuration => $"127.0.0.1:{Port},abortConnect=false";

    /// <summary>
    /// Concurrent first users wait for the same server. If the constructor throws, Lazy keeps the
    /// exception and throws it again on each later use, without another try. Since the server is
    /// shared, a test must not dispose it.
    /// </summary>
    private static readonly Lazy<RedisServer> Shared = new(() =>
    {
        var server = new RedisServer();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        return server;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The run's one Redis server, started on first use and stopped when the test process ends.</summary>
    public static RedisServer Instance => Shared.Value;

    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            using var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            // A ready server replies "+PONG". An error reply starts with '-' and a closed
            // connection reads 0 bytes, and both count as not ready.
            return stream.Read(buffer) > 0 && buffer[0] == (byte)'+';
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // A process that is already gone makes GetProcessById throw ArgumentException, which is
        // ignored so that the folder is still deleted. A second call finds no pid file and does
        // nothing more.
        try
        {
            if (File.Exists(_pidFile) && int.TryParse(File.ReadAllText(_pidFile).Trim(), out int pid))
            {
                using var process = Process.GetProcessById(pid);
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system choose an unused port, which is read back here. The listener must
        // stop before redis-server can bind to it.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
