/*
 * Walks a path verb by verb and collects the points of the current contour in one open ring. Lines
 * add their end point, quadratics and cubics are sampled at even parameter steps, and conics are
 * first converted to quadratics. A move, a close or the end of the path hands the ring to Finish,
 * which keeps it only if it can enclose an area by point count.
 */
using SkiaSharp;

namespace EboPaint.Authoring.Meshing;

/// <summary>
/// Turns an SKPath into closed polylines: one ring per contour, curves subdivided so that no
/// point of a segment strays further than the tolerance from the curve.
/// </summary>
public static class PathFlattener
{
    /// <summary>Upper bound of segments per curve, against absurd coordinates.</summary>
    private const int MaxSegmentsPerCurve = 1024;

    /// <summary>The contours of <paramref name="path"/>, each as a list of points (not repeating the first at the end).</summary>
    public static List<List<SKPoint>> Flatten(SKPath path, float tolerance)
    {
        // Written as a negation so that NaN is rejected along with zero and negative values.
        if (!(tolerance > 0)) throw new ArgumentOutOfRangeException(nameof(tolerance));
        var rings = new List<List<SKPoint>>();
        List<SKPoint>? ring = null;
        var pts = new SKPoint[4];
        using var iterator = path.CreateRawIterator();
        SKPathVerb verb;
        while ((verb = iterator.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    Finish(rings, ring);
                    ring = [pts[0]];
                    break;
                case SKPathVerb.Line:
                    // Opens a ring at the segment's start point when none is open, as after a
                    // close; the segment code then adds only what follows that point.
                    ring ??= [pts[0]];
                    ring.Add(pts[1]);
                    break;
                case SKPathVerb.Quad:
                    ring ??= [pts[0]];
                    AddQuad(ring, pts[0], pts[1], pts[2], tolerance);
                    break;
                case SKPathVerb.Conic:
                    ring ??= [pts[0]];
                    AddConic(ring, pts[0], pts[1], pts[2], iterator.ConicWeight(), tolerance);
                    break;
                case SKPathVerb.Cubic:
                    ring ??= [pts[0]];
                    AddCubic(ring, pts[0], pts[1], pts[2], pts[3], tolerance);
                    break;
                case SKPathVerb.Close:
                    Finish(rings, ring);
                    ring = null;
                    break;
            }
        }
        // A contour that ends without a close verb is still kept, and counts as closed like the
        // others.
        Finish(rings, ring);
        return rings;
    }

    /// <summary>
    /// A square drawn with an explicit line back to its start has 5 points and is stored as 4. A
    /// contour left with fewer than 3 points is dropped.
    /// </summary>
    private static void Finish(List<List<SKPoint>> rings, List<SKPoint>? ring)
    {
        if (ring is null) return;
        if (ring.Count > 1 && ring[^1] == ring[0]) ring.RemoveAt(ring.Count - 1);
        if (ring.Count >= 3) rings.Add(ring);
    }

    // Segment counts follow Wang's bound: n = sqrt(d(d-1)/8 * M / tolerance), M the largest second difference.
    private static int Segments(float secondDifference, float factor, float tolerance)
    {
        // With factor 0.25, a second difference of 20 and tolerance 0.1, this is sqrt(50), about
        // 7.07, so 8 segments. A straight, evenly spaced curve gives 0 and becomes 1 segment; an
        // infinite result ends at the cap.
        double n = Math.Ceiling(Math.Sqrt(factor * secondDifference / tolerance));
        if (double.IsNaN(n) || n < 1) return 1;
        return (int)Math.Min(n, MaxSegmentsPerCurve);
    }

    /// <summary>
    /// Expects p0 to be in the ring already, so sampling starts at i = 1. The last point is p2
    /// itself, not a computed value, so the next segment joins exactly and Finish can recognise a
    /// closing point by equality.
    /// </summary>
    private static void AddQuad(List<SKPoint> ring, SKPoint p0, SKPoint p1, SKPoint p2, float tolerance)
    {
        float m = Length(p0.X - 2 * p1.X + p2.X, p0.Y - 2 * p1.Y + p2.Y);
        int n = Segments(m, 0.25f, tolerance);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            ring.Add(i == n ? p2 : new SKPoint(
                u * u * p0.X + 2 * u * t * p1.X + t * t * p2.X,
                u * u * p0.Y + 2 * u * t * p1.Y + t * t * p2.Y));
        }
    }

    private static void AddCubic(List<SKPoint> ring, SKPoint p0, SKPoint p1, SKPoint p2, SKPoint p3, float tolerance)
    {
        // A cubic has two second differences, and the larger one sets the step count. The factor
        // 0.75 below is d(d-1)/8 for d = 3, as 0.25 is for the quadratic's d = 2.
        float m = Math.Max(
            Length(p0.X - 2 * p1.X + p2.X, p0.Y - 2 * p1.Y + p2.Y),
            Length(p1.X - 2 * p2.X + p3.X, p1.Y - 2 * p2.Y + p3.Y));
        int n = Segments(m, 0.75f, tolerance);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            float a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
            ring.Add(i == n ? p3 : new SKPoint(
                a * p0.X + b * p1.X + c * p2.X + d * p3.X,
                a * p0.Y + b * p1.Y + c * p2.Y + d * p3.Y));
        }
    }

    private static void AddConic(List<SKPoint> ring, SKPoint p0, SKPoint p1, SKPoint p2, float weight, float tolerance)
    {
        // Quadratics approximate the conic to well below the flattening tolerance.
        SKPoint[] quads = SKPath.ConvertConicToQuads(p0, p1, p2, weight, 3);
        // Neighbouring quadratics share an end point, hence the step of 2: 17 points make 8
        // curves, starting at indices 0, 2, up to 14.
        for (int i = 0; i + 2 < quads.Length; i += 2)
            AddQuad(ring, quads[i], quads[i + 1], quads[i + 2], tolerance);
    }

    private static float Length(float dx, float dy) => MathF.Sqrt(dx * dx + dy * dy);
}
