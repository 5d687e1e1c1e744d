using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>The tool's one-line path fields in the app's colours.</summary>
internal static class ToolTextField
{
    public const float Height = 44f;

    public static TextField Create(string name, string placeholder) => new(name)
    {
        Placeholder = placeholder,
        FontSize = 17f,
        Padding = 12f,
        CornerRadius = Theme.RadiusSmall,
        BackgroundColor = Theme.PanelSoft,
        OutlineColor = Theme.PanelLine,
        FocusedOutlineColor = Theme.Accent,
        TextColor = Theme.TextStrong,
        PlaceholderColor = Theme.TextMuted,
        SelectionColor = Theme.AccentSoft,
        CaretColor = Theme.Accent,
    };
}
