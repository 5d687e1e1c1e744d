using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.UI;

/// <summary>
/// Maps a UI node's local space (reference units) to screen pixels: a per-axis scale followed by an
/// offset. UI nodes never rotate, so this is all the transform a screen rectangle needs.
/// </summary>
public readonly record struct UITransform(Vector2 Offset, Vector2 Scale)
{
    public static readonly UITransform Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 local) => Offset + local * Scale;

    public RectF Apply(RectF local)
    {
        Vector2 a = Apply(local.Position), b = Apply(local.Position + local.Size);
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Local point under a screen point; null when a zero scale collapses the space.</summary>
    public Vector2? Invert(Vector2 screen) =>
        Scale.X == 0 || Scale.Y == 0 ? null : (screen - Offset) / Scale;

    /// <summary>This transform after scaling the local space by <paramref name="scale"/> about <paramref name="pivot"/>.</summary>
    public UITransform ScaledAbout(Vector2 pivot, Vector2 scale) =>
        scale == Vector2.One ? this : new(Offset + pivot * (Vector2.One - scale) * Scale, Scale * scale);

    /// <summary>Pixels per reference unit, for sizes that must stay round (radii, strokes, fonts).</summary>
    public float UniformScale => MathF.Min(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}
