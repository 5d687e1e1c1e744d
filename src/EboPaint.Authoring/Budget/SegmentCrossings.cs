using SkiaSharp;

namespace EboPaint.Authoring.Budget;

/// <summary>
/// Counts where the outlines of a path operation's operands cross, before the operation runs: the
/// crossings are what makes path operations slow (a 2,000-segment outline that crosses itself everywhere
/// has hundreds of thousands of them), while real outlines, however detailed, cross rarely. Curves count
/// by their control polygons, which enclose them. Segments are bucketed in a grid so that only neighbours
/// are compared; the comparisons themselves are counted too, so the count never costs more than a bound.
/// </summary>
public static class SegmentCrossings
{
    /// <summary>
    /// What one count found: segments, crossings, the comparisons it made, and the pairs of contours whose
    /// horizontal extents overlap (path operations sort contours against one another along that axis: a
    /// thousand dashes in a column cost them far more than a thousand spread over the page).
    /// </summary>
    /// <param name="Duplicates">Crossings that are the same segment twice (a shape stacked on copies of itself), which path operations resolve slowest of all.</param>
    public readonly record struct Count(long Segments, long Crossings, long Comparisons, bool Complete, long OverlappingContours = 0, long Duplicates = 0);

    private readonly record struct Segment(float X0, float Y0, float X1, float Y1, bool Curve = false)
    {
        public float MinX => Math.Min(X0, X1);
        public float MaxX => Math.Max(X0, X1);
        public float MinY => Math.Min(Y0, Y1);
        public float MaxY => Math.Max(Y0, Y1);
    }

    private const int MaxGridSide = 1024;

    /// <summary>The segments of <paramref name="paths"/> and their crossings, giving up after <paramref name="maxComparisons"/> comparisons.</summary>
    public static Count Among(IEnumerable<SKPath> paths, long maxComparisons)
    {
        var segments = new List<Segment>();
        var extents = new List<(float Min, float Max)>();
        foreach (var path in paths) AddSegments(path, segments, extents);
        return Among(segments, maxComparisons) with { OverlappingContours = OverlappingPairs(extents) };
    }

    // Pairs of intervals that overlap, from the sorted starts and ends: for each interval, the others that
    // start before it ends, less those that end before it starts.
    private static long OverlappingPairs(List<(float Min, float Max)> extents)
    {
        int n = extents.Count;
        if (n < 2) return 0;
        var starts = extents.Select(e => e.Min).Order().ToArray();
        var ends = extents.Select(e => e.Max).Order().ToArray();
        long pairs = 0;
        foreach (var (min, max) in extents)
        {
            int startedBeforeItEnds = UpperBound(starts, max);
            int endedBeforeItStarts = LowerBound(ends, min);
            pairs += startedBeforeItEnds - endedBeforeItStarts - 1;
        }
        return pairs / 2;
    }

    private static int UpperBound(float[] sorted, float value)
    {
        int low = 0, high = sorted.Length;
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (sorted[mid] <= value) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    private static int LowerBound(float[] sorted, float value)
    {
        int low = 0, high = sorted.Length;
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (sorted[mid] < value) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    /// <summary>The segments of one path (curves by their control polygons), without comparing them.</summary>
    public static long SegmentsOf(SKPath path)
    {
        var segments = new List<Segment>();
        AddSegments(path, segments, null);
        return segments.Count;
    }

    private static Count Among(List<Segment> segments, long maxComparisons)
    {
        int n = segments.Count;
        if (n < 2) return new Count(n, 0, 0, true);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var s in segments)
        {
            minX = Math.Min(minX, s.MinX);
            minY = Math.Min(minY, s.MinY);
            maxX = Math.Max(maxX, s.MaxX);
            maxY = Math.Max(maxY, s.MaxY);
        }
        int side = (int)Math.Clamp(Math.Ceiling(Math.Sqrt(n)), 1, MaxGridSide);
        float cellW = Math.Max((maxX - minX) / side, 1e-6f), cellH = Math.Max((maxY - minY) / side, 1e-6f);
        int CellX(float x) => Math.Clamp((int)((x - minX) / cellW), 0, side - 1);
        int CellY(float y) => Math.Clamp((int)((y - minY) / cellH), 0, side - 1);

        var cells = new List<int>?[side * side];
        long comparisons = 0;
        for (int i = 0; i < n; i++)
        {
            var s = segments[i];
            int x0 = CellX(s.MinX), x1 = CellX(s.MaxX), y0 = CellY(s.MinY), y1 = CellY(s.MaxY);
            comparisons += (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (comparisons > maxComparisons) return new Count(n, 0, comparisons, false);
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                (cells[y * side + x] ??= []).Add(i);
        }

        long crossings = 0, duplicates = 0;
        for (int c = 0; c < cells.Length; c++)
        {
            var cell = cells[c];
            if (cell is null) continue;
            int cx = c % side, cy = c / side;
            comparisons += (long)cell.Count * (cell.Count - 1) / 2;
            if (comparisons > maxComparisons) return new Count(n, crossings, comparisons, false);
            for (int a = 0; a < cell.Count; a++)
            for (int b = a + 1; b < cell.Count; b++)
            {
                var p = segments[cell[a]];
                var q = segments[cell[b]];
                // A pair whose boxes share several cells is counted in the cell of their overlap's corner only.
                float ox = Math.Max(p.MinX, q.MinX), oy = Math.Max(p.MinY, q.MinY);
                if (ox > Math.Min(p.MaxX, q.MaxX) || oy > Math.Min(p.MaxY, q.MaxY)) continue;
                if (CellX(ox) != cx || CellY(oy) != cy) continue;
                // A segment of a shape stacked on its own copy counts as a crossing however it lies.
                bool same = SameEnds(p, q);
                if (!same && !Cross(p, q)) continue;
                crossings++;
                if (same) duplicates++;
            }
        }
        return new Count(n, crossings, comparisons, true, Duplicates: duplicates);
    }

    // A proper crossing (each segment's ends lie strictly on both sides of the other; shared ends do not
    // count), or two segments lying on one another along a stretch: path operations resolve both.
    private static bool Cross(Segment p, Segment q)
    {
        double d1 = Side(q, p.X0, p.Y0), d2 = Side(q, p.X1, p.Y1);
        if (d1 == 0 && d2 == 0) return Overlap(p, q);
        if (d1 * d2 >= 0) return false;
        double d3 = Side(p, q.X0, q.Y0), d4 = Side(p, q.X1, q.Y1);
        return d3 * d4 < 0;
    }

    private static bool SameEnds(Segment p, Segment q) =>
        p.X0 == q.X0 && p.Y0 == q.Y0 && p.X1 == q.X1 && p.Y1 == q.Y1 || p.X0 == q.X1 && p.Y0 == q.Y1 && p.X1 == q.X0 && p.Y1 == q.Y0;

    // Collinear segments share more than a point: their extents overlap along the longer axis.
    private static bool Overlap(Segment p, Segment q)
    {
        bool alongX = Math.Abs(p.X1 - p.X0) >= Math.Abs(p.Y1 - p.Y0);
        float a0 = alongX ? p.MinX : p.MinY, a1 = alongX ? p.MaxX : p.MaxY;
        float b0 = alongX ? q.MinX : q.MinY, b1 = alongX ? q.MaxX : q.MaxY;
        return Math.Min(a1, b1) > Math.Max(a0, b0);
    }

    private static double Side(Segment s, float x, float y) =>
        ((double)s.X1 - s.X0) * ((double)y - s.Y0) - ((double)s.Y1 - s.Y0) * ((double)x - s.X0);

    private static void AddSegments(SKPath path, List<Segment> segments, List<(float Min, float Max)>? extents)
    {
        var pts = new SKPoint[4];
        SKPoint start = default, last = default;
        bool open = false;
        float minX = float.MaxValue, maxX = float.MinValue;
        using var iterator = path.CreateRawIterator();
        SKPathVerb verb;
        while ((verb = iterator.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    Close();
                    start = last = pts[0];
                    open = true;
                    break;
                case SKPathVerb.Line:
                    To(pts[1]);
                    break;
                case SKPathVerb.Quad:
                case SKPathVerb.Conic:
                    To(pts[1], curve: true);
                    To(pts[2], curve: true);
                    break;
                case SKPathVerb.Cubic:
                    To(pts[1], curve: true);
                    To(pts[2], curve: true);
                    To(pts[3], curve: true);
                    break;
                case SKPathVerb.Close:
                    Close();
                    break;
            }
        }
        Close();

        void To(SKPoint p, bool curve = false)
        {
            if (p != last && Finite(p) && Finite(last))
            {
                segments.Add(new Segment(last.X, last.Y, p.X, p.Y, curve));
                minX = Math.Min(minX, Math.Min(last.X, p.X));
                maxX = Math.Max(maxX, Math.Max(last.X, p.X));
            }
            last = p;
        }

        static bool Finite(SKPoint p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

        void Close()
        {
            if (open && last != start) To(start);
            if (open && minX <= maxX) extents?.Add((minX, maxX));
            open = false;
            minX = float.MaxValue;
            maxX = float.MinValue;
        }
    }
}
