using EboPaint.Authoring.Budget;
using EboPaint.Authoring.Palette;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// Makes every shape opaque, as the picture looks: a translucent shape is cut along the shapes it
/// lies on, and each part takes the colour of the translucent paint over that shape (over the white
/// page where it lies on nothing). A part that looks the same as what is under it (a faint shine,
/// a fully transparent fill) adds nothing and is left out, so it cuts no piece.
/// </summary>
public static class TransparencyFlattener
{
    /// <summary>OKLab distance below which a part looks the same as what is under it.</summary>
    public const double InvisibleDifference = 0.02;

    /// <summary>
    /// Opacity from which a shape counts as opaque: whatever lies beneath, it shifts the colour by at most
    /// 5/255 of the widest OKLab distance (black to white), below <see cref="InvisibleDifference"/>.
    /// Drawing programs write 0.996 and the like for "opaque".
    /// </summary>
    public const byte OpaqueAlpha = 250;

    /// <summary>
    /// Returns the opaque shapes in paint order; the input shapes' areas are taken over or disposed. The parts
    /// of one translucent shape are cut on up to <paramref name="parallelism"/> threads (each part on its own
    /// paths, reading the shared ones), and come out the same on any number of threads.
    /// </summary>
    public static List<FlatShape> Flatten(IReadOnlyList<FlatShape> shapes, int parallelism, PrepareReport report, WorkBudget budget)
    {
        var result = new List<FlatShape>(shapes.Count);
        foreach (var shape in shapes)
        {
            if (shape.Color.Alpha >= OpaqueAlpha)
            {
                result.Add(shape with { Color = shape.Color.WithAlpha(255) });
                continue;
            }
            int before = result.Count;
            Composite(shape, result, parallelism, budget);
            shape.Area.Dispose();
            report.Count(result.Count > before ? "translucent shapes blended onto what lies beneath" : "invisible shapes dropped");
        }
        return result;
    }

    // Each opaque shape already placed under the translucent one gives the part of it that still shows
    // there (later shapes cut away); what lies over no shape at all lies on the page. Candidates are
    // found by their bounds, so a small shape over a large map only meets its neighbours.
    private static void Composite(FlatShape shape, List<FlatShape> placed, int parallelism, WorkBudget budget)
    {
        var bounds = shape.Area.Bounds;
        var under = new List<int>();
        for (int k = 0; k < placed.Count; k++)
            if (placed[k].Area.Bounds.IntersectsWith(bounds)) under.Add(k);

        var parts = new List<FlatShape>();
        if (SkiaPaths.Without(shape.Area, under.Select(k => placed[k].Area), budget) is { } onPage)
            AddPart(parts, onPage, shape.Color, SKColors.White);
        var seen = new SKPath?[under.Count];
        Parallel.For(0, under.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelism) }, u =>
        {
            using var over = SkiaPaths.Op(shape.Area, placed[under[u]].Area, SKPathOp.Intersect, budget);
            if (over is null || over.IsEmpty) return;
            var overBounds = over.Bounds;
            var hiding = under.Skip(u + 1).Select(j => placed[j].Area).Where(a => a.Bounds.IntersectsWith(overBounds));
            seen[u] = SkiaPaths.Without(over, hiding, budget);
        });
        for (int u = 0; u < under.Count; u++)
            if (seen[u] is { } part) AddPart(parts, part, shape.Color, placed[under[u]].Color);
        placed.AddRange(parts);
    }

    private static void AddPart(List<FlatShape> parts, SKPath area, SKColor paint, SKColor under)
    {
        var seen = Over(paint, under);
        if (OkLab.From(seen).DistanceTo(OkLab.From(under)) < InvisibleDifference)
        {
            area.Dispose();
            return;
        }
        parts.Add(new FlatShape(area, seen));
    }

    /// <summary><paramref name="paint"/> drawn over the opaque <paramref name="under"/> with source-over.</summary>
    public static SKColor Over(SKColor paint, SKColor under)
    {
        float a = paint.Alpha / 255f;
        byte Mix(byte top, byte bottom) => (byte)Math.Clamp((int)MathF.Round(top * a + bottom * (1 - a)), 0, 255);
        return new SKColor(Mix(paint.Red, under.Red), Mix(paint.Green, under.Green), Mix(paint.Blue, under.Blue));
    }
}
