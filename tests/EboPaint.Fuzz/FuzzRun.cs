using System.Collections.Concurrent;

namespace EboPaint.Fuzz;

/// <summary>
/// A fuzz run: the cases of every kind asked for, spread over a few long-lived worker processes, each case
/// under a time and a memory limit. A worker that crashes, hangs or runs over memory is counted against the
/// case and replaced; the run always finishes with a figure for every case.
/// </summary>
public sealed class FuzzRun
{
    /// <summary>The run's shape; the defaults are the limits every hostile input must stay within.</summary>
    public sealed record Settings
    {
        public IReadOnlyList<string> Kinds { get; init; } = InputKinds.All.Select(k => k.Name).ToList();
        public int CasesPerKind { get; init; } = 500;

        /// <summary>Other counts for some kinds (a build costs a hundred times a read).</summary>
        public IReadOnlyDictionary<string, int> CasesByKind { get; init; } = new Dictionary<string, int>();

        public int CasesOf(string kind) => CasesByKind.TryGetValue(kind, out int cases) ? cases : CasesPerKind;
        public int Seed { get; init; } = 1;
        public int Workers { get; init; } = Math.Clamp(Environment.ProcessorCount / 3, 2, 6);
        public TimeSpan CaseTimeLimit { get; init; } = TimeSpan.FromSeconds(10);
        public long MemoryLimitBytes { get; init; } = Worker.MemoryLimitBytes;
    }

    public static FuzzReport Run(Settings settings, Action<string>? progress = null)
    {
        // Kinds interleaved, so every worker sees every kind and slow kinds do not all land at the end.
        var queue = new ConcurrentQueue<FuzzCase>(
            Enumerable.Range(0, settings.Kinds.Max(settings.CasesOf))
                .SelectMany(i => settings.Kinds.Where(kind => i < settings.CasesOf(kind)).Select(kind => new FuzzCase(kind, settings.Seed, i))));
        var results = new ConcurrentBag<CaseResult>();
        int replaced = 0;
        var started = System.Diagnostics.Stopwatch.StartNew();

        var threads = Enumerable.Range(0, Math.Max(1, settings.Workers)).Select(_ => new Thread(() =>
        {
            WorkerProcess? worker = null;
            try
            {
                while (queue.TryDequeue(out var fuzzCase))
                {
                    worker ??= WorkerProcess.Start();
                    var result = worker.Run(fuzzCase, settings.CaseTimeLimit, settings.MemoryLimitBytes);
                    results.Add(result);
                    if (worker.HasExited)
                    {
                        // Crashed or killed: the next case gets a fresh worker.
                        Interlocked.Increment(ref replaced);
                        worker.Dispose();
                        worker = null;
                    }
                    if (result.Outcome is CaseOutcome.Crash or CaseOutcome.Hang or CaseOutcome.OverMemory)
                        progress?.Invoke($"{result.Outcome}: {fuzzCase} {result.Detail}");
                }
            }
            finally
            {
                worker?.Dispose();
            }
        }) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return new FuzzReport(settings, results.ToList(), replaced, started.Elapsed);
    }
}
