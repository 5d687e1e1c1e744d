/*
 * Turns Skia paths and NetTopologySuite polygons into the text of an SVG path's data. One overload
 * walks a simplified path verb by verb, the other walks polygon rings. Both append to a
 * StringBuilder that the private helpers share, and each coordinate ends in Number, so rounding
 * and number format are decided in one place. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using NetTopologySuite.Geometries;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// Writes outlines as SVG path data with only M, L, C and Z and plain decimal numbers (no
/// exponent, no "+"), rounded to 1/100 of a unit.
/// </summary>
public static class PathDataWriter
{
    /// <summary>A Skia path, quadratics and conics raised to cubics, with its fill rule resolved to nonzero.</summary>
    public static string Write(SKPath path)
    {
        // A null from Simplify falls back to a copy, so the using disposes an object owned here
        // and never the caller's path.
        using var simple = path.Simplify() ?? new SKPath(path);
        var text = new StringBuilder();
        var pts = new SKPoint[4];
        using var iterator = simple.CreateRawIterator();
        SKPathVerb verb;
        // For drawing verbs pts[0] is the point where the previous segment ended, so only the
        // later points are written.
        while ((verb = iterator.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move: Command(text, 'M', pts[0]); break;
                case SKPathVerb.Line: Command(text, 'L', pts[1]); break;
                case SKPathVerb.Quad:
                    QuadAsCubic(text, pts[0], pts[1], pts[2]);
                    break;
                case SKPathVerb.Conic:
                    // The last argument, 2, asks for 2² = 4 quadratics. Neighbours share an end
                    // point, giving 9 points, so the loop steps by two: i = 0, 2, 4, 6.
                    var quads = SKPath.ConvertConicToQuads(pts[0], pts[1], pts[2], iterator.ConicWeight(), 2);
                    for (int i = 0; i + 2 < quads.Length; i += 2)
                        QuadAsCubic(text, quads[i], quads[i + 1], quads[i + 2]);
                    break;
                case SKPathVerb.Cubic: Cubic(text, pts[1], pts[2], pts[3]); break;
                case SKPathVerb.Close: text.Append('Z'); break;
            }
        }
        return text.ToString().Trim();
    }

    /// <summary>Polygons (with their holes) as closed polylines, one subpath per ring.</summary>
    public static string Write(Geometry geometry)
    {
        var text = new StringBuilder();
        for (int g = 0; g < geometry.NumGeometries; g++)
        {
            // A lone polygon counts as one geometry and returns itself; lines, points and nested
            // collections are skipped.
            if (geometry.GetGeometryN(g) is not Polygon polygon || polygon.IsEmpty) continue;
            Ring(text, polygon.ExteriorRing);
            foreach (var hole in polygon.InteriorRings) Ring(text, hole);
        }
        return text.ToString().Trim();
    }

    private static void Ring(StringBuilder text, LineString ring)
    {
        var coords = ring.Coordinates;
        int n = coords.Length;
        // Z draws the closing edge, so the repeated first point is left out: a square's five
        // coordinates become M, three L and Z.
        if (n > 1 && coords[0].Equals2D(coords[n - 1])) n--;
        if (n < 3) return;
        for (int i = 0; i < n; i++)
        {
            text.Append(i == 0 ? 'M' : 'L');
            Number(text, coords[i].X);
            text.Append(' ');
            Number(text, coords[i].Y);
        }
        text.Append('Z');
    }

    private static void Command(StringBuilder text, char letter, SKPoint p)
    {
        text.Append(letter);
        Point(text, p);
    }

    /// <summary>
    /// Each control point lies two thirds of the way from its end to p1, which keeps the curve
    /// identical: (0,0), (3,3), (6,0) gives controls (2,2) and (4,2).
    /// </summary>
    private static void QuadAsCubic(StringBuilder text, SKPoint p0, SKPoint p1, SKPoint p2) =>
        Cubic(text, Lerp(p0, p1, 2f / 3f), Lerp(p2, p1, 2f / 3f), p2);

    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    private static void Cubic(StringBuilder text, SKPoint c1, SKPoint c2, SKPoint end)
    {
        text.Append('C');
        Point(text, c1);
        text.Append(' ');
        Point(text, c2);
        text.Append(' ');
        Point(text, end);
    }

    private static void Point(StringBuilder text, SKPoint p)
    {
        Number(text, p.X);
        text.Append(' ');
        Number(text, p.Y);
    }

    /// <summary>A plain decimal: fixed point, at most two decimals, no trailing zeros, never "-0".</summary>
    public static void Number(StringBuilder text, double value)
    {
        double rounded = Math.Round(value, 2, MidpointRounding.AwayFromZero);
        // Negative zero equals zero, so this replaces it with the positive one: -0.004 is written
        // "0".
        if (rounded == 0) rounded = 0;
        text.Append(rounded.ToString("0.##", CultureInfo.InvariantCulture));
    }
}
