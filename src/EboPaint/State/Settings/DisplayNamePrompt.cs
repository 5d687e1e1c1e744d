using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State.Popups;

namespace EboPaint.State.Settings;

/// <summary>
/// The card that edits the player's display name: a title, a line on where the name shows, the text
/// field and the Cancel and OK buttons. It scales in from nothing and back out; what the buttons do
/// is decided by the settings panel.
/// </summary>
public sealed class DisplayNamePrompt : Image
{
    public const string Title = "Your display name";
    public const string Hint = "Friends see this name when you paint together.";
    public const string Placeholder = "Type a name";
    public const string OkText = "OK";
    public const string CancelText = "Cancel";
    public const int MaxNameLength = 32;

    public readonly TextField txtFullName;
    public readonly Button buttonOk;
    public readonly Button buttonCancel;

    private readonly CardPop _pop;

    public DisplayNamePrompt() : base("pnlPromptFullName")
    {
        _pop = new CardPop(this, this);
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusLarge;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlur;
        ShadowOffset = new Vector2(0, 10);
        SizeDelta = new Vector2(540, 320);

        var title = AddChild(new Label(Title, Theme.FontHeading, Theme.TextStrong, bold: true) { Name = "lbTitle" });
        title.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(480, 40));
        title.Pivot = new Vector2(0.5f, 0f);

        var hint = AddChild(new Label(Hint, Theme.FontCaption, Theme.TextMuted) { Name = "lbHint" });
        hint.Place(new Vector2(0.5f, 0f), new Vector2(0, 74), new Vector2(480, 26));
        hint.Pivot = new Vector2(0.5f, 0f);

        txtFullName = AddChild(PopupStyle.TextField("txtFullName", Placeholder, MaxNameLength));
        txtFullName.Place(new Vector2(0.5f, 0f), new Vector2(0, 118), new Vector2(460, 64));
        txtFullName.Pivot = new Vector2(0.5f, 0f);

        buttonCancel = AddChild(PopupStyle.SecondaryButton("buttonCancel", CancelText, 210));
        buttonOk = AddChild(PopupStyle.PrimaryButton("buttonOk", OkText, 210));
        foreach (var (button, x) in new[] { (buttonCancel, -115f), (buttonOk, 115f) })
        {
            button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 1f);
            button.Pivot = new Vector2(0.5f, 1f);
            button.AnchoredPosition = new Vector2(x, -32);
        }
        SetActive(false);
    }

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Prefills the field, shows the card scaling to 1 in 0.3 s (OutBack) and puts the caret in the field.</summary>
    public void Show(string name)
    {
        txtFullName.SetTextWithoutNotify(name);
        txtFullName.CaretPosition = name.Length;
        if (!ActiveSelf) LocalScale = Vector2.Zero;
        IsShown = true;
        SetActive(true);
        _pop.In();
        txtFullName.Focus();
    }

    /// <summary>Scales the card to 0 in 0.3 s (InBack), then hides it.</summary>
    public void Hide()
    {
        IsShown = false;
        txtFullName.Blur();
        _pop.Out(() => SetActive(false));
    }
}
