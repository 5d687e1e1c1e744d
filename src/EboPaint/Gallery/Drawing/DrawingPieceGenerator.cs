using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Gallery.Drawing;

/// <summary>
/// Test pieces for the drawing page: a jittered grid of sites cut into Voronoi cells, each inset and rounded
/// into a pebble of about thirty triangles (the size of a typical artwork piece), numbered by a smooth
/// colour field so painting them reveals bands of colour. The same count and seed always give the same pieces.
/// </summary>
public static class DrawingPieceGenerator
{
    /// <summary>Width of the generated artwork in world units (a 2048-unit document is 102.4).</summary>
    public const float ArtworkWidth = 100f;

    /// <summary>Palette numbers of a generated artwork.</summary>
    public const int NumberCount = 12;

    private const float Jitter = 0.35f;
    private const float GapFraction = 0.08f;
    private const float RadiusFraction = 0.14f;
    private const float ArcStep = MathF.PI / 12f;
    private const float LabelFraction = 0.55f;

    public static DrawingPieces Generate(int count, int seed = 1)
    {
        count = Math.Max(1, count);
        var (cols, rows) = GridFor(count);
        float cell = ArtworkWidth / cols;
        var sites = new Vector2[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var (u, v) = Hash(seed, c, r);
                sites[r * cols + c] = new Vector2((c + 0.5f + u * Jitter) * cell, -(r + 0.5f + v * Jitter) * cell);
            }

        var palette = Palette(seed);
        var bounds = new Vector2(cols * cell, rows * cell);
        var pieces = new DrawingPiece[count];
        Parallel.For(0, count, k =>
        {
            int c = k % cols, r = k / cols;
            pieces[k] = MakePiece(k, sites, count, cols, c, r, cell, bounds, palette, seed);
        });
        string description = string.Create(CultureInfo.InvariantCulture, $"Generated pebbles · {count:N0} pieces");
        return new DrawingPieces(description, pieces);
    }

    /// <summary>Columns and rows for <paramref name="count"/> cells: an exact, nearly square grid when one exists.</summary>
    internal static (int Cols, int Rows) GridFor(int count)
    {
        int start = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int cols = start; cols <= start * 2; cols++)
            if (count % cols == 0) return (cols, count / cols);
        return (start, (count + start - 1) / start);
    }

    private static DrawingPiece MakePiece(int k, Vector2[] sites, int count, int cols, int c, int r, float cell,
        Vector2 bounds, Color[] palette, int seed)
    {
        var site = sites[k];
        float gap = GapFraction * cell, radius = RadiusFraction * cell;
        var core = Cell(sites, count, cols, c, r, cell, bounds, gap / 2f + radius);
        if (core.Count < 3)
        {
            radius = 0f;
            core = Cell(sites, count, cols, c, r, cell, bounds, gap / 2f);
        }
        var ring = Round(core, radius);
        var center = Average(core);
        var xy = new float[(ring.Count + 1) * 2];
        xy[0] = center.X;
        xy[1] = center.Y;
        for (int i = 0; i < ring.Count; i++) { xy[2 + i * 2] = ring[i].X; xy[3 + i * 2] = ring[i].Y; }
        var triangles = new int[ring.Count * 3];
        for (int i = 0; i < ring.Count; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = 1 + i;
            triangles[i * 3 + 2] = 1 + (i + 1) % ring.Count;
        }

        int number = NumberAt(site, bounds, seed);
        var paint = palette[number - 1];
        var gray = GrayOf(paint);
        var text = Color.Lerp(gray, new Color(0.18f, 0.16f, 0.2f), 0.62f);
        // One label size for every piece that has room for it, so the numbers read as a set.
        float labelSize = MathF.Min((Inradius(core, center) + radius) * 1.4f, LabelFraction * cell);
        return new DrawingPiece(k, number, xy, triangles, gray, paint, text, center, labelSize);
    }

    /// <summary>The site's Voronoi cell among its grid neighbours and inside the artwork, every edge moved in by <paramref name="inset"/>.</summary>
    private static List<Vector2> Cell(Vector2[] sites, int count, int cols, int c, int r, float cell, Vector2 bounds, float inset)
    {
        var s = sites[r * cols + c];
        float h = cell * 1.6f;
        var poly = new List<Vector2> { new(s.X - h, s.Y - h), new(s.X + h, s.Y - h), new(s.X + h, s.Y + h), new(s.X - h, s.Y + h) };
        poly = Clip(poly, new Vector2(-1, 0), -inset);
        poly = Clip(poly, new Vector2(1, 0), bounds.X - inset);
        poly = Clip(poly, new Vector2(0, 1), -inset);
        poly = Clip(poly, new Vector2(0, -1), bounds.Y - inset);
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                if (dr == 0 && dc == 0) continue;
                int nc = c + dc, nr = r + dr;
                if (nc < 0 || nc >= cols || nr < 0) continue;
                int n = nr * cols + nc;
                if (n >= count) continue;
                var other = sites[n];
                var normal = Vector2.Normalize(other - s);
                poly = Clip(poly, normal, Vector2.Dot((s + other) / 2f, normal) - inset);
                if (poly.Count < 3) return poly;
            }
        return poly;
    }

    /// <summary>Keeps the part of a convex polygon where dot(p, normal) ≤ limit.</summary>
    private static List<Vector2> Clip(List<Vector2> poly, Vector2 normal, float limit)
    {
        var result = new List<Vector2>(poly.Count + 1);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            float da = Vector2.Dot(a, normal) - limit, db = Vector2.Dot(b, normal) - limit;
            if (da <= 0) result.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) result.Add(a + (b - a) * (da / (da - db)));
        }
        return result;
    }

    /// <summary>The convex polygon grown by <paramref name="radius"/> with round corners (its outline, counter-clockwise).</summary>
    private static List<Vector2> Round(List<Vector2> poly, float radius)
    {
        poly = WithoutNearDuplicates(poly);
        if (radius <= 0f) return poly;
        var ring = new List<Vector2>(poly.Count * 5);
        for (int i = 0; i < poly.Count; i++)
        {
            var prev = poly[(i + poly.Count - 1) % poly.Count];
            var at = poly[i];
            var next = poly[(i + 1) % poly.Count];
            float a1 = OutwardAngle(at - prev), a2 = OutwardAngle(next - at);
            float turn = a2 - a1;
            while (turn < 0) turn += 2 * MathF.PI;
            while (turn >= 2 * MathF.PI) turn -= 2 * MathF.PI;
            int steps = Math.Max(1, (int)MathF.Ceiling(turn / ArcStep));
            for (int j = 0; j <= steps; j++)
            {
                float angle = a1 + turn * j / steps;
                ring.Add(at + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }
        }
        return ring;
    }

    private static float OutwardAngle(Vector2 edge) => MathF.Atan2(-edge.X, edge.Y);

    private static List<Vector2> WithoutNearDuplicates(List<Vector2> poly)
    {
        var result = new List<Vector2>(poly.Count);
        foreach (var p in poly)
            if (result.Count == 0 || Vector2.DistanceSquared(result[^1], p) > 1e-10f) result.Add(p);
        while (result.Count > 1 && Vector2.DistanceSquared(result[0], result[^1]) <= 1e-10f) result.RemoveAt(result.Count - 1);
        return result;
    }

    private static Vector2 Average(List<Vector2> poly)
    {
        var sum = Vector2.Zero;
        foreach (var p in poly) sum += p;
        return poly.Count == 0 ? sum : sum / poly.Count;
    }

    private static float Inradius(List<Vector2> poly, Vector2 center)
    {
        float best = float.MaxValue;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var edge = poly[(i + 1) % poly.Count] - a;
            float length = edge.Length();
            if (length < 1e-6f) continue;
            float distance = MathF.Abs(edge.X * (center.Y - a.Y) - edge.Y * (center.X - a.X)) / length;
            best = MathF.Min(best, distance);
        }
        return best == float.MaxValue ? 0f : best;
    }

    /// <summary>Bands of a slow wave across the artwork, so neighbouring pieces tend to share a number.</summary>
    private static int NumberAt(Vector2 site, Vector2 bounds, int seed)
    {
        float u = site.X / bounds.X, v = -site.Y / bounds.Y;
        float phase = seed * 0.618034f;
        float t = 0.5f
                  + 0.28f * MathF.Sin(2 * MathF.PI * (1.1f * u + 0.35f * v + phase))
                  + 0.2f * MathF.Sin(2 * MathF.PI * (0.8f * v - 0.45f * u + 2 * phase));
        return Math.Clamp(1 + (int)(t * NumberCount), 1, NumberCount);
    }

    private static Color[] Palette(int seed)
    {
        var colors = new Color[NumberCount];
        float start = seed * 47f % 360f;
        for (int i = 0; i < NumberCount; i++)
            colors[i] = Color.FromHsv(start + i * 330f / NumberCount, i % 2 == 0 ? 0.5f : 0.4f, i % 3 == 0 ? 0.88f : 0.96f);
        return colors;
    }

    /// <summary>A light grey that keeps a hint of the colour's lightness, as uncoloured pieces look in the game.</summary>
    internal static Color GrayOf(Color paint)
    {
        float luma = paint.R * 0.3f + paint.G * 0.59f + paint.B * 0.11f;
        float g = 0.72f + 0.2f * luma;
        return new Color(g, g, g * 1.01f > 1f ? 1f : g * 1.01f);
    }

    /// <summary>Two values in [-0.5, 0.5) that depend only on the seed and the grid cell.</summary>
    private static (float, float) Hash(int seed, int c, int r)
    {
        ulong z = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL ^ (ulong)c * 0xBF58476D1CE4E5B9UL ^ (ulong)r * 0x94D049BB133111EBUL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return ((z & 0xFFFFFF) / (float)0x1000000 - 0.5f, ((z >> 24) & 0xFFFFFF) / (float)0x1000000 - 0.5f);
    }
}
