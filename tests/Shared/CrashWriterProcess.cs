using System.Diagnostics;
using Xunit.Sdk;

namespace EboPaint.Testing;

/// <summary>
/// A crash test's writer, run as a child process that saves generation after generation until it is
/// killed (SIGKILL) and prints the number of each generation once it is wholly written.
/// </summary>
internal sealed class CrashWriterProcess : IDisposable
{
    private const int MaxKillDelayMilliseconds = 60;

    private readonly Process _process;
    private readonly List<int> _finished = [];

    private CrashWriterProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (int.TryParse(e.Data, out int generation))
                lock (_finished) _finished.Add(generation);
        };
    }

    /// <summary>How many generations the writer has reported whole.</summary>
    public int Finished
    {
        get { lock (_finished) return _finished.Count; }
    }

    /// <summary>Starts the writer assembly that sits beside the tests with the given arguments.</summary>
    public static CrashWriterProcess Start(string assemblyFile, params string[] arguments)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, assemblyFile);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "exec", writer }.Concat(arguments)) start.ArgumentList.Add(argument);
        var child = new CrashWriterProcess(new Process { StartInfo = start });
        child._process.Start();
        child._process.BeginOutputReadLine();
        return child;
    }

    /// <summary>
    /// Waits until the writer has reported <paramref name="generations"/> generations, then kills it at a
    /// random moment of the next 60 ms and waits for it to be gone. A writer that stops by itself fails the test.
    /// </summary>
    public async Task KillAfterAsync(int generations)
    {
        while (Finished < generations && !_process.HasExited) await Task.Delay(1);
        if (_process.HasExited) throw new XunitException($"the writer stopped: {await _process.StandardError.ReadToEndAsync()}");
        await Task.Delay(Random.Shared.Next(0, MaxKillDelayMilliseconds));
        _process.Kill();
        await _process.WaitForExitAsync();
    }

    public void Dispose() => _process.Dispose();
}
