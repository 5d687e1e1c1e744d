using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.UI;

/// <summary>
/// A filled, optionally rounded rectangle: a flat colour or a vertical gradient, an optional
/// texture tinted by the colour, an optional outline, and an optional soft shadow beneath.
/// It is a raycast target by default, so panels stop touches from reaching what lies behind them.
/// </summary>
public class Image : UINode
{
    public Image(string? name = null) : base(name)
    {
        RaycastTarget = true;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn stretched over the rectangle (or fitted, see <see cref="PreserveAspect"/>), tinted by <see cref="Color"/>.</summary>
    public ITexture? Texture { get; set; }

    /// <summary>The part of the texture to draw, in texture pixels; the whole texture when null.</summary>
    public RectF? TextureSource { get; set; }

    /// <summary>Fits the texture inside the rectangle keeping its proportions, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in reference units (capped at half the shorter side, so a large value makes a pill).</summary>
    public float CornerRadius { get; set; }

    /// <summary>With a bottom colour, the fill runs from <see cref="Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>How far the shadow fades out, in reference units; no shadow when 0.</summary>
    public float ShadowBlur { get; set; }

    public Vector2 ShadowOffset { get; set; } = new(0, 6);

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in reference units; no outline when 0.</summary>
    public float OutlineWidth { get; set; }

    protected override void OnDraw(in UIDrawContext context) => DrawImage(context, Color);

    /// <summary>Draws the image with a given fill colour (buttons tint it by state).</summary>
    protected void DrawImage(in UIDrawContext context, Color fill)
    {
        var g = context.Graphics;
        var rect = context.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float radius = context.Radius(CornerRadius, rect);

        if (ShadowBlur > 0 && ShadowColor.A > 0)
        {
            var offset = ShadowOffset * context.Scale;
            var shadowRect = new RectF(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
            g.DrawShadow(shadowRect, radius, context.Pixels(ShadowBlur), context.Fade(ShadowColor));
        }

        if (Texture is { } texture)
            g.DrawTexture(texture, PreserveAspect ? FitTexture(texture, rect) : rect, context.Fade(fill), TextureSource);
        else if (GradientBottom is { } bottom)
            g.FillRectVerticalGradient(rect, context.Fade(fill), context.Fade(bottom), radius);
        else if (fill.A > 0)
            g.FillRect(rect, context.Fade(fill), radius);

        if (OutlineWidth > 0 && OutlineColor.A > 0)
            g.StrokeRect(rect, context.Fade(OutlineColor), context.Pixels(OutlineWidth), radius);
    }

    private RectF FitTexture(ITexture texture, RectF rect)
    {
        var source = TextureSource ?? new RectF(0, 0, texture.Width, texture.Height);
        if (source.Width <= 0 || source.Height <= 0) return rect;
        float scale = MathF.Min(rect.Width / source.Width, rect.Height / source.Height);
        return RectF.FromCenter(rect.Center, source.Size * scale);
    }
}
