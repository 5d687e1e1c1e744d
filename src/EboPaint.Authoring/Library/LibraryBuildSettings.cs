using EboPaint.Authoring.Build;
using EboPaint.Data;

namespace EboPaint.Authoring.Library;

/// <summary>How to build the library: the build options every artwork gets, parallelism, and the package check.</summary>
public sealed record LibraryBuildSettings
{
    /// <summary>
    /// The build options of every artwork. Each artwork builds on one thread: the library keeps every core busy
    /// with artworks of its own, which does the same work with less sharing than artworks that split theirs.
    /// </summary>
    public BuildOptions Options { get; init; } = new() { MaxParallelism = 1 };

    /// <summary>Artworks built at the same time: one per core.</summary>
    public int MaxParallelism { get; init; } = Environment.ProcessorCount;

    /// <summary>Rebuild every artwork even when its fingerprint is unchanged.</summary>
    public bool Force { get; init; }

    /// <summary>How long to wait for another build of the same folder to finish.</summary>
    public TimeSpan LockTimeout { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Checks a freshly built package folder; returns its problems (none = the package is sound).</summary>
    public Func<string, GameData, IReadOnlyList<string>>? Validate { get; init; }
}
