/*
 * Builds the consent card once, hidden, and then runs it through repeated rounds of Show and
 * Answer. Show presets the three switches and pops the card in; each of the three buttons passes
 * its choices to Answer, which pops the card out, hides the form and only then raises Answered.
 * The answering flag spans both methods: it lets one answer through per showing and is cleared by
 * the next Show. Storing the answer is left to whoever listens to Answered.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Services.Consent;

/// <summary>
/// The consent form: a short plain-language text, one switch per thing the player can allow, and three ways to
/// answer (reject all, save the choices as set, accept all). It covers the window over its own dimming and can only
/// be left by answering. <see cref="Answered"/> hears the answer once the card has gone.
/// </summary>
public sealed class ConsentForm : UINode
{
    public const string Title = "Your privacy choices";
    public const string Intro =
        "Ebo Paint keeps a small record of how the game is played (which pictures you open and finish, which boosters help) " +
        "to make it better, and offers short sponsored breaks that earn free boosters. You decide what it may keep. " +
        "You can change this at any time under Settings, Privacy.";

    public const string StorageTitle = "Store analytics and ad data";
    public const string StorageDetail = "Keep a record of play and sponsored breaks here and on our server.";
    public const string UserDataTitle = "Use ad data about me";
    public const string UserDataDetail = "Let sponsored breaks count what you watched.";
    public const string PersonalizationTitle = "Personalised sponsored breaks";
    public const string PersonalizationDetail = "Show pictures from the categories you play most.";

    public static readonly Vector2 CardSize = new(680, 616);

    public readonly Image card;
    public readonly ConsentChoiceRow rowStorage, rowUserData, rowPersonalization;
    public readonly Button buttonRejectAll, buttonSave, buttonAcceptAll;
    private readonly CardPop pop;
    /// <summary>
    /// True from the first accepted button press until the next Show, so it stays set while the
    /// form is hidden.
    /// </summary>
    private bool answering;

    public ConsentForm() : base("pnlConsent")
    {
        Fill();
        // Added before the card, so the dimming lies behind it.
        var dim = AddChild(new TouchBlocker("dim") { Color = Theme.Dim.WithAlpha(Theme.DimAlpha) });
        dim.Fill();
        card = FitScale.Wrap(this, PopupStyle.Card("card", CardSize));
        pop = new CardPop(this, card);

        var shield = card.AddChild(new Image("badge") { Color = Theme.Hex(0xE3EEFF), CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        shield.Place(new Vector2(0, 0), new Vector2(40, 34), new Vector2(64, 64));
        shield.Pivot = Vector2.Zero;
        shield.AddChild(new Icon(IconKind.Shield, Theme.Hex(0x5B9BFF))).Fill(12, 12, 12, 12);
        var title = card.AddChild(new Label(Title, Theme.FontHeading + 2, Theme.TextStrong, bold: true) { Name = "lbTitle", HorizontalAlignment = HorizontalAlignment.Left });
        title.Place(Vector2.Zero, new Vector2(120, 42), new Vector2(520, 48));
        title.Pivot = Vector2.Zero;
        var intro = card.AddChild(PopupStyle.Text("lbIntro", Intro, Theme.FontCaption, Theme.Text));
        intro.HorizontalAlignment = HorizontalAlignment.Left;
        intro.VerticalAlignment = VerticalAlignment.Top;
        intro.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(600, 76));
        intro.Pivot = new Vector2(0.5f, 0);

        rowStorage = AddRow(new ConsentChoiceRow("rowStorage", StorageTitle, StorageDetail), 0);
        rowUserData = AddRow(new ConsentChoiceRow("rowUserData", UserDataTitle, UserDataDetail), 1);
        rowPersonalization = AddRow(new ConsentChoiceRow("rowPersonalization", PersonalizationTitle, PersonalizationDetail), 2);

        buttonRejectAll = AddButton(PopupStyle.SecondaryButton("buttonRejectAll", "Reject all", 190), -205, () => Answer(ConsentChoices.RejectAll));
        // Current is read when the button is pressed, so the answer is the switches' state at that
        // moment; the other two buttons pass fixed answers and leave the switches as they are.
        buttonSave = AddButton(PopupStyle.SecondaryButton("buttonSave", "Save choices", 190), 0, () => Answer(Current));
        buttonAcceptAll = AddButton(PopupStyle.PrimaryButton("buttonAcceptAll", "Accept all", 190), 205, () => Answer(ConsentChoices.AcceptAll));
        SetActive(false);
    }

    /// <summary>Raised with the player's answer when the form has closed.</summary>
    public event Action<ConsentChoices>? Answered;

    /// <summary>
    /// Turns false as soon as an answer is given, while the card is still animating out and the
    /// node is still active.
    /// </summary>
    public bool IsShown => ActiveSelf && !answering;

    /// <summary>The choices as the switches stand now.</summary>
    public ConsentChoices Current => new(rowStorage.IsOn, rowUserData.IsOn, rowPersonalization.IsOn);

    /// <summary>Shows the form with the switches at <paramref name="choices"/> (all off for a first answer).</summary>
    public void Show(ConsentChoices? choices)
    {
        // Null starts every switch off, so saving without touching anything equals rejecting all.
        var start = choices ?? ConsentChoices.RejectAll;
        rowStorage.IsOn = start.AdStorage;
        rowUserData.IsOn = start.AdUserData;
        rowPersonalization.IsOn = start.AdPersonalization;
        // Without this reset a second showing would ignore all three buttons, because the previous
        // answer left the flag set.
        answering = false;
        SetAsLastSibling();
        // Scaled to zero before the node becomes active, so the card doesn't appear at full size
        // ahead of its pop-in.
        card.LocalScale = Vector2.Zero;
        SetActive(true);
        pop.In();
        SoundManager.PlayCardPickup();
    }

    private void Answer(ConsentChoices choices)
    {
        // Drops further presses during the closing animation; a quick "Reject all" then "Accept
        // all" yields only the rejection.
        if (answering) return;
        answering = true;
        SoundManager.PlayButtonClicked();
        pop.Out(() =>
        {
            // Hidden before the event is raised, so a listener that calls Show again isn't undone
            // by a later SetActive(false).
            SetActive(false);
            Answered?.Invoke(choices);
        });
    }

    private ConsentChoiceRow AddRow(ConsentChoiceRow row, int index)
    {
        card.AddChild(row);
        // Rows start at 212, 306 and 400 from the card's top; at 84 high they leave gaps of 10,
        // and the last ends at 484 of the card's 616.
        row.Place(new Vector2(0.5f, 0), new Vector2(0, 212 + index * 94), ConsentChoiceRow.RowSize);
        row.Pivot = new Vector2(0.5f, 0);
        return row;
    }

    private Button AddButton(Button button, float x, Action onClick)
    {
        card.AddChild(button);
        // Offsets of -205, 0 and 205 with a width of 190 leave gaps of 15 and span 600, the same
        // width as the rows.
        button.Place(new Vector2(0.5f, 1), new Vector2(x, -36), new Vector2(190, Theme.ButtonHeight));
        button.Pivot = new Vector2(0.5f, 1);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
