namespace EboPaint.Tests;

/// <summary>
/// Tests that change what every thread of the process shares (the local time zone, standard error) run
/// alone, after the others. The app's own stores need no such care: each test isolates them (see IsolationScope).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide settings";
}
