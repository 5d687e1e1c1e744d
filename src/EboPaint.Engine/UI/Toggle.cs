using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Tweens;

namespace EboPaint.Engine.UI;

/// <summary>
/// An on/off switch: a pill-shaped track with a round knob that slides across and a track colour that
/// blends from <see cref="OffColor"/> to <see cref="OnColor"/>. A click flips it and notifies
/// <see cref="OnValueChanged"/>; setting <see cref="IsOn"/> from code animates without notifying.
/// </summary>
public class Toggle : UINode, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _isOn;
    private float _knob;
    private bool _pressed;
    private Tween? _tween;

    public Toggle(string? name = null) : base(name)
    {
        RaycastTarget = true;
        SizeDelta = new Vector2(76, 44);
    }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, notify: false, animate: true);
    }

    public bool Interactable { get; set; } = true;

    public Color OnColor { get; set; } = new(0.25f, 0.75f, 0.58f);
    public Color OffColor { get; set; } = new(0.86f, 0.82f, 0.79f);
    public Color KnobColor { get; set; } = Color.White;
    public Color KnobShadowColor { get; set; } = new(0, 0, 0, 0.18f);

    /// <summary>Gap between the knob and the track's edge, in reference units.</summary>
    public float KnobInset { get; set; } = 4f;

    /// <summary>Seconds the knob takes to cross.</summary>
    public float SlideTime { get; set; } = 0.16f;

    /// <summary>Knob position from 0 (off, left) to 1 (on, right), as drawn now.</summary>
    public float KnobPosition => _knob;

    public void SetIsOnWithoutNotify(bool on) => SetIsOn(on, notify: false, animate: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && AlphaGroup.AllowsInteraction(this)) SetIsOn(!_isOn, notify: true, animate: true);
    }

    public void OnPointerDown(PointerEventData e) => _pressed = Interactable && AlphaGroup.AllowsInteraction(this);

    public void OnPointerUp(PointerEventData e) => _pressed = false;

    protected internal override float SubtreeAlpha => Interactable ? 1f : 0.45f;

    protected override void OnDraw(in UIDrawContext context)
    {
        var g = context.Graphics;
        var track = context.ScreenRect;
        if (track.Width <= 0 || track.Height <= 0) return;
        float radius = track.Height / 2;
        g.FillRect(track, context.Fade(Color.Lerp(OffColor, OnColor, _knob)), radius);

        float inset = context.Pixels(KnobInset);
        float knobRadius = MathF.Max(1, radius - inset) * (_pressed ? 0.92f : 1f);
        float left = track.X + radius, right = track.Right - radius;
        var center = new Vector2(left + (right - left) * _knob, track.Center.Y);
        if (KnobShadowColor.A > 0)
            g.DrawShadow(RectF.FromCenter(center + new Vector2(0, context.Pixels(1.5f)), new Vector2(knobRadius * 2)),
                knobRadius, context.Pixels(4), context.Fade(KnobShadowColor));
        g.FillCircle(center, knobRadius, context.Fade(KnobColor));
    }

    private void SetIsOn(bool on, bool notify, bool animate)
    {
        bool changed = _isOn != on;
        _isOn = on;
        float to = on ? 1f : 0f;
        if (!animate || Host is null || SlideTime <= 0)
        {
            _tween?.Kill();
            _tween = null;
            _knob = to;
        }
        else if (changed)
        {
            _tween?.Kill();
            _tween = Host.Tweens.Float(_knob, to, SlideTime, v => _knob = v, Ease.OutCubic).SetOwner(this).SetUnscaled();
        }
        if (notify && changed) OnValueChanged.Invoke(on);
    }
}
