using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Raylib;

namespace EboPaint.Bench;

/// <summary>
/// The screen-space shapes of one frame of the interface (panels, cards, buttons, rings, text), recorded as the
/// frame draws them, and turned into plain coloured triangles for a floor to draw as one bare mesh: either exactly
/// the triangles the window tessellates them into (soft edges, graded shadow bands), or the fewest triangles that
/// cover about the same pixels (square corners, a shadow as the rectangle its blur spreads over, a circle as a
/// 24-gon). Text is its box either way.
/// </summary>
internal sealed class PanelTriangles
{
    private const int CircleSegments = 24;

    private readonly List<(string Kind, Action<Builder> Add)> shapes = new();

    public int ShapeCount => shapes.Count;

    public void FillRect(RectF r, Color c, float radius) => shapes.Add(("fill", b => b.FillRect(r, c, radius)));
    public void Gradient(RectF r, Color top, Color bottom, float radius) => shapes.Add(("fill", b => b.Gradient(r, top, bottom, radius)));
    public void Stroke(RectF r, Color c, float thickness, float radius) => shapes.Add(("stroke", b => b.Stroke(r, c, thickness, radius)));
    public void Shadow(RectF r, float radius, float blur, Color c) => shapes.Add(("shadow", b => b.Shadow(r, radius, blur, c)));
    public void Ring(Vector2 center, float inner, float outer, float from, float to, Color c) => shapes.Add(("ring", b => b.Ring(center, inner, outer, from, to, c)));
    public void Line(Vector2 from, Vector2 to, float thickness, Color c) => shapes.Add(("line", b => b.Line(from, to, thickness, c)));

    /// <summary>A box drawn as one quad (an image, a line of text).</summary>
    public void Box(RectF r, Color c) => shapes.Add(("box", b => b.Box(r, c)));

    /// <summary>The recorded shapes as triangles: three positions and colours each.</summary>
    public (List<Vector2> Positions, List<Color> Colors) Triangles(bool exact)
    {
        var builder = new Builder(exact);
        foreach (var (_, add) in shapes) add(builder);
        return (builder.Positions, builder.Colors);
    }

    /// <summary>How many shapes of each kind there are, and in how many triangles the window draws them.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        foreach (var kind in shapes.GroupBy(s => s.Kind))
        {
            var builder = new Builder(exact: true);
            foreach (var (_, add) in kind) add(builder);
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{kind.Count()} {kind.Key}s {builder.Positions.Count / 3:N0}"));
        }
        return string.Join(", ", parts);
    }

    private sealed class Builder(bool exact)
    {
        private readonly ShapeTessellator tess = new();

        public List<Vector2> Positions { get; } = new();
        public List<Color> Colors { get; } = new();

        public void FillRect(RectF r, Color c, float radius)
        {
            if (!exact || radius < 0.5f && Aligned(r)) Box(r, c);
            else Tessellated(() => tess.RoundedRect(r, radius, _ => c));
        }

        public void Gradient(RectF r, Color top, Color bottom, float radius)
        {
            if (!exact) Box(r, Color.Lerp(top, bottom, 0.5f));
            else Tessellated(() => tess.RoundedRect(r, radius, y => Color.Lerp(top, bottom, Math.Clamp((y - r.Top) / MathF.Max(r.Height, 1e-3f), 0f, 1f))));
        }

        public void Stroke(RectF r, Color c, float thickness, float radius)
        {
            if (exact)
            {
                Tessellated(() => tess.Stroke(r, radius, thickness, c));
                return;
            }
            float t = MathF.Max(thickness, 0.5f);
            Box(new RectF(r.X, r.Y, r.Width, t), c);
            Box(new RectF(r.X, r.Bottom - t, r.Width, t), c);
            Box(new RectF(r.X, r.Y + t, t, r.Height - 2 * t), c);
            Box(new RectF(r.Right - t, r.Y + t, t, r.Height - 2 * t), c);
        }

        public void Shadow(RectF r, float radius, float blur, Color c)
        {
            if (exact) Tessellated(() => tess.Shadow(r, radius, blur, c));
            else Box(r.Inflate(blur), c);
        }

        public void Ring(Vector2 center, float inner, float outer, float from, float to, Color c)
        {
            if (exact)
            {
                if (inner <= 0 && to - from >= 360) Tessellated(() => tess.Circle(center, outer, c));
                else Tessellated(() => tess.Ring(center, MathF.Max(0, inner), outer, from, to, c));
                return;
            }
            float sweep = Math.Clamp(to - from, 0, 360);
            int segments = Math.Max(1, (int)MathF.Ceiling(CircleSegments * sweep / 360f));
            for (int i = 0; i < segments; i++)
            {
                float a0 = (from + sweep * i / segments) * MathF.PI / 180f, a1 = (from + sweep * (i + 1) / segments) * MathF.PI / 180f;
                Vector2 o0 = center + Polar(a0, outer), o1 = center + Polar(a1, outer);
                if (inner <= 0)
                {
                    Triangle(center, o0, o1, c);
                    continue;
                }
                Vector2 i0 = center + Polar(a0, inner), i1 = center + Polar(a1, inner);
                Triangle(i0, o0, o1, c);
                Triangle(i0, o1, i1, c);
            }
        }

        public void Line(Vector2 from, Vector2 to, float thickness, Color c)
        {
            if (exact)
            {
                Tessellated(() => tess.Line(from, to, thickness, c));
                return;
            }
            var along = to - from;
            if (along.LengthSquared() <= 0) return;
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * MathF.Max(thickness, 0.5f) / 2;
            Triangle(from - side, to - side, to + side, c);
            Triangle(from - side, to + side, from + side, c);
        }

        public void Box(RectF r, Color c)
        {
            if (r.Width <= 0 || r.Height <= 0) return;
            Triangle(new(r.X, r.Y), new(r.Right, r.Y), new(r.Right, r.Bottom), c);
            Triangle(new(r.X, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom), c);
        }

        /// <summary>The tessellator's quads (corners in order) as two triangles each, with their own vertex colours.</summary>
        private void Tessellated(Action shape)
        {
            tess.Clear();
            shape();
            var v = tess.Vertices;
            for (int i = 0; i + 3 < v.Count; i += 4)
            {
                Add(v[i]); Add(v[i + 1]); Add(v[i + 2]);
                Add(v[i]); Add(v[i + 2]); Add(v[i + 3]);
            }
        }

        private void Add((Vector2 P, Rgba32 C) vertex)
        {
            Positions.Add(vertex.P);
            Colors.Add(vertex.C.ToColor());
        }

        private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            Positions.Add(a);
            Positions.Add(b);
            Positions.Add(c);
            for (int i = 0; i < 3; i++) Colors.Add(color);
        }

        private static bool Aligned(RectF r) => Whole(r.Left) && Whole(r.Top) && Whole(r.Right) && Whole(r.Bottom);

        private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;

        private static Vector2 Polar(float radians, float radius) => new(MathF.Sin(radians) * radius, -MathF.Cos(radians) * radius);
    }
}
