using System.Diagnostics;
using System.Globalization;

namespace EboPaint.Fuzz;

/// <summary>
/// The worker process's loop: reads one case per line ("kind seed index") from standard input, makes its
/// input, feeds it to the kind's readers and answers one line: index, outcome, milliseconds, bytes allocated,
/// detail. An exception escaping a reader is answered as a crash; a crash of the process itself, a hang or
/// a memory hog are seen by the supervisor, which kills this process and starts another.
/// </summary>
public static class Worker
{
    /// <summary>Managed allocation above which a case counts as over memory even when it ends well.</summary>
    public const long MemoryLimitBytes = 1024L * 1024 * 1024;

    /// <summary>"prepare KIND": make the kind's seeds now and answer <see cref="Ready"/>.</summary>
    public const string PrepareCommand = "prepare ";

    public const string Ready = "ready";

    public static int Run(TextReader input, TextWriter output)
    {
        string scratch = ScratchFolder();
        try
        {
            var generator = new CaseGenerator(scratch);
            string? line;
            while ((line = input.ReadLine()) is not null)
            {
                if (line.Length == 0) continue;
                if (line.StartsWith(PrepareCommand, StringComparison.Ordinal))
                {
                    // Seeds take a while (the bombs compress a gigabyte of zeros): made apart from any case's time.
                    var kind = InputKinds.Find(line[PrepareCommand.Length..]);
                    if (kind is not null && kind != HarnessCheck.Kind) generator.SeedsOf(kind);
                    output.WriteLine(Ready);
                    output.Flush();
                    continue;
                }
                var result = RunCase(FuzzCase.Parse(line), generator, scratch);
                output.WriteLine(Format(result));
                output.Flush();
            }
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException) { }
        }
    }

    // In memory where the system offers it: a build syncs each package file it writes, and thousands of
    // syncs would slow the disk for every other test of the run.
    private static string ScratchFolder()
    {
        const string memory = "/dev/shm";
        if (Directory.Exists(memory))
        {
            try
            {
                return Directory.CreateDirectory(Path.Combine(memory, "ebo-fuzz-" + Guid.NewGuid().ToString("N"))).FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Directory.CreateTempSubdirectory("ebo-fuzz-").FullName;
    }

    public static CaseResult RunCase(FuzzCase fuzzCase, CaseGenerator generator, string scratch)
    {
        var kind = InputKinds.Find(fuzzCase.Kind) ?? throw new ArgumentException($"no input kind \"{fuzzCase.Kind}\"");
        byte[] input = kind == HarnessCheck.Kind ? [] : generator.Make(kind, fuzzCase).Input;

        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: false);
        long start = Stopwatch.GetTimestamp();
        CaseOutcome outcome;
        string detail;
        try
        {
            (outcome, detail) = kind == HarnessCheck.Kind ? HarnessCheck.Run(fuzzCase.Index) : kind.Run(input, scratch);
        }
        catch (OutOfMemoryException e)
        {
            (outcome, detail) = (CaseOutcome.OverMemory, e.Message);
        }
        catch (Exception e)
        {
            (outcome, detail) = (CaseOutcome.Crash, $"{e.GetType().Name}: {e.Message}");
        }
        double milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long allocated = GC.GetTotalAllocatedBytes(precise: false) - allocatedBefore;
        if (kind.LimitsAllocation && allocated > MemoryLimitBytes && outcome is CaseOutcome.Accepted or CaseOutcome.CleanFailure)
            (outcome, detail) = (CaseOutcome.OverMemory, $"allocated {allocated / (1024 * 1024)} MB ({detail})");
        // Hand what a large case took back, so the next case starts from the same footprint.
        if (allocated > 64L * 1024 * 1024) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return new CaseResult(fuzzCase.Kind, fuzzCase.Index, outcome, milliseconds, allocated, detail);
    }

    public static string Format(CaseResult result) => string.Join('\t',
        result.Index.ToString(CultureInfo.InvariantCulture), result.Outcome.ToString(),
        result.Milliseconds.ToString("F1", CultureInfo.InvariantCulture), result.AllocatedBytes.ToString(CultureInfo.InvariantCulture),
        result.Detail.ReplaceLineEndings(" ").Replace('\t', ' '));

    public static CaseResult Parse(string kind, string line)
    {
        var parts = line.Split('\t', 5);
        return new CaseResult(kind, int.Parse(parts[0], CultureInfo.InvariantCulture), Enum.Parse<CaseOutcome>(parts[1]),
            double.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture), parts.Length > 4 ? parts[4] : "");
    }
}
