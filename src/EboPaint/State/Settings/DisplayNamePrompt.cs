using EboPaint.Engine.UI;
using EboPaint.State.Popups;

namespace EboPaint.State.Settings;

/// <summary>The card that edits the player's display name, used by the settings panel and before playing together.</summary>
public sealed class DisplayNamePrompt : TextPrompt
{
    public const string Title = "Your display name";
    public const string Hint = "Friends see this name when you paint together.";
    public const string Placeholder = "Type a name";
    public const int MaxNameLength = 32;

    public DisplayNamePrompt() : base("pnlPromptFullName", Title, Hint, PopupStyle.TextField("txtFullName", Placeholder, MaxNameLength)) { }

    public TextField txtFullName => textField;
}
