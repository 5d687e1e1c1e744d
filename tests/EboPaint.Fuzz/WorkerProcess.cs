using System.Diagnostics;
using System.Globalization;

namespace EboPaint.Fuzz;

/// <summary>
/// One long-lived worker process as the supervisor sees it: cases go in one line at a time, answers come
/// back one line each, and while it works its resident memory is watched. It is killed when a case runs past
/// the time limit or the memory limit; a dead worker is replaced by the pool.
/// </summary>
internal sealed class WorkerProcess : IDisposable
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(20);

    private static readonly TimeSpan PrepareLimit = TimeSpan.FromMinutes(3);
    private const int WallClockFactor = 6;
    private const double ClockTicksPerSecond = 100;

    private readonly Process _process;
    private readonly System.Text.StringBuilder _errors = new();
    private readonly HashSet<string> _prepared = [];

    private WorkerProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_errors) if (_errors.Length < 4000) _errors.AppendLine(e.Data);
        };
    }

    public static WorkerProcess Start()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "exec", typeof(WorkerProcess).Assembly.Location, "worker" }) start.ArgumentList.Add(argument);
        // A managed runaway ends as an OutOfMemoryException in the worker, not on the machine.
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x80000000";
        start.Environment["DOTNET_gcServer"] = "0";
        var worker = new WorkerProcess(new Process { StartInfo = start });
        worker._process.Start();
        // Below the other processes of a test run, so that tests counting on a timely thread elsewhere are not starved.
        try
        {
            worker._process.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        worker._process.BeginErrorReadLine();
        return worker;
    }

    /// <summary>
    /// Runs one case: its answer, or the hang, the memory hog or the crash the supervisor saw (the worker is
    /// dead after those). <paramref name="memoryLimit"/> is how far its resident memory may grow during the case.
    /// </summary>
    public CaseResult Run(FuzzCase fuzzCase, TimeSpan timeLimit, long memoryLimit)
    {
        if (_prepared.Add(fuzzCase.Kind) && !Prepare(fuzzCase.Kind)) return Died(fuzzCase, Stopwatch.StartNew());
        long baseline = ResidentBytes() ?? 0;
        double cpuStart = CpuSeconds() ?? 0;
        var started = Stopwatch.StartNew();
        Task<string?> answer;
        try
        {
            _process.StandardInput.WriteLine(fuzzCase.ToString());
            _process.StandardInput.Flush();
            answer = _process.StandardOutput.ReadLineAsync();
        }
        catch (IOException)
        {
            return Died(fuzzCase, started);
        }

        long peak = 0;
        while (!answer.Wait(Poll))
        {
            long grown = (ResidentBytes() ?? baseline) - baseline;
            peak = Math.Max(peak, grown);
            if (grown > memoryLimit)
            {
                Kill();
                return new CaseResult(fuzzCase.Kind, fuzzCase.Index, CaseOutcome.OverMemory, started.Elapsed.TotalMilliseconds, 0,
                    $"resident memory grew by {grown / (1024 * 1024)} MB") { ResidentGrowth = grown };
            }
            // The limit counts the worker's processor time, so a loaded machine does not turn slow cases into
            // hangs; a case that waits without working is stopped at six times the limit of wall-clock time.
            double cpu = (CpuSeconds() ?? cpuStart) - cpuStart;
            if (cpu > timeLimit.TotalSeconds || started.Elapsed > timeLimit * WallClockFactor)
            {
                Kill();
                return new CaseResult(fuzzCase.Kind, fuzzCase.Index, CaseOutcome.Hang, started.Elapsed.TotalMilliseconds, 0,
                    $"no answer after {timeLimit.TotalSeconds:0} s") { ResidentGrowth = peak };
            }
        }
        string? line = answer.Result;
        if (line is null) return Died(fuzzCase, started);
        var result = Worker.Parse(fuzzCase.Kind, line);
        return result with { ResidentGrowth = peak };
    }

    public bool HasExited => _process.HasExited;

    // Has the worker make the kind's seeds before its first case of that kind is timed.
    private bool Prepare(string kind)
    {
        try
        {
            _process.StandardInput.WriteLine(Worker.PrepareCommand + kind);
            _process.StandardInput.Flush();
            var answer = _process.StandardOutput.ReadLineAsync();
            if (answer.Wait(PrepareLimit) && answer.Result == Worker.Ready) return true;
        }
        catch (IOException) { }
        Kill();
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(2000)) Kill();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException) { }
        _process.Dispose();
    }

    private CaseResult Died(FuzzCase fuzzCase, Stopwatch started)
    {
        _process.WaitForExit(5000);
        string errors;
        lock (_errors) errors = _errors.ToString();
        string last = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        int code = _process.HasExited ? _process.ExitCode : -1;
        return new CaseResult(fuzzCase.Kind, fuzzCase.Index, CaseOutcome.Crash, started.Elapsed.TotalMilliseconds, 0,
            string.Create(CultureInfo.InvariantCulture, $"the worker died (exit code {code}) {last}").Trim());
    }

    private void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    // User and system time of the worker (all its threads), from /proc/<pid>/stat; null where it cannot be read.
    private double? CpuSeconds()
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{_process.Id}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks / ClockTicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or IndexOutOfRangeException) { }
        return null;
    }

    // VmRSS of the worker; null where /proc is missing or the process is gone.
    private long? ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
        return null;
    }
}
