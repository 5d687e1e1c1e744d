using EboPaint.Engine.Mathx;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// The layer's full-screen touch blocker: while active it stops every touch from reaching what lies
/// beneath and dims the screen by <see cref="Alpha"/> of its <see cref="Tint"/>. A tap on it runs its
/// click listeners (a dialog that closes on a tap outside binds one).
/// </summary>
public sealed class BlockTouchPanel : TouchBlocker
{
    private Color _tint = Theme.Dim.WithAlpha(Theme.DimAlpha);
    private float _alpha;
    private Tween? _fade;

    public BlockTouchPanel() : base("panelBlockTouch")
    {
        Apply();
    }

    /// <summary>The colour at full <see cref="Alpha"/>.</summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            _tint = value;
            Apply();
        }
    }

    /// <summary>Opacity of the dimming, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Fades <see cref="Alpha"/> to <paramref name="target"/>, replacing any fade under way; <paramref name="then"/> runs at the end.</summary>
    public void FadeTo(float target, float seconds, Action? then = null)
    {
        _fade?.Kill();
        if (Host is not { } host)
        {
            Alpha = target;
            then?.Invoke();
            return;
        }
        _fade = host.Tweens.Float(_alpha, target, seconds, a => Alpha = a, Ease.OutSine).SetOwner(this).SetUnscaled();
        if (then is not null) _fade.OnComplete(then);
    }

    private void Apply() => Color = _tint.WithAlpha(_tint.A * _alpha);
}
