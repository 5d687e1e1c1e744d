using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Tweens;

namespace EboPaint.State.Popups;

/// <summary>
/// A dialog card's pop animation: it scales in to full size (OutBack) and back out to nothing (InBack)
/// in 0.3 s of unscaled time, so it plays while the game is paused. A new scale replaces the one still
/// running; with no host to animate on, the card takes its end size at once.
/// </summary>
public sealed class CardPop(Node owner, Node card)
{
    public const float Seconds = 0.3f;

    private Tween? _scale;

    public void In() => ScaleTo(1f, Ease.OutBack, null);

    public void Out(Action then) => ScaleTo(0f, Ease.InBack, then);

    private void ScaleTo(float target, Ease ease, Action? then)
    {
        _scale?.Kill();
        if (owner.Host is not { } host)
        {
            card.LocalScale = new Vector2(target);
            then?.Invoke();
            return;
        }
        _scale = host.Tweens.Float(card.LocalScale.X, target, Seconds, s => card.LocalScale = new Vector2(s), ease).SetOwner(owner).SetUnscaled();
        if (then is not null) _scale.OnComplete(then);
    }
}
