using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// The progress image of the waiting popup: a soft ring with an accent arc. Its animation
/// <see cref="CIRCLE_DIALOG_PROGRESS"/> spins the arc while it breathes longer and shorter;
/// <see cref="IDLE"/> rests it as a short still arc at the top. The animation follows real time.
/// </summary>
public sealed class ProgressSpinner : UINode
{
    public const string CIRCLE_DIALOG_PROGRESS = "circle_dialog_progress";
    public const string IDLE = "idle";

    private const float TurnsPerSecond = 0.85f;
    private const float BreathSeconds = 1.4f;
    private const float IdleArcDegrees = 40f;

    private double _startedAt;

    public ProgressSpinner(string? name = null) : base(name ?? "imgProgress") { }

    public Color TrackColor { get; set; } = Theme.AccentSoft;
    public Color ArcColor { get; set; } = Theme.Accent;

    /// <summary>Ring thickness as a share of the radius.</summary>
    public float Thickness { get; set; } = 0.26f;

    /// <summary>The animation playing now.</summary>
    public string CurrentAnimation { get; private set; } = IDLE;

    public bool IsSpinning => CurrentAnimation == CIRCLE_DIALOG_PROGRESS;

    /// <summary>Switches to the named animation; an unknown name rests the spinner.</summary>
    public void Play(string animation)
    {
        string next = animation == CIRCLE_DIALOG_PROGRESS ? CIRCLE_DIALOG_PROGRESS : IDLE;
        if (next == CIRCLE_DIALOG_PROGRESS && CurrentAnimation != next) _startedAt = Now;
        CurrentAnimation = next;
    }

    private double Now => Host?.Clock.UnscaledNow ?? 0;

    protected override void OnDraw(in UIDrawContext context)
    {
        var rect = context.ScreenRect;
        float outer = MathF.Min(rect.Width, rect.Height) / 2;
        if (outer <= 1) return;
        float inner = outer * (1 - Thickness);
        var center = rect.Center;
        var g = context.Graphics;
        g.DrawRing(center, inner, outer, 0, 360, context.Fade(TrackColor));

        float start, sweep;
        if (IsSpinning)
        {
            RequestRedraw();
            float t = (float)(Now - _startedAt);
            start = t * TurnsPerSecond * 360f % 360f;
            float breath = 0.5f - 0.5f * MathF.Cos(t / BreathSeconds * MathF.Tau);
            sweep = 60f + 160f * breath;
            start += 90f * breath;
        }
        else
        {
            start = -IdleArcDegrees / 2;
            sweep = IdleArcDegrees;
        }
        var arc = context.Fade(ArcColor);
        g.DrawRing(center, inner, outer, start, start + sweep, arc);
        float mid = (inner + outer) / 2, cap = (outer - inner) / 2;
        g.FillCircle(center + Polar(start, mid), cap, arc);
        g.FillCircle(center + Polar(start + sweep, mid), cap, arc);
    }

    /// <summary>A point at a clockwise angle from 12 o'clock.</summary>
    private static Vector2 Polar(float degrees, float radius)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
    }
}
