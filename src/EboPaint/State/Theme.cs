using EboPaint.Engine.Mathx;

namespace EboPaint.State;

/// <summary>
/// The app's look in one place: a warm cream-and-white palette with one bright coral accent, rounded
/// panels with soft shadows, and a type scale in reference units (1280×720) set in Nunito.
/// Screens take every colour, radius and size from here so the look can change in one file.
/// </summary>
public static class Theme
{
    // Surfaces.
    public static readonly Color Background = Hex(0xFFF6EC);
    public static readonly Color BackgroundDeep = Hex(0xFCE9D6);
    public static readonly Color Panel = Hex(0xFFFFFF);
    public static readonly Color PanelSoft = Hex(0xFFF3E6);
    public static readonly Color PanelLine = Hex(0xF1E2D3);

    // Text.
    public static readonly Color TextStrong = Hex(0x3B2F3F);
    public static readonly Color Text = Hex(0x5A4C5E);
    public static readonly Color TextMuted = Hex(0x9A8C96);
    public static readonly Color TextOnAccent = Hex(0xFFFFFF);

    // The accent and its companions.
    public static readonly Color Accent = Hex(0xFF6B5B);
    public static readonly Color AccentPressed = Hex(0xE85546);
    public static readonly Color AccentSoft = Hex(0xFFE1DB);
    public static readonly Color Success = Hex(0x3FBF94);
    public static readonly Color SuccessSoft = Hex(0xD8F4EA);
    public static readonly Color Gold = Hex(0xFFC145);
    public static readonly Color GoldSoft = Hex(0xFFF0CC);
    public static readonly Color Danger = Hex(0xE4574C);

    // Controls.
    public static readonly Color Secondary = Hex(0xF4E9DE);
    public static readonly Color SecondaryPressed = Hex(0xE9DACB);
    public static readonly Color SwitchOff = Hex(0xDCD2CA);
    public static readonly Color Disabled = Hex(0xE6DED6);

    // Toasts and dimming.
    public static readonly Color ToastBackground = Hex(0x3B2F3F, 0.94f);
    public static readonly Color ToastText = Hex(0xFFFFFF);
    public static readonly Color Dim = new(0.10f, 0.07f, 0.09f, 1f);

    /// <summary>Alpha of the dimming touch blocker behind dialogs.</summary>
    public const float DimAlpha = 0.7f;

    // Corner radii (reference units).
    public const float RadiusSmall = 12f;
    public const float RadiusMedium = 20f;
    public const float RadiusLarge = 28f;
    public const float RadiusPill = 999f;

    // Shadows.
    public static readonly Color ShadowColor = new(0.30f, 0.18f, 0.12f, 0.22f);
    public const float ShadowBlur = 28f;
    public const float ShadowBlurSmall = 12f;

    // Type scale (reference units).
    public const float FontTitle = 40f;
    public const float FontHeading = 30f;
    public const float FontBody = 24f;
    public const float FontButton = 24f;
    public const float FontCaption = 18f;
    public const float FontSmall = 15f;

    // Spacing and sizes (reference units).
    public const float Gap = 16f;
    public const float Padding = 32f;
    public const float ButtonHeight = 64f;

    /// <summary>The text colour that reads best on a fill: dark on light fills, white on dark ones.</summary>
    public static Color ReadableOn(Color fill) =>
        0.299f * fill.R + 0.587f * fill.G + 0.114f * fill.B > 0.62f ? TextStrong : TextOnAccent;

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
