/*
 * Turns a look, a caption and a size into a finished button. Create takes the three colours from
 * Colors, adds the shadow and the click sound, then fits the label; callers add their own click
 * listeners to the button it returns.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Sound;

namespace EboPaint.Gallery.Controls;

/// <summary>The looks a gallery button can take, all from the theme.</summary>
public enum ButtonLook
{
    Primary,
    Secondary,
    Success,
    Gold,
    Danger,
}

/// <summary>Makes the app's rounded buttons: a pill in a theme colour with a bold centred label and a soft shadow, that clicks when pressed.</summary>
public static class GalleryButton
{
    public static Button Create(string text, ButtonLook look = ButtonLook.Primary, float width = 220f, float height = Theme.ButtonHeight)
    {
        var (fill, pressed, textColor) = Colors(look);
        var button = new Button(text)
        {
            Color = fill,
            PressedColor = pressed,
            CornerRadius = Theme.RadiusPill,
            SizeDelta = new Vector2(width, height),
        };
        // Secondary is the one look left flat, without a shadow.
        if (look != ButtonLook.Secondary)
        {
            button.ShadowColor = Theme.ShadowColor;
            button.ShadowBlur = Theme.ShadowBlurSmall;
            button.ShadowOffset = new Vector2(0, 4);
        }
        button.OnClick.AddListener(SoundManager.PlayButtonClicked);
        var label = button.AddLabel(text, Theme.FontButton, textColor, bold: true, padding: 18f);
        label.AutoSize = true;
        label.MinFontSize = Theme.FontSmall;
        // The upper font limit follows the height, so a low button gets smaller text: at height 40
        // it is at most 16.8, and a tall one stops at the theme's button size.
        label.MaxFontSize = MathF.Min(Theme.FontButton, height * 0.42f);
        return button;
    }

    /// <summary>
    /// Looks without a pressed colour in the theme darken their fill by 12% towards black, so a
    /// channel of 0.50 becomes 0.44. Primary takes the default arm.
    /// </summary>
    private static (Color Fill, Color Pressed, Color Text) Colors(ButtonLook look) => look switch
    {
        ButtonLook.Secondary => (Theme.Secondary, Theme.SecondaryPressed, Theme.TextStrong),
        ButtonLook.Success => (Theme.Success, Color.Lerp(Theme.Success, Color.Black, 0.12f), Theme.TextOnAccent),
        ButtonLook.Gold => (Theme.Gold, Color.Lerp(Theme.Gold, Color.Black, 0.12f), Theme.TextStrong),
        ButtonLook.Danger => (Theme.Danger, Color.Lerp(Theme.Danger, Color.Black, 0.12f), Theme.TextOnAccent),
        _ => (Theme.Accent, Theme.AccentPressed, Theme.TextOnAccent),
    };
}
