using System.Globalization;
using System.Reflection;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State.Popups;

namespace EboPaint.Gallery.Popups;

/// <summary>
/// One button per fixed message of the app, each showing its toast, and one that shows two toasts in the
/// same frame so their independent fades can be seen.
/// </summary>
public sealed class ToastsSection : SectionCard
{
    public const float ToastSeconds = 2f;
    public const string TwoAtOnce = "Two at once";
    private const float ButtonWidth = 206f;

    private readonly WrapGrid _grid;
    private readonly List<(string Name, string Text)> _messages;
    private readonly Dictionary<string, Button> _buttons = new();

    public ToastsSection() : base("Toasts", "Every fixed message of the app as a toast; several can be on screen at once.", 0)
    {
        _messages = FixedMessages().ToList();
        _grid = Body.AddChild(new WrapGrid(10, "Messages"));
        var both = _grid.AddChild(GalleryButton.Create(TwoAtOnce, ButtonLook.Primary, ButtonWidth, 44));
        both.OnClick.AddListener(ShowTwo);
        _buttons[TwoAtOnce] = both;
        foreach (var (name, text) in _messages)
        {
            var button = _grid.AddChild(GalleryButton.Create(Humanize(name), ButtonLook.Secondary, ButtonWidth, 44));
            // A few message names are long; they may shrink a little more than other button texts.
            if (button.FindChild<Label>() is { } label) label.MinFontSize = 13f;
            button.OnClick.AddListener(() => GlobalPopupController.ShowToastDialog(text, ToastSeconds));
            _buttons[name] = button;
        }
    }

    /// <summary>The messages the buttons show, by their field names.</summary>
    public IReadOnlyList<(string Name, string Text)> Messages => _messages;

    /// <summary>The button of a message by its field name, or the two-toast button by <see cref="TwoAtOnce"/>.</summary>
    public Button ButtonFor(string name) => _buttons[name];

    protected override void OnLayout() => BodyHeight = _grid.Height;

    private static void ShowTwo()
    {
        GlobalPopupController.ShowToastDialog(InfoMessage.Info_Download_Finished, ToastSeconds);
        GlobalPopupController.ShowToastDialog(InfoMessage.Info_Save_Image_Success, ToastSeconds + 1f, 150f);
    }

    private static IEnumerable<(string, string)> FixedMessages()
    {
        foreach (var type in new[] { typeof(ErrorMessage), typeof(InfoMessage) })
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field.FieldType != typeof(string) || field.GetValue(null) is not string text) continue;
                yield return (field.Name, string.Format(CultureInfo.InvariantCulture, text, 7));
            }
        }
    }

    /// <summary>"Error_Select_Color" becomes "Select color", "ERROR_LOAD_GAME_DATA" "Load game data".</summary>
    private static string Humanize(string fieldName)
    {
        var words = fieldName.Split('_', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(w => w.ToLowerInvariant()).ToList();
        if (words.Count == 0) return fieldName;
        string text = string.Join(' ', words);
        return char.ToUpperInvariant(text[0]) + text[1..];
    }
}
