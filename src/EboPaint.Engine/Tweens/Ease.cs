/*
 * Names the curves Easing.Apply computes; an undefined value eases linearly.
 */
namespace EboPaint.Engine.Tweens;

public enum Ease
{
    Linear,
    OutBack,
    InBack,
    OutSine,
    InOutBack,
    OutCubic,
    InCubic,
    InQuad,
    InSine,
    InOutQuad,
}
