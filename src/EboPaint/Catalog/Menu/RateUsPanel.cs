/*
 * Builds the rate prompt's card once and leaves it hidden; the button clicks are wired up by the
 * menu controller. The card and its close button start at scale zero, so whoever opens the panel
 * must activate it and then scale up both, the card first.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Catalog.Menu;

/// <summary>The rate prompt: five stars, a rate button that opens the store page, "don't ask again", and a close button that pops in last.</summary>
public sealed class RateUsPanel : UINode
{
    public const string TitleText = "Enjoying Ebo Paint?";
    public const string BodyText = "A few stars from you help other painters find us.";
    public const string RateNowText = "RATE NOW";
    public const string DontAskText = "Don't ask again";

    public RateUsPanel() : base("pnlRateUs")
    {
        Fill();
        card = FitScale.Wrap(this, PopupStyle.Card("card", new Vector2(520, 430)));
        for (int i = 0; i < 5; i++)
        {
            var star = card.AddChild(new Icon(IconKind.Star, Theme.Gold, $"star{i}"));
            // Centres the row on the middle star: i - 2 gives x offsets of -124, -62, 0, 62 and
            // 124, with 8 between stars 54 wide.
            star.Place(new Vector2(0.5f, 0), new Vector2((i - 2) * 62, 44), new Vector2(54, 54));
            star.Pivot = new Vector2(0.5f, 0);
        }
        var title = card.AddChild(new Label(TitleText, Theme.FontHeading + 2, Theme.TextStrong, bold: true));
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(460, 44));
        title.Pivot = new Vector2(0.5f, 0);
        var body = card.AddChild(PopupStyle.Text("lbBody", BodyText, Theme.FontBody - 2, Theme.Text));
        body.Place(new Vector2(0.5f, 0), new Vector2(0, 176), new Vector2(420, 64));
        body.Pivot = new Vector2(0.5f, 0);
        btnRateNow = card.AddChild(PopupStyle.PrimaryButton("btnRateNow", RateNowText, 260));
        // Anchored to the card's bottom and keeping the size its style gave it. Its lower edge is
        // 104 up, which leaves 20 above the button below, whose top is at 32 + 52 = 84.
        btnRateNow.Place(new Vector2(0.5f, 1), new Vector2(0, -104), btnRateNow.SizeDelta);
        btnRateNow.Pivot = new Vector2(0.5f, 1);
        btnDontAsk = card.AddChild(new Button("btnDontAsk") { Color = Engine.Mathx.Color.Clear, HoverColor = Theme.PanelSoft, CornerRadius = Theme.RadiusPill });
        btnDontAsk.AddLabel(DontAskText, Theme.FontCaption, Theme.TextMuted, bold: true);
        btnDontAsk.Place(new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(260, 52));
        btnDontAsk.Pivot = new Vector2(0.5f, 1);
        btnCloseRateUsDialog = card.AddChild(PopupStyle.CloseButton("btnCloseRateUsDialog"));
        // Has its own zero scale besides the card's, so it stays invisible while the card grows
        // and can appear after it.
        btnCloseRateUsDialog.LocalScale = Vector2.Zero;
        card.LocalScale = Vector2.Zero;
        SetActive(false);
    }

    public readonly Image card;
    public readonly Button btnRateNow;
    public readonly Button btnDontAsk;
    public readonly Button btnCloseRateUsDialog;
}
