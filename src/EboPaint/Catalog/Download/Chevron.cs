/*
 * Draws an arrow head from two lines that meet at a tip, scaled to the node's shorter side and
 * turned by Angle.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;

namespace EboPaint.Catalog.Download;

/// <summary>An arrow head that turns: at 90° it points down, at 270° up (the drop-down's arrow).</summary>
public sealed class Chevron : UINode
{
    public Chevron(Color color, string? name = null) : base(name ?? nameof(Chevron)) => Color = color;

    public Color Color { get; set; }

    /// <summary>The direction the arrow points, in degrees clockwise from pointing right.</summary>
    public float Angle { get; set; } = 90f;

    protected override void OnDraw(in UIDrawContext context)
    {
        var rect = context.ScreenRect;
        float side = MathF.Min(rect.Width, rect.Height);
        if (side <= 1) return;
        // Screen Y grows downwards, so 90° gives forward (0, 1), pointing down, and across (-1,
        // 0).
        float a = Angle * MathF.PI / 180f;
        var forward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var across = new Vector2(-forward.Y, forward.X);
        // For a side of 100 the tip lies 22 ahead of the centre, and the arms end 18 behind it and
        // 32 to either side.
        var tip = rect.Center + forward * side * 0.22f;
        var left = rect.Center - forward * side * 0.18f + across * side * 0.32f;
        var right = rect.Center - forward * side * 0.18f - across * side * 0.32f;
        float width = side * 0.14f;
        var color = context.Fade(Color);
        var g = context.Graphics;
        g.DrawLine(left, tip, width, color);
        g.DrawLine(right, tip, width, color);
        // Circles as wide as the lines round off the joint and both ends.
        g.FillCircle(tip, width / 2, color);
        g.FillCircle(left, width / 2, color);
        g.FillCircle(right, width / 2, color);
    }
}
