/*
 * Turns the results of a finished run into a plain text table. Table prints the run's settings,
 * one row per kind, the commonest reasons for clean failures, and then the failed cases. The tests
 * print that text and use it as their assertion message. Counts and failures are worked out from
 * Results on each call.
 */
using System.Globalization;
using System.Text;

namespace EboPaint.Fuzz;

/// <summary>The figures of a run per input kind, and the cases that went wrong, named so they can be run again.</summary>
public sealed class FuzzReport(FuzzRun.Settings settings, IReadOnlyList<CaseResult> results, int workersReplaced, TimeSpan elapsed)
{
    public FuzzRun.Settings Settings { get; } = settings;
    /// <summary>
    /// Workers add results as they finish, so the order is not fixed; Failures sorts by kind and
    /// number to keep its list stable.
    /// </summary>
    public IReadOnlyList<CaseResult> Results { get; } = results;
    public int WorkersReplaced { get; } = workersReplaced;
    public TimeSpan Elapsed { get; } = elapsed;

    public int Count(string kind, CaseOutcome outcome) => Results.Count(r => r.Kind == kind && r.Outcome == outcome);

    /// <summary>Cases that crashed, hung or ran over memory.</summary>
    public IReadOnlyList<CaseResult> Failures => Results.Where(r => r.Outcome is CaseOutcome.Crash or CaseOutcome.Hang or CaseOutcome.OverMemory)
        .OrderBy(r => r.Kind, StringComparer.Ordinal).ThenBy(r => r.Index).ToList();

    public string Table()
    {
        var text = new StringBuilder();
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz run: seed {Settings.Seed}, {Results.Count:N0} cases, {Settings.Workers} workers, limits {Settings.CaseTimeLimit.TotalSeconds:0} s and {Settings.MemoryLimitBytes / (1024 * 1024):N0} MB per case; {Elapsed.TotalSeconds:0.0} s, {WorkersReplaced} workers replaced"));
        // Header widths include the units the rows append: 15 here is 12 digits plus " MB" below,
        // and 9 is 8 plus "s".
        text.AppendLine($"{"kind",-10} {"cases",7} {"accepted",9} {"clean failures",15} {"crashes",8} {"hangs",6} {"over memory",12} {"slowest",9} {"most allocated",15} {"most resident",14}");
        foreach (string kind in Settings.Kinds)
        {
            var mine = Results.Where(r => r.Kind == kind).ToList();
            // A kind without results gets no row, since Max throws on an empty list.
            if (mine.Count == 0) continue;
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind,-10} {mine.Count,7:N0} {Count(kind, CaseOutcome.Accepted),9:N0} {Count(kind, CaseOutcome.CleanFailure),15:N0} {Count(kind, CaseOutcome.Crash),8:N0} {Count(kind, CaseOutcome.Hang),6:N0} {Count(kind, CaseOutcome.OverMemory),12:N0} {mine.Max(r => r.Milliseconds) / 1000,8:0.00}s {mine.Max(r => r.AllocatedBytes) / (1024.0 * 1024),12:N0} MB {mine.Max(r => r.ResidentGrowth) / (1024.0 * 1024),11:N0} MB"));
        }
        foreach (string kind in Settings.Kinds)
        {
            // Groups by the exact text of Detail, so reasons that differ by one character count
            // separately; the four largest groups are shown.
            var reasons = Results.Where(r => r.Kind == kind && r.Outcome == CaseOutcome.CleanFailure)
                .GroupBy(r => r.Detail).OrderByDescending(g => g.Count()).Take(4).Select(g => $"{g.Key} ({g.Count():N0})").ToList();
            if (reasons.Count > 0) text.AppendLine($"  {kind} fails cleanly with: {string.Join("; ", reasons)}");
        }
        // Prints at most 30, each with kind, seed and number in the order FuzzCase.Parse reads
        // them.
        foreach (var failure in Failures.Take(30))
            text.AppendLine($"  {failure.Outcome}: {failure.Kind} {Settings.Seed} {failure.Index}: {failure.Detail}");
        return text.ToString();
    }
}
