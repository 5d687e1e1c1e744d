/*
 * Shows one credit as a card of fixed height whose width comes from its container. The constructor
 * creates the nodes and places all that does not depend on the licence text. The pill and the
 * address beside it get provisional sizes there, and OnLayout replaces them from the label's width
 * on each layout pass.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Credits;

/// <summary>One credited source: a coloured initial, its name and what the app takes from it, its author, its licence on a pill and its address.</summary>
public sealed class CreditCard : Image
{
    public const float CardHeight = 132f;

    public CreditCard(CreditInfo credit, Color tint) : base($"Credit {credit.Name}")
    {
        Credit = credit;
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusLarge;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlurSmall;
        ShadowOffset = new Vector2(0, 4);
        // The width of 0 is left for the parent to settle; a VerticalStack stretches the card and
        // keeps this height.
        SizeDelta = new Vector2(0, CardHeight);
        RaycastTarget = false;

        var badge = AddChild(new Image("Badge") { Color = tint, CornerRadius = 18, RaycastTarget = false });
        badge.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(64, 64));
        // The name must not be empty, because taking its first character would throw.
        var initial = badge.AddChild(new Label(credit.Name[..1].ToUpperInvariant(), 34, Theme.TextOnAccent, bold: true));
        initial.Fill();

        var name = AddChild(new Label(credit.Name, 26, Theme.TextStrong, bold: true) { FitWidth = true });
        // The text column starts at 114: the badge's inset of 26, its width of 64 and a gap of 24.
        name.Place(Vector2.Zero, new Vector2(114, 20), new Vector2(100, 34));

        var what = AddChild(new Label(credit.What, Theme.FontSmall, Theme.TextMuted, bold: true) { HorizontalAlignment = HorizontalAlignment.Right });
        what.AnchorMin = new Vector2(0, 0);
        what.AnchorMax = new Vector2(1, 0);
        what.Pivot = new Vector2(1, 0);
        // Pinned by its right edge, 28 inside the card; in a card 1000 wide it runs from 372 to
        // 972.
        what.SizeDelta = new Vector2(-400, 30);
        what.AnchoredPosition = new Vector2(-28, 24);

        var author = AddChild(new Label(credit.Author, Theme.FontCaption, Theme.Text) { HorizontalAlignment = HorizontalAlignment.Left });
        author.AnchorMin = new Vector2(0, 0);
        author.AnchorMax = new Vector2(1, 0);
        author.Pivot = Vector2.Zero;
        author.SizeDelta = new Vector2(-142, 26);
        author.AnchoredPosition = new Vector2(114, 56);

        var license = AddChild(new Image("Licence") { Color = Theme.SuccessSoft, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        var licenseText = license.AddChild(new Label(credit.License, Theme.FontSmall, Theme.Hex(0x23896A), bold: true) { FitWidth = true });
        licenseText.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(100, 24));
        LicenseLabel = licenseText;
        license.Place(Vector2.Zero, new Vector2(114, 90), new Vector2(120, 28));
        LicensePill = license;

        // A credit with an empty address gets no label, so UrlLabel stays null and OnLayout has
        // only the pill to size.
        if (credit.Url.Length > 0)
        {
            var url = AddChild(new Label(credit.Url, Theme.FontSmall, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
            url.AnchorMin = new Vector2(0, 0);
            url.AnchorMax = new Vector2(1, 0);
            url.Pivot = Vector2.Zero;
            url.SizeDelta = new Vector2(-520, 28);
            url.AnchoredPosition = new Vector2(250, 90);
            UrlLabel = url;
        }
    }

    public CreditInfo Credit { get; }

    private Label LicenseLabel { get; }
    private Image LicensePill { get; }
    private Label? UrlLabel { get; }

    protected override void OnLayout()
    {
        // The 28 is the label's inset of 14 on both sides. A licence text 100 wide gives a pill of
        // 128, so the address starts at 258 (114 + 128 + 16) and ends 28 before the card's right
        // edge.
        float pill = LicenseLabel.Width + 28;
        LicensePill.SizeDelta = new Vector2(pill, 28);
        if (UrlLabel is { } url)
        {
            url.AnchoredPosition = new Vector2(114 + pill + 16, 90);
            url.SizeDelta = new Vector2(-(114 + pill + 16 + 28), 28);
        }
    }
}
