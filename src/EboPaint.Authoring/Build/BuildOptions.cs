using EboPaint.Authoring.Budget;

namespace EboPaint.Authoring.Build;

/// <summary>Settings of one artwork build; the defaults suit artist SVG files.</summary>
public sealed record BuildOptions
{
    /// <summary>
    /// Fill colours closer than this OKLab distance share one palette number (0 keeps every distinct
    /// colour apart; 0.02 is about the smallest difference a player notices side by side).
    /// </summary>
    public double MergeThreshold { get; init; } = 0.02;

    /// <summary>
    /// A piece must show at least this many region map pixels to be playable; a smaller one is merged
    /// into the neighbour it shares the most border with.
    /// </summary>
    public int MinVisiblePixels { get; init; } = 4;

    /// <summary>Password of the sealed colour document; null uses the content password setting.</summary>
    public string? Password { get; init; }

    /// <summary>Curve flattening tolerance in document units.</summary>
    public float FlattenTolerance { get; init; } = 0.25f;

    /// <summary>Worker threads of the build (cutting translucent shapes, splitting, triangulating, repairing); 0 uses every core.</summary>
    public int MaxParallelism { get; init; }

    /// <summary>The geometry work the build may do before it stops the file as too complex (see <see cref="WorkBudget"/>).</summary>
    public long WorkUnits { get; init; } = WorkBudget.DefaultUnits;

    /// <summary>The most one step of it (a path operation, a triangulation) may take.</summary>
    public long WorkUnitsPerStep { get; init; } = WorkBudget.DefaultUnitsPerStep;
}
