/*
 * Maps a tween's linear progress to eased progress, one stateless formula per curve, so Tween.Step
 * can call it afresh each frame.
 */
namespace EboPaint.Engine.Tweens;

/// <summary>The standard easing curves on 0..1 (Penner's formulas; the back curves overshoot by 1.70158).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    /// <summary>The eased value of <paramref name="t"/>, which is clamped to 0..1 first.</summary>
    public static float Apply(Ease ease, float t)
    {
        // Math.Clamp returns NaN unchanged, so NaN is turned into 0 beforehand.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        // Only the input is clamped: InBack at 0.5 gives 0.338 - 0.425 = -0.088, so setters must
        // accept values outside 0..1.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                : (Square(2f * t - 2f) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f,
            _ => t,
        };
    }

    private static float Square(float x) => x * x;
    /// <summary>
    /// Keeps the sign, which OutBack relies on: at t = 0 it sums 1 - 2.70158 + 1.70158 = 0.
    /// </summary>
    private static float Cube(float x) => x * x * x;
}
