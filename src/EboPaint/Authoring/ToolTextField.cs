using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Authoring;

/// <summary>The tool's one-line path fields in the app's colours.</summary>
internal static class ToolTextField
{
    public const float Height = 44f;

    /// <summary>The popups' field, set smaller to fit a tool row; a path has no length limit.</summary>
    public static TextField Create(string name, string placeholder)
    {
        var field = PopupStyle.TextField(name, placeholder, maxLength: 0);
        field.FontSize = 17f;
        field.Padding = 12f;
        field.CornerRadius = Theme.RadiusSmall;
        return field;
    }
}
