using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using EboPaint.Data;

namespace EboPaint.Bench;

/// <summary>
/// The built-in library's build as the app's build runs it: the authoring CLI's library command in a process
/// of its own, first into an empty folder (a fresh clone), then twice more with nothing changed (every later
/// build). Prints the wall time of each run with the processor time the command reports, the slowest artworks
/// of the cold build, and the machine's load, since other work on a shared machine slows every figure.
/// </summary>
public sealed partial class LibraryBench : IBenchSuite
{
    private const int Slowest = 8;

    /// <summary>The young-generation budget the app's build gives the library command (content/EboPaint.Library.targets).</summary>
    private const string Gen0Budget = "10000000";

    public string Name => "library";

    public bool NeedsWindow => false;

    public void Run(TextWriter output)
    {
        var content = LibraryLocation.FindContentRoot(AppContext.BaseDirectory) ?? LibraryLocation.FindContentRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("no content folder found above the bench or the working folder");
        var scratch = Directory.CreateTempSubdirectory("ebo-bench-library-").FullName;
        try
        {
            var packages = Path.Combine(scratch, "library");
            output.WriteLine($"{Environment.ProcessorCount} cores; load before the cold build {Load()}");
            var cold = RunLibrary(content, packages, quiet: false);
            output.WriteLine($"cold: {cold.Seconds:F1} s wall (load after {Load()}); {cold.Summary}");
            var lines = ArtworkLine().Matches(cold.Output).Select(m => (Seconds: double.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture), Line: m.Groups["what"].Value))
                .OrderByDescending(a => a.Seconds).ToList();
            output.WriteLine($"artwork builds: {lines.Sum(a => a.Seconds):F1} s in all; the {Slowest} slowest:");
            foreach (var (seconds, line) in lines.Take(Slowest))
                output.WriteLine($"  {seconds,5:F1} s  {line}");
            for (int run = 1; run <= 2; run++)
            {
                var unchanged = RunLibrary(content, packages, quiet: true);
                output.WriteLine($"unchanged, run {run}: {unchanged.Seconds:F2} s wall for the whole command; {unchanged.Summary}");
            }
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static (double Seconds, string Output, string Summary) RunLibrary(string content, string packages, bool quiet)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "EboPaint.Author.dll"), "library", "--content", content, "--out", packages })
            start.ArgumentList.Add(argument);
        if (quiet) start.ArgumentList.Add("--quiet");
        start.Environment["DOTNET_GCgen0size"] = Gen0Budget;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the authoring CLI did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"the library command failed: {error.Result}");
        var summary = output.Result.Split('\n').FirstOrDefault(l => l.Contains(" artworks ready in ", StringComparison.Ordinal))?.Trim() ?? "no summary";
        return (seconds, output.Result, summary);
    }

    private static string Load() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    [GeneratedRegex(@"^\[\d+/\d+\] (?<what>\d+ \S+: \d+ pieces)[^\n]*\((?<s>[\d.]+) s\)$", RegexOptions.Multiline)]
    private static partial Regex ArtworkLine();
}
