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

    /// <summary>Returns the opaque shapes in paint order; the input shapes' areas are taken over or disposed.</summary>
    public static List<FlatShape> Flatten(IReadOnlyList<FlatShape> shapes, PrepareReport report)
    {
        var result = new List<FlatShape>(shapes.Count);
        foreach (var shape in shapes)
        {
            if (shape.Color.Alpha == 255)
            {
                result.Add(shape);
                continue;
            }
            int before = result.Count;
            Composite(shape, result);
            shape.Area.Dispose();
            report.Count(result.Count > before ? "translucent shapes blended onto what lies beneath" : "invisible shapes dropped");
        }
        return result;
    }

    // Walks the opaque shapes already placed from the top down: each takes the part of the translucent
    // shape that still lies over it; what is left at the end lies on the page.
    private static void Composite(FlatShape shape, List<FlatShape> placed)
    {
        var parts = new List<FlatShape>();
        var remaining = new SKPath(shape.Area);
        for (int k = placed.Count - 1; k >= 0 && !remaining.IsEmpty; k--)
        {
            var under = placed[k];
            if (!remaining.Bounds.IntersectsWith(under.Area.Bounds)) continue;
            var over = remaining.Op(under.Area, SKPathOp.Intersect);
            if (over is null) continue;
            if (over.IsEmpty)
            {
                over.Dispose();
                continue;
            }
            var rest = remaining.Op(under.Area, SKPathOp.Difference);
            if (rest is not null)
            {
                remaining.Dispose();
                remaining = rest;
            }
            AddPart(parts, over, shape.Color, under.Color);
        }
        if (remaining.IsEmpty) remaining.Dispose();
        else AddPart(parts, remaining, shape.Color, SKColors.White);
        // Found top down; listed bottom up, in the order of the shapes they lie on.
        parts.Reverse();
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
