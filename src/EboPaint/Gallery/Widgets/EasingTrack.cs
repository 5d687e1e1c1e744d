/*
 * Draws one row made of a name, a curve plot and a track with a dot. The node runs no tween of its
 * own: TweensSection tweens from outside and writes Value, which OnDraw reads when it places the
 * dot. The plot depends only on Ease, so it stays the same while the dot moves.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>
/// One easing shown two ways: a small plot of its curve and a dot that a tween with that easing carries
/// along a track. <see cref="Value"/> is the tween's output (it may overshoot 0..1 for the Back easings).
/// </summary>
public sealed class EasingTrack : UINode
{
    private const float PlotWidth = 64f;
    private const float NameWidth = 120f;
    private const int PlotSamples = 32;

    public EasingTrack(Ease ease) : base($"Ease {ease}")
    {
        Ease = ease;
        // TweensSection reckons with this height of 34 when it sums up its body height, so the two
        // must change together.
        SizeDelta = new Vector2(0, 34);
        var name = AddChild(new Label(ease.ToString(), Theme.FontCaption, Theme.Text, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        name.AnchorMin = Vector2.Zero;
        name.AnchorMax = new Vector2(0, 1);
        name.Pivot = Vector2.Zero;
        name.SizeDelta = new Vector2(NameWidth, 0);
    }

    public Ease Ease { get; }

    public Color DotColor { get; set; } = Theme.Accent;

    /// <summary>Where the dot is: 0 at the track's start, 1 at its end.</summary>
    public float Value { get; set; }

    protected override void OnDraw(in UIDrawContext context)
    {
        var g = context.Graphics;
        var rect = context.ScreenRect;
        float s = context.Scale;

        var plot = new RectF(rect.X + NameWidth * s, rect.Y + 3 * s, PlotWidth * s, rect.Height - 6 * s);
        g.FillRect(plot, context.Fade(Theme.PanelSoft), 6 * s);
        // The margin of 7 above and below gives overshooting curves room. At scale 1 the inner
        // area is 34 - 6 - 14 = 14 high, so a value of 1.1 rises only 1.4 above it.
        var inner = new RectF(plot.X + 6 * s, plot.Y + 7 * s, plot.Width - 12 * s, plot.Height - 14 * s);
        var previous = PlotPoint(inner, 0);
        // The point at 0 is computed before the loop, so 32 samples give 32 joined segments and
        // the last one ends exactly at 1.
        for (int i = 1; i <= PlotSamples; i++)
        {
            var point = PlotPoint(inner, i / (float)PlotSamples);
            g.DrawLine(previous, point, MathF.Max(1, 2 * s), context.Fade(Theme.TextMuted));
            previous = point;
        }

        float trackLeft = plot.Right + 28 * s, trackRight = rect.Right - 24 * s;
        float cy = rect.Center.Y;
        var track = new RectF(trackLeft, cy - 4 * s, MathF.Max(0, trackRight - trackLeft), 8 * s);
        g.FillRect(track, context.Fade(Theme.Secondary), 4 * s);
        // Value is not clamped here, so the dot can leave the track: on a track 200 long, 1.1 puts
        // it at 220. The coloured fill below stops at the track's ends instead.
        float x = trackLeft + (trackRight - trackLeft) * Value;
        g.FillRect(new RectF(trackLeft, cy - 4 * s, MathF.Max(0, Math.Clamp(x, trackLeft, trackRight) - trackLeft), 8 * s), context.Fade(DotColor.WithAlpha(0.35f)), 4 * s);
        g.DrawShadow(RectF.FromCenter(new Vector2(x, cy + 2 * s), new Vector2(22 * s)), 11 * s, 5 * s, context.Fade(Theme.ShadowColor));
        g.FillCircle(new Vector2(x, cy), 11 * s, context.Fade(DotColor));
    }

    /// <summary>
    /// Screen y grows downwards, so the eased value is subtracted from the bottom edge: 0 lies on
    /// the bottom and 1 on the top.
    /// </summary>
    private Vector2 PlotPoint(RectF area, float t) =>
        new(area.X + area.Width * t, area.Bottom - area.Height * Easing.Apply(Ease, t));
}
