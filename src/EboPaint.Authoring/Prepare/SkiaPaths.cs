using EboPaint.Authoring.Budget;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>Small constructors and operations of Skia paths.</summary>
public static class SkiaPaths
{
    public static SKPath Rect(SKRect rect)
    {
        using var builder = new SKPathBuilder();
        builder.AddRect(rect, SKPathDirection.Clockwise);
        return builder.Detach();
    }

    /// <summary>
    /// <paramref name="area"/> minus every cutter; null when nothing is left. Should Skia fail to resolve
    /// the operation, the area is kept whole rather than lost.
    /// The cutters are united first in one pass (Skia resolves a pure union at once, while a chain of
    /// differences grows the result step by step), then taken away together. The work is charged to
    /// <paramref name="budget"/> first.
    /// </summary>
    public static SKPath? Without(SKPath area, IEnumerable<SKPath> cutters, WorkBudget budget)
    {
        var all = cutters as IReadOnlyCollection<SKPath> ?? cutters.ToList();
        if (all.Count > 0) PathWork.ChargeOperation(budget, all.Prepend(area));
        using var builder = new SKPath.OpBuilder();
        int count = 0;
        foreach (var cutter in all)
        {
            builder.Add(cutter, SKPathOp.Union);
            count++;
        }
        SKPath? result;
        if (count == 0) result = new SKPath(area);
        else
        {
            using var cut = new SKPath();
            result = builder.Resolve(cut) ? area.Op(cut, SKPathOp.Difference) ?? new SKPath(area) : new SKPath(area);
        }
        if (result is { IsEmpty: false }) return result;
        result?.Dispose();
        return null;
    }

    /// <summary><paramref name="a"/> combined with <paramref name="b"/> by <paramref name="op"/>, its work charged to <paramref name="budget"/> first.</summary>
    public static SKPath? Op(SKPath a, SKPath b, SKPathOp op, WorkBudget budget)
    {
        PathWork.ChargeOperation(budget, a, b);
        return a.Op(b, op);
    }
}
