namespace EboPaint.Fuzz;

/// <summary>How one case ended.</summary>
public enum CaseOutcome
{
    /// <summary>The reader took the input (a mutation that left it readable).</summary>
    Accepted,

    /// <summary>The reader refused it the way it promises: its typed failure, a null result, a failed build with a reason.</summary>
    CleanFailure,

    /// <summary>An exception the reader does not promise, or the worker process died (a crash of native code, a stack overflow).</summary>
    Crash,

    /// <summary>The case ran past its time limit; the worker was killed and replaced.</summary>
    Hang,

    /// <summary>The case allocated or held more memory than its limit.</summary>
    OverMemory,
}

/// <summary>What a worker reports for one case, and how far the supervisor saw its resident memory grow.</summary>
/// <param name="AllocatedBytes">Managed memory the case allocated, counted by the worker.</param>
/// <param name="Detail">The failure's reason or the crash's exception, for the report.</param>
public sealed record CaseResult(string Kind, int Index, CaseOutcome Outcome, double Milliseconds, long AllocatedBytes, string Detail)
{
    /// <summary>The largest growth of the worker's resident memory the supervisor saw during the case.</summary>
    public long ResidentGrowth { get; init; }
}
