using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace EboPaint.Bench.Loopback;

/// <summary>
/// A server in a process of its own on a free loopback port: the content server as it ships, or the bench's
/// floor. Its output is drained (and kept for a failure's message); it is killed when disposed.
/// </summary>
public sealed class ChildServer : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private ChildServer(Process process, int port)
    {
        _process = process;
        Port = port;
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Runs <c>dotnet ASSEMBLY ARGS</c>, with server garbage collection as the content server ships with.</summary>
    public static ChildServer Start(string assembly, Func<int, IEnumerable<string>> arguments)
    {
        int port = FreePort();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(assembly);
        foreach (string a in arguments(port)) start.ArgumentList.Add(a);
        start.Environment["DOTNET_gcServer"] = "1";
        return new ChildServer(Process.Start(start)!, port);
    }

    /// <summary>The content server as it ships, its catalog synced with the built library, request lines logged only on warnings.</summary>
    public static ChildServer StartContentServer(string library, IEnumerable<string> storage)
    {
        var server = Start(Path.Combine(AppContext.BaseDirectory, "EboPaint.Server.dll"), port =>
            ["--urls", $"http://127.0.0.1:{port}", "--Library:Path", library, "--Logging:LogLevel:Default=Warning",
                // Multiplayer sessions in memory: no file left in the working folder.
                "--MPlayer:Storage", "memory", .. storage]);
        server.WaitReady(EboPaint.Server.Content.ContentEndpoints.Path, "RQAction=4001");
        return server;
    }

    /// <summary>The built-in library beside the bench, built there by the library builder (only what changed) first.</summary>
    public static string BuiltLibrary()
    {
        string library = EboPaint.Data.LibraryLocation.BesideApp;
        string content = EboPaint.Data.LibraryLocation.FindContentRoot(AppContext.BaseDirectory)
            ?? EboPaint.Data.LibraryLocation.FindContentRoot(Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("no content folder found above the bench or the working folder");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "EboPaint.Author.dll"), "library", "--content", content, "--out", library, "--quiet" })
            start.ArgumentList.Add(a);
        using var build = Process.Start(start)!;
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(Path.Combine(library, EboPaint.Data.LibraryIndex.FileName)))
            throw new InvalidOperationException($"the library did not build into {library}");
        return library;
    }

    /// <summary>Waits until <paramref name="path"/> answers a form POST with a success status.</summary>
    public void WaitReady(string path, string form)
    {
        using var client = new HttpClient();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(120))
        {
            if (_process.HasExited) break;
            try
            {
                using var content = new StringContent(form, Encoding.ASCII, "application/x-www-form-urlencoded");
                if (client.PostAsync(BaseUrl + path, content).GetAwaiter().GetResult().IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            Thread.Sleep(200);
        }
        throw new InvalidOperationException($"the server on port {Port} did not start:\n{Output}");
    }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (_output)
            if (_output.Length < 64 * 1024) _output.AppendLine(line);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
