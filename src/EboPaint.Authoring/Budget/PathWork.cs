using SkiaSharp;

namespace EboPaint.Authoring.Budget;

/// <summary>
/// What path operations cost, foreseen from their operands: every segment once, and every crossing among the
/// operands a hundred times that, more when they are many (resolving a crossing gets slower the more there are:
/// measured here, 30,000 crossings take a third of a second, 270,000 take seven). Segments lying on one another
/// (a shape stacked on its own copies) cost as much as crossings. Geometry steps of NetTopologySuite cost per vertex.
/// </summary>
public static class PathWork
{
    public const long CrossingUnits = 100;

    /// <summary>The crossing count from which each further crossing costs noticeably more.</summary>
    public const long CrossingsBeforeSlowdown = 100_000;

    /// <summary>
    /// Units per pair of contours side by side (overlapping horizontal extents), and the pair count from which
    /// each further pair costs noticeably more: measured here, 2,000 dashes in a column take a second to unite,
    /// 4,000 five seconds and 8,000 thirty-seven, while 4,000 spread over the page take a quarter of a second.
    /// </summary>
    public const long ContourPairUnits = 1;

    public const long ContourPairsBeforeSlowdown = 4_000_000;

    /// <summary>
    /// Units per pair of identical segments, and the count from which each further pair costs far more. Cut shapes
    /// share a few dozen edges and arcs with the shapes that cut them, which costs little; measured here, one
    /// square under 41 copies of itself (3,444 pairs) took half a second to cut, and 84 copies of one circle under
    /// a translucent layer (27,000 pairs) kept a union busy for over a minute. The figures below charge the half
    /// second about 4 million units, as a step's allowance charges its two and a half seconds 20 million, and
    /// the minute far past that allowance; clip art that stacks a highlight on a copy of its outline (a few
    /// hundred to a couple of thousand pairs, cut in well under a second) stays within it.
    /// </summary>
    public const long DuplicateUnits = 250;

    public const long DuplicatesBeforeSlowdown = 1_000;

    /// <summary>Segment comparisons of the crossing count per unit: comparing is cheap, but not free.</summary>
    public const long ComparisonsPerUnit = 4;

    /// <summary>Units per vertex of an overlay, a validity repair or a union in NetTopologySuite.</summary>
    public const long OverlayVertexUnits = 10;

    /// <summary>Units per pair of rings combined into one outline's polygons.</summary>
    public const long RingPairUnits = 2;

    /// <summary>Units per vertex of a constrained Delaunay triangulation.</summary>
    public const long TriangulationVertexUnits = 20;

    /// <summary>Charges the path operation over <paramref name="operands"/> before it runs; throws when it would cost too much.</summary>
    public static void ChargeOperation(WorkBudget budget, params SKPath[] operands) => ChargeOperation(budget, (IEnumerable<SKPath>)operands);

    /// <inheritdoc cref="ChargeOperation(WorkBudget, SKPath[])"/>
    public static void ChargeOperation(WorkBudget budget, IEnumerable<SKPath> operands)
    {
        if (budget.IsUnlimited) return;
        long allowance = budget.Allowance;
        var count = SegmentCrossings.Among(operands, SaturatingMultiply(allowance, ComparisonsPerUnit));
        if (!count.Complete)
            throw new WorkBudgetExceededException($"its outlines are too many or too long to compare within the {allowance:N0} units a step may take");
        double crossings = count.Crossings, pairs = count.OverlappingContours;
        double cost = count.Segments + (double)count.Comparisons / ComparisonsPerUnit
                      + CrossingUnits * crossings * (1 + crossings / CrossingsBeforeSlowdown)
                      + ContourPairUnits * pairs * (1 + pairs / ContourPairsBeforeSlowdown)
                      + (double)DuplicateUnits * count.Duplicates * (1 + (double)count.Duplicates / DuplicatesBeforeSlowdown);
        if (cost > allowance && count.Crossings > 0)
            throw new WorkBudgetExceededException($"its outlines cross {count.Crossings:N0} times in one path operation, more than the geometry work a step may take");
        if (cost > allowance)
            throw new WorkBudgetExceededException($"one path operation would sort {count.OverlappingContours:N0} pairs of outlines side by side, more than the geometry work a step may take");
        budget.Charge(cost >= long.MaxValue ? long.MaxValue : (long)cost, "path operations");
    }

    private static long SaturatingMultiply(long a, long b) => a > long.MaxValue / b ? long.MaxValue : a * b;
}
