using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Turns shapes into coloured quads with a soft edge of about one pixel (so edges look smooth without
/// multisampling), or a wide graded edge for shadows. A shape is a set of rings, its outline moved in or out
/// by each offset, with a coverage per ring; contours run clockwise on screen. The output is quads because
/// rlgl's batch draws those without switching modes; a triangle is a quad whose last corner repeats.
/// </summary>
internal sealed class ShapeTessellator
{
    /// <summary>How far (pixels) a chord of a curved edge may stray from the arc it stands for.</summary>
    private const float ChordTolerance = 0.25f;

    private static readonly float[] AaOffsets = { -0.5f, 0.5f };
    private static readonly float[] AaAlphas = { 1f, 0f };

    // A Gaussian blur of a straight edge: offsets in sigmas from the edge and the coverage there (1 - CDF).
    private static readonly float[] ShadowSigmas = { -3f, -2f, -1.25f, -0.6f, 0f, 0.6f, 1.25f, 2f, 3f };
    private static readonly float[] ShadowAlphas = { 1f, 0.977f, 0.894f, 0.726f, 0.5f, 0.274f, 0.106f, 0.023f, 0f };

    private readonly List<Vector2> contour = new();
    private readonly List<Vector2> normals = new();

    /// <summary>Output: four vertices per quad, corners in order.</summary>
    public List<(Vector2 P, Rgba32 C)> Vertices { get; } = new();

    public void Clear() => Vertices.Clear();

    public void RoundedRect(RectF rect, float radius, Func<float, Color> colorAtY) =>
        Emit(RoundedRings(rect, radius, AaOffsets), AaAlphas, true, colorAtY);

    /// <summary>The rectangle blurred by a Gaussian of sigma = blur / 2.5, fading out about 1.2 × blur outside it.</summary>
    public void Shadow(RectF rect, float radius, float blur, Color color)
    {
        if (blur < 1f)
        {
            RoundedRect(rect, radius, _ => color);
            return;
        }
        float sigma = blur / 2.5f;
        var offsets = ShadowSigmas.Select(s => s * sigma).ToArray();
        // Where the rectangle is thinner than the blur its middle never reaches full strength.
        float half = MathF.Min(rect.Width, rect.Height) / 2f;
        float peak = half >= 3f * sigma ? 1f : Erf(half / (sigma * MathF.Sqrt(2f)));
        Emit(RoundedRings(rect, radius, offsets), ShadowAlphas.Select(a => a * peak).ToArray(), true, _ => color);
    }

    /// <summary>A band of <paramref name="thickness"/> just inside the rectangle's edge.</summary>
    public void Stroke(RectF rect, float radius, float thickness, Color color)
    {
        float t = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) / 2f);
        if (t >= 1f)
            Emit(RoundedRings(rect, radius, new[] { 0.5f, -0.5f, -t + 0.5f, -t - 0.5f }), new[] { 0f, 1f, 1f, 0f }, false, _ => color);
        else
            Emit(RoundedRings(rect, radius, new[] { 0.5f, -t / 2f, -t - 0.5f }), new[] { 0f, t, 0f }, false, _ => color);
    }

    public void Circle(Vector2 center, float radius, Color color)
    {
        contour.Clear();
        int n = SegmentsPerTurn(radius, 12, 160);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            contour.Add(center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        Emit(ConvexRings(AaOffsets, radius), AaAlphas, true, _ => color);
    }

    /// <summary>A band between two radii from one angle to another (degrees clockwise from 12 o'clock).</summary>
    public void Ring(Vector2 center, float inner, float outer, float startDegrees, float endDegrees, Color color)
    {
        float sweep = Math.Clamp(endDegrees - startDegrees, -360f, 360f);
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 360f * SegmentsPerTurn(outer, 24, 200)));
        var radii = inner > 0.5f
            ? new[] { inner - 0.5f, inner + 0.5f, outer - 0.5f, outer + 0.5f }
            : new[] { 0f, outer - 0.5f, outer + 0.5f };
        var alphas = inner > 0.5f ? new[] { 0f, 1f, 1f, 0f } : new[] { 1f, 1f, 0f };
        for (int i = 0; i < n; i++)
        {
            float a0 = (startDegrees + sweep * i / n - 90f) * MathF.PI / 180f;
            float a1 = (startDegrees + sweep * (i + 1) / n - 90f) * MathF.PI / 180f;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            for (int k = 0; k + 1 < radii.Length; k++)
            {
                float r0 = MathF.Max(radii[k], 0f), r1 = MathF.Max(radii[k + 1], 0f);
                var c0 = Shade(color, alphas[k]);
                var c1 = Shade(color, alphas[k + 1]);
                Quad(center + d0 * r0, c0, center + d0 * r1, c1, center + d1 * r1, c1, center + d1 * r0, c0);
            }
        }
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var along = d / len;
        var side = new Vector2(-along.Y, along.X) * (thickness / 2f);
        contour.Clear();
        contour.Add(from - side);
        contour.Add(to - side);
        contour.Add(to + side);
        contour.Add(from + side);
        if (Cross(contour[1] - contour[0], contour[2] - contour[1]) < 0) contour.Reverse();
        Emit(ConvexRings(AaOffsets, thickness / 2f), AaAlphas, true, _ => color);
    }

    /// <summary>
    /// The rounded rectangle grown by each offset: an exact offset curve, the corner radius growing or shrinking
    /// with it, so deep insets (wide shadows, thick strokes) never fold over. Every ring has the same points.
    /// </summary>
    private static Vector2[][] RoundedRings(RectF rect, float radius, float[] offsets)
    {
        float half = MathF.Min(rect.Width, rect.Height) / 2f;
        float r = Math.Clamp(radius, 0f, half);
        float largest = r + MathF.Max(0f, offsets.Max());
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(largest) * 1.6f), 1, 20);
        var rings = new Vector2[offsets.Length][];
        for (int k = 0; k < offsets.Length; k++)
        {
            float off = MathF.Max(offsets[k], -(half - 0.01f));
            var grown = rect.Inflate(off);
            // A square corner stays square when it grows only by the anti-aliasing fringe.
            float rr = r < 0.5f && off <= 0.5f ? 0f : MathF.Max(0f, r + off);
            var ring = new Vector2[4 * (n + 1)];
            int i = 0;
            AddCorner(ring, ref i, new Vector2(grown.Left + rr, grown.Top + rr), rr, MathF.PI, n);
            AddCorner(ring, ref i, new Vector2(grown.Right - rr, grown.Top + rr), rr, MathF.PI * 1.5f, n);
            AddCorner(ring, ref i, new Vector2(grown.Right - rr, grown.Bottom - rr), rr, 0f, n);
            AddCorner(ring, ref i, new Vector2(grown.Left + rr, grown.Bottom - rr), rr, MathF.PI * 0.5f, n);
            rings[k] = ring;
        }
        return rings;
    }

    private static void AddCorner(Vector2[] ring, ref int i, Vector2 c, float r, float start, int n)
    {
        for (int s = 0; s <= n; s++)
        {
            float a = start + MathF.PI / 2f * s / n;
            ring[i++] = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>The convex contour moved along its miter normals by each offset, never inwards past <paramref name="maxInset"/>.</summary>
    private Vector2[][] ConvexRings(float[] offsets, float maxInset)
    {
        ComputeNormals();
        float limit = MathF.Max(maxInset - 0.01f, 0f);
        var rings = new Vector2[offsets.Length][];
        for (int k = 0; k < offsets.Length; k++)
        {
            float off = MathF.Max(offsets[k], -limit);
            var ring = new Vector2[contour.Count];
            for (int i = 0; i < ring.Length; i++) ring[i] = contour[i] + normals[i] * off;
            rings[k] = ring;
        }
        return rings;
    }

    /// <summary>Outward miter normals, scaled so an offset of d moves every edge by d.</summary>
    private void ComputeNormals()
    {
        normals.Clear();
        int n = contour.Count;
        for (int i = 0; i < n; i++)
        {
            var n1 = EdgeNormal(contour[(i + n - 1) % n], contour[i]);
            var n2 = EdgeNormal(contour[i], contour[(i + 1) % n]);
            var m = n1 + n2;
            m = m.LengthSquared() < 1e-8f ? n1 : Vector2.Normalize(m);
            normals.Add(m / MathF.Max(Vector2.Dot(m, n1), 0.25f));
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) / len;
    }

    /// <summary>
    /// Quads between consecutive rings, graded by the alphas, and with <paramref name="fill"/> the solid inside
    /// of the first ring as a fan.
    /// </summary>
    private void Emit(Vector2[][] rings, float[] alphas, bool fill, Func<float, Color> colorAtY)
    {
        int n = rings[0].Length;
        if (n < 3) return;
        if (fill)
        {
            var inner = rings[0];
            var centre = Vector2.Zero;
            foreach (var p in inner) centre += p;
            centre /= n;
            var cc = Shade(colorAtY(centre.Y), alphas[0]);
            // A quad (centre, i, i+1, i+2) covers two fan triangles.
            for (int i = 0; i < n; i += 2)
            {
                var a = inner[i];
                var b = inner[(i + 1) % n];
                var d = i + 2 <= n ? inner[(i + 2) % n] : b;
                Quad(centre, cc, a, Shade(colorAtY(a.Y), alphas[0]), b, Shade(colorAtY(b.Y), alphas[0]), d, Shade(colorAtY(d.Y), alphas[0]));
            }
        }
        for (int k = 0; k + 1 < rings.Length; k++)
        {
            var r0 = rings[k];
            var r1 = rings[k + 1];
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Quad(r0[i], Shade(colorAtY(r0[i].Y), alphas[k]), r1[i], Shade(colorAtY(r1[i].Y), alphas[k + 1]),
                    r1[j], Shade(colorAtY(r1[j].Y), alphas[k + 1]), r0[j], Shade(colorAtY(r0[j].Y), alphas[k]));
            }
        }
    }

    private void Quad(Vector2 a, Rgba32 ca, Vector2 b, Rgba32 cb, Vector2 c, Rgba32 cc, Vector2 d, Rgba32 cd)
    {
        Vertices.Add((a, ca)); Vertices.Add((b, cb)); Vertices.Add((c, cc)); Vertices.Add((d, cd));
    }

    private static Rgba32 Shade(Color c, float alpha) => c.WithAlpha(c.A * alpha).ToRgba32();

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Segments for a whole turn of a circle of <paramref name="radius"/> pixels: the fewest whose chords stay within
    /// <see cref="ChordTolerance"/> of the arc (a sagitta of r(1 − cos(π / n))), so large rings cost no more triangles
    /// than their smoothness needs.
    /// </summary>
    private static int SegmentsPerTurn(float radius, int min, int max) =>
        Math.Clamp((int)MathF.Ceiling(MathF.PI * MathF.Sqrt(MathF.Max(radius, 0f) / (2f * ChordTolerance))), min, max);

    /// <summary>Abramowitz and Stegun 7.1.26, good to 1.5e-7.</summary>
    private static float Erf(float x)
    {
        float t = 1f / (1f + 0.3275911f * MathF.Abs(x));
        float y = 1f - (((((1.061405429f * t - 1.453152027f) * t) + 1.421413741f) * t - 0.284496736f) * t + 0.254829592f) * t * MathF.Exp(-x * x);
        return x >= 0 ? y : -y;
    }
}
