using System.Numerics;

namespace EboPaint.Engine.UI;

/// <summary>
/// Chooses how many screen pixels one reference unit covers, so screens laid out for the reference
/// resolution fill any window. The scale blends the width and height ratios geometrically, so a
/// window twice as wide and half as tall at a match of 0.5 keeps the reference scale.
/// </summary>
public sealed class CanvasScaler
{
    private float _match;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 follows the window's width, 1 its height; values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    public float ComputeScale(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return 1f;
        float logWidth = MathF.Log2(screenSize.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
    }
}
