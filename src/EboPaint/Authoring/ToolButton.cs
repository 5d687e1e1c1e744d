using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>The tool's compact rounded buttons in the app's colours.</summary>
internal static class ToolButton
{
    public const float Height = 44f;

    /// <summary>A button with a bold label that shrinks to fit; <paramref name="primary"/> gives the accent fill.</summary>
    public static Button Create(string name, string text, bool primary = false)
    {
        var button = new Button(name)
        {
            Color = primary ? Theme.Accent : Theme.Secondary,
            PressedColor = primary ? Theme.AccentPressed : Theme.SecondaryPressed,
            CornerRadius = Theme.RadiusSmall,
        };
        if (primary)
        {
            button.ShadowColor = Theme.ShadowColor;
            button.ShadowBlur = Theme.ShadowBlurSmall;
            button.ShadowOffset = new System.Numerics.Vector2(0, 3);
        }
        var label = button.AddLabel(text, 18f, primary ? Theme.TextOnAccent : Theme.TextStrong, bold: true, padding: 10f);
        label.AutoSize = true;
        label.MinFontSize = 12f;
        label.MaxFontSize = 18f;
        return button;
    }

    /// <summary>Shows a tab of the header as the current one (accent) or another one (soft).</summary>
    public static void SetCurrent(Button button, bool current)
    {
        button.Color = current ? Theme.Accent : Theme.Secondary;
        button.PressedColor = current ? Theme.AccentPressed : Theme.SecondaryPressed;
        if (button.FindChild<Label>() is { } label) label.Color = current ? Theme.TextOnAccent : Theme.TextStrong;
    }
}
