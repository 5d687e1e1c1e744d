using EboPaint.Fuzz;

namespace EboPaint.Bench;

/// <summary>
/// The fuzz harness at a larger count than the test command's: 4,000 cases of every input kind (seed 2, so
/// other cases than the tests'), in four long-lived worker processes, each case under 10 seconds and 1 GB.
/// Prints per kind the cases, how many were accepted or failed cleanly, and the crashes, hangs and
/// memory overruns (each named so it can be run again with the harness's "try").
/// </summary>
public sealed class FuzzBench : IBenchSuite
{
    public string Name => "fuzz";

    public bool NeedsWindow => false;

    public void Run(TextWriter output)
    {
        var report = FuzzRun.Run(new FuzzRun.Settings { CasesPerKind = 4_000, Seed = 2, Workers = 4 }, line => output.WriteLine("  " + line));
        output.Write(report.Table());
    }
}
