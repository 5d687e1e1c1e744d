using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.MPlayer;

/// <summary>The card that asks for the six-digit number of the session to join; only digits can be typed.</summary>
public sealed class SessionIDPrompt : TextPrompt
{
    public const string Title = "Join a session";
    public const string Hint = "Type the six-digit number a friend shared with you.";
    public const string Placeholder = "Session number";
    public const int Digits = 6;

    public SessionIDPrompt() : base("pnlPromptSessionID", Title, Hint, NumberField()) { }

    public TextField txtSessionID => textField;

    private static TextField NumberField()
    {
        var field = PopupStyle.TextField("txtSessionID", Placeholder, Digits);
        field.ContentType = TextContentType.IntegerNumber;
        field.FontSize = Theme.FontHeading;
        field.Bold = true;
        return field;
    }

    /// <summary>The session number in <paramref name="text"/>: exactly six decimal digits; -1 otherwise.</summary>
    public static int Parse(string text)
    {
        if (text.Length != Digits || !text.All(char.IsAsciiDigit)) return -1;
        return int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }
}
