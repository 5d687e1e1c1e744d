using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>The small muted heading above a field or a list.</summary>
internal sealed class ToolCaption : Label
{
    public const float LineHeight = 24f;

    public ToolCaption(string text) : base(text, Theme.FontSmall, Theme.TextMuted, bold: true)
    {
        HorizontalAlignment = HorizontalAlignment.Left;
        VerticalAlignment = VerticalAlignment.Bottom;
    }
}
