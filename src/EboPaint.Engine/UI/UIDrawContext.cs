using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.UI;

/// <summary>
/// What a widget needs to draw itself: the surface (with its world drawing, render targets and read-back),
/// its screen rectangle, and the scale and opacity above it.
/// </summary>
public readonly record struct UIDrawContext(IWorldGraphics Graphics, RectF ScreenRect, UITransform Transform, float Alpha)
{
    /// <summary>Pixels per reference unit.</summary>
    public float Scale => Transform.UniformScale;

    /// <summary>A length in reference units as pixels.</summary>
    public float Pixels(float referenceUnits) => referenceUnits * Scale;

    /// <summary>The colour with the subtree's opacity applied.</summary>
    public Color Fade(Color color) => color.WithAlpha(color.A * Alpha);

    /// <summary>A rectangle of the node's layout space on the screen.</summary>
    public RectF ToScreen(RectF local) => Transform.Apply(local);

    public Vector2 ToScreen(Vector2 local) => Transform.Apply(local);

    /// <summary>A corner radius in pixels, never more than half the rectangle's shorter side.</summary>
    public float Radius(float referenceUnits, RectF screenRect) =>
        MathF.Max(0, MathF.Min(referenceUnits * Scale, MathF.Min(screenRect.Width, screenRect.Height) / 2));
}
