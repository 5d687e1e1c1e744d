using Xunit.Abstractions;

namespace EboPaint.Fuzz.Tests;

/// <summary>
/// The fuzz harness in the test command: a few thousand seeded cases of every input kind, each in a worker
/// process under the limits every hostile input must keep (10 seconds, 1 GB). None may crash, hang or run
/// over memory; every one ends accepted or as its reader's clear failure. The harness itself is checked
/// with cases that misbehave on purpose.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    // Few enough, and builds few enough, that the other test projects running beside this one keep their cores.
    private static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 4, 2, 3);

    private static readonly FuzzRun.Settings TestRun = new()
    {
        CasesPerKind = 500,
        CasesByKind = new Dictionary<string, int> { [InputKinds.SvgBuild.Name] = 120 },
        Seed = 1,
        Workers = Workers,
    };

    [Fact]
    public void Every_input_kind_ends_cleanly_for_every_case()
    {
        var report = FuzzRun.Run(TestRun);
        output.WriteLine(report.Table());

        Assert.True(report.Failures.Count == 0, report.Table());
        foreach (string kind in report.Settings.Kinds)
        {
            Assert.Equal(TestRun.CasesOf(kind), report.Results.Count(r => r.Kind == kind));
            Assert.True(report.Count(kind, CaseOutcome.CleanFailure) > 0, $"{kind}: no case was refused, so the mutations reach nothing");
        }
    }

    [Fact]
    public void A_crash_a_hang_and_a_memory_hog_are_counted_and_the_worker_replaced()
    {
        int behaviours = Enum.GetValues<HarnessCheck.Behaviour>().Length;
        var report = FuzzRun.Run(new FuzzRun.Settings
        {
            Kinds = [HarnessCheck.Kind.Name],
            CasesPerKind = 2 * behaviours,
            Workers = 2,
            CaseTimeLimit = TimeSpan.FromSeconds(3),
        });
        output.WriteLine(report.Table());

        CaseOutcome Expected(HarnessCheck.Behaviour b) => b switch
        {
            HarnessCheck.Behaviour.Accept => CaseOutcome.Accepted,
            HarnessCheck.Behaviour.FailCleanly => CaseOutcome.CleanFailure,
            HarnessCheck.Behaviour.Throw or HarnessCheck.Behaviour.KillProcess => CaseOutcome.Crash,
            HarnessCheck.Behaviour.Hang => CaseOutcome.Hang,
            _ => CaseOutcome.OverMemory,
        };
        Assert.Equal(2 * behaviours, report.Results.Count);
        foreach (var result in report.Results)
            Assert.True(Expected(HarnessCheck.Of(result.Index)) == result.Outcome, $"case {result.Index} ({HarnessCheck.Of(result.Index)}): {result.Outcome} {result.Detail}");
        // Killed for the native crash, the hang and the held memory: twice each.
        Assert.Equal(6, report.WorkersReplaced);
    }

    [Fact]
    public void A_case_is_the_same_input_every_time()
    {
        var scratch = Directory.CreateTempSubdirectory("ebo-fuzz-test-").FullName;
        try
        {
            var first = new CaseGenerator(scratch);
            var second = new CaseGenerator(scratch);
            foreach (var kind in InputKinds.All)
            foreach (int index in new[] { 0, 17, 401 })
            {
                var fuzzCase = new FuzzCase(kind.Name, 5, index);
                Assert.Equal(first.Make(kind, fuzzCase).Input, second.Make(kind, fuzzCase).Input);
            }
            var png = InputKinds.Png;
            Assert.NotEqual(first.Make(png, new FuzzCase("png", 5, 100)).Input, first.Make(png, new FuzzCase("png", 6, 100)).Input);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
