using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// Builds the themed pieces every popup and panel is made of, so dialogs share one look: white cards
/// with large rounded corners and a soft shadow, pill buttons with a small shadow, and labels from the
/// theme's type scale.
/// </summary>
public static class PopupStyle
{
    /// <summary>A white dialog card of the given size, centred on its parent.</summary>
    public static Image Card(string name, Vector2 size)
    {
        var card = new Image(name)
        {
            Color = Theme.Panel,
            CornerRadius = Theme.RadiusLarge,
            ShadowColor = Theme.ShadowColor,
            ShadowBlur = Theme.ShadowBlur,
            ShadowOffset = new Vector2(0, 10),
        };
        card.Place(new Vector2(0.5f), Vector2.Zero, size);
        return card;
    }

    /// <summary>The accent pill button with white bold text.</summary>
    public static Button PrimaryButton(string name, string text, float width)
    {
        var button = Pill(name, width, Theme.Accent);
        button.PressedColor = Theme.AccentPressed;
        button.ShadowColor = Theme.Accent.WithAlpha(0.35f);
        button.AddLabel(text, Theme.FontButton, Theme.TextOnAccent, bold: true, padding: 18);
        return button;
    }

    /// <summary>The quiet pill button of secondary actions.</summary>
    public static Button SecondaryButton(string name, string text, float width)
    {
        var button = Pill(name, width, Theme.Secondary);
        button.PressedColor = Theme.SecondaryPressed;
        button.AddLabel(text, Theme.FontButton, Theme.TextStrong, bold: true, padding: 18);
        return button;
    }

    /// <summary>A quiet pill button with an icon before its text.</summary>
    public static Button IconButton(string name, IconKind kind, Color iconColor, string text, float width)
    {
        var button = Pill(name, width, Theme.Secondary);
        button.PressedColor = Theme.SecondaryPressed;
        var icon = button.AddChild(new Icon(kind, iconColor));
        icon.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(30, 30));
        icon.Pivot = new Vector2(0, 0.5f);
        var label = button.AddChild(new Label(text, Theme.FontCaption + 2, Theme.TextStrong, bold: true)
        {
            Name = "label",
            HorizontalAlignment = HorizontalAlignment.Left,
        });
        label.Fill(66, 0, 16, 0);
        return button;
    }

    /// <summary>A round close button with an ×, placed in the top-right corner of its parent.</summary>
    public static Button CloseButton(string name)
    {
        var button = new Button(name) { Color = Theme.Secondary, PressedColor = Theme.SecondaryPressed, CornerRadius = Theme.RadiusPill };
        button.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(52, 52));
        button.Pivot = new Vector2(1, 0);
        var icon = button.AddChild(new Icon(IconKind.Close, Theme.Text));
        icon.Fill(14, 14, 14, 14);
        return button;
    }

    /// <summary>A label of one theme size and colour, wrapping and centred.</summary>
    public static Label Text(string name, string text, float size, Color color, bool bold = false)
    {
        return new Label(text, size, color, bold) { Name = name, Wrap = true, LineSpacing = 1.2f };
    }

    /// <summary>A one-line text field on the soft panel colour, its caret, focus outline and selection in the accent.</summary>
    public static TextField TextField(string name, string placeholder, int maxLength) => new(name)
    {
        Placeholder = placeholder,
        MaxLength = maxLength,
        FontSize = Theme.FontBody,
        BackgroundColor = Theme.PanelSoft,
        OutlineColor = Theme.PanelLine,
        FocusedOutlineColor = Theme.Accent,
        TextColor = Theme.TextStrong,
        PlaceholderColor = Theme.TextMuted,
        CaretColor = Theme.Accent,
        SelectionColor = Theme.AccentSoft,
    };

    private static Button Pill(string name, float width, Color color)
    {
        var button = new Button(name)
        {
            Color = color,
            CornerRadius = Theme.RadiusPill,
            ShadowBlur = Theme.ShadowBlurSmall,
            ShadowColor = Theme.ShadowColor.WithAlpha(0.14f),
            ShadowOffset = new Vector2(0, 4),
        };
        button.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(width, Theme.ButtonHeight));
        return button;
    }
}
