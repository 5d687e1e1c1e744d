namespace EboPaint.Fuzz;

/// <summary>
/// One kind of input: where its cases start from, how they are mutated, and the readers they are fed to.
/// <see cref="Run"/> returns how the readers ended; any exception escaping it is a crash, since every reader
/// fed here promises a typed failure or none at all.
/// </summary>
public sealed class InputKind
{
    public required string Name { get; init; }

    /// <summary>The seed files, made in the given scratch folder once per worker.</summary>
    public required Func<string, IReadOnlyList<Seeds.Seed>> MakeSeeds { get; init; }

    /// <summary>One mutation of the kind's own (format-aware or textual); byte-level ones are mixed in by the generator.</summary>
    public required Func<byte[], Random, byte[]> Mutate { get; init; }

    /// <summary>Feeds the input to the readers (files go in the given scratch folder); the outcome and a line about it.</summary>
    public required Func<byte[], string, (CaseOutcome Outcome, string Detail)> Run { get; init; }

    /// <summary>
    /// Whether managed allocation past the limit counts against a case, as it does for readers (a bomb shows
    /// as gigabytes allocated). A build allocates and drops a lot on its way; only what it holds, seen as the
    /// worker's resident memory, counts for it.
    /// </summary>
    public bool LimitsAllocation { get; init; } = true;

    /// <summary>How much more often the kind's own mutation is chosen than a blind byte-level one (text formats mostly stay text).</summary>
    public int OwnMutationWeight { get; init; } = 1;
}
