using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// A small card that asks for one line of text: a title, a line on what the text is for, the text field and the
/// Cancel and OK buttons. It scales in from nothing and back out; what the buttons do is up to its owner.
/// </summary>
public class TextPrompt : Image
{
    public const string OkText = "OK";
    public const string CancelText = "Cancel";

    public readonly Label lbTitle;
    public readonly Label lbHint;
    public readonly TextField textField;
    public readonly Button buttonOk;
    public readonly Button buttonCancel;

    private readonly CardPop _pop;

    protected TextPrompt(string name, string title, string hint, TextField textField) : base(name)
    {
        _pop = new CardPop(this, this);
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusLarge;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlur;
        ShadowOffset = new Vector2(0, 10);
        RaycastTarget = true;
        SizeDelta = new Vector2(540, 320);

        lbTitle = AddChild(new Label(title, Theme.FontHeading, Theme.TextStrong, bold: true) { Name = "lbTitle" });
        lbTitle.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(480, 40));
        lbTitle.Pivot = new Vector2(0.5f, 0f);

        lbHint = AddChild(new Label(hint, Theme.FontCaption, Theme.TextMuted) { Name = "lbHint" });
        lbHint.Place(new Vector2(0.5f, 0f), new Vector2(0, 74), new Vector2(480, 26));
        lbHint.Pivot = new Vector2(0.5f, 0f);

        this.textField = AddChild(textField);
        textField.Place(new Vector2(0.5f, 0f), new Vector2(0, 118), new Vector2(460, 64));
        textField.Pivot = new Vector2(0.5f, 0f);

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
    public void Show(string text)
    {
        textField.SetTextWithoutNotify(text);
        textField.CaretPosition = text.Length;
        if (!ActiveSelf) LocalScale = Vector2.Zero;
        IsShown = true;
        SetActive(true);
        _pop.In();
        textField.Focus();
    }

    /// <summary>Scales the card to 0 in 0.3 s (InBack), then hides it and calls <paramref name="closed"/>.</summary>
    public void Hide(Action? closed = null)
    {
        IsShown = false;
        textField.Blur();
        _pop.Out(() =>
        {
            SetActive(false);
            closed?.Invoke();
        });
    }
}
