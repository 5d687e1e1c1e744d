/*
 * Runs wrk as a child process and turns its printed report into a LoadFigures. Run finds the
 * executable on the PATH, hands the form to a small Lua script through an environment variable,
 * waits for the exit and gives the text to Parse, which picks the numbers out with regular
 * expressions.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace EboPaint.Bench.Loopback;

/// <summary>Throughput and latency of one wrk run.</summary>
public sealed record LoadFigures(double RequestsPerSecond, double MedianMs, double P99Ms, long Errors)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{RequestsPerSecond,9:N0} req/s  p50 {MedianMs,7:0.00} ms  p99 {P99Ms,7:0.00} ms") +
        (Errors > 0 ? $"  ({Errors} errors)" : "");
}

/// <summary>
/// wrk (Debian's package) posting one form body at a fixed number of connections to a loopback address.
/// Its request loop is bounded by the run's duration.
/// </summary>
public static partial class Wrk
{
    public const int Connections = 64;
    public const int Threads = 4;

    /// <summary>
    /// Written on first use and then reused: the script reads the form from EBO_FORM when wrk
    /// starts, so one file serves different forms. The process id in the name keeps two benches
    /// running at once from sharing a file.
    /// </summary>
    private static readonly Lazy<string> Script = new(() =>
    {
        string path = Path.Combine(Path.GetTempPath(), $"ebo-wrk-{Environment.ProcessId}.lua");
        File.WriteAllText(path, """
            wrk.method = "POST"
            wrk.body = os.getenv("EBO_FORM")
            wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
            """);
        return path;
    });

    public static bool IsInstalled() => Find() is not null;

    private static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "wrk")).FirstOrDefault(File.Exists);

    public static LoadFigures Run(string url, string form, int seconds)
    {
        if (!new Uri(url).IsLoopback) throw new ArgumentException("load goes to loopback addresses only", nameof(url));
        var start = new ProcessStartInfo(Find() ?? throw new InvalidOperationException("wrk is not installed (apt-get install wrk)"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Without --latency wrk prints no percentile lines, and Percentile would have nothing to
        // parse.
        foreach (string a in new[] { $"-t{Threads}", $"-c{Connections}", $"-d{seconds}s", "--timeout", "5s", "--latency", "-s", Script.Value, url })
            start.ArgumentList.Add(a);
        start.Environment["EBO_FORM"] = form;
        using var wrk = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // otherwise wrk could block on a full error pipe and neither side would go on.
        var errors = wrk.StandardError.ReadToEndAsync();
        string text = wrk.StandardOutput.ReadToEnd();
        if (!wrk.WaitForExit(TimeSpan.FromSeconds(seconds + 30))) wrk.Kill();
        if (wrk.ExitCode != 0) throw new InvalidOperationException($"wrk failed: {errors.Result}{text}");
        return Parse(text);
    }

    public static LoadFigures Parse(string text)
    {
        double rps = double.Parse(RequestsLine().Match(text).Groups[1].Value, CultureInfo.InvariantCulture);
        long errors = 0;
        // Socket errors are summed over their kinds: "connect 0, read 3, write 0, timeout 2" gives
        // 5, and a non-success line counting 7 makes it 12. No match adds nothing.
        foreach (Match m in ErrorCounts().Matches(text)) errors += long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        if (NonSuccess().Match(text) is { Success: true } bad) errors += long.Parse(bad.Groups[1].Value, CultureInfo.InvariantCulture);
        return new LoadFigures(rps, Percentile(text, "50"), Percentile(text, "99"), errors);
    }

    private static double Percentile(string text, string which)
    {
        // Brought to milliseconds: "50%  850.00us" gives 0.85 and "99%  1.20s" gives 1200. A
        // missing line leaves the group empty, so the parse below throws instead of reporting
        // zero.
        var m = Regex.Match(text, $@"^\s+{which}(?:\.000)?%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
        double value = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return m.Groups[2].Value switch { "us" => value / 1000, "s" => value * 1000, _ => value };
    }

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")]
    private static partial Regex RequestsLine();

    [GeneratedRegex(@"(?:connect|read|write|timeout) (\d+)")]
    private static partial Regex ErrorCounts();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex NonSuccess();
}
