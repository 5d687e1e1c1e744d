/*
 * Lists the credits in a scrolling column built once, in the constructor. The thank-you text comes
 * first, then a card for each credit in the given order, followed by its artist list if it has
 * one. The stack positions these children and works out its own height, which OnLayout turns into
 * the scrollable height.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Credits;

/// <summary>
/// The credits panel: a thank-you line and one card per credited source (the artwork sets of the built-in
/// library and the typeface), scrolling when they do not fit. It fills its parent.
/// </summary>
public sealed class CreditsPanel : UINode
{
    private const float SideMargin = 44f;

    private readonly VerticalStack _stack;
    /// <summary>
    /// Holds the cards alone, without the artist lists between them, so index i here matches index
    /// i of the credits.
    /// </summary>
    private readonly List<CreditCard> _cards = new();

    public CreditsPanel(IReadOnlyList<CreditInfo> credits) : base("CreditsPanel")
    {
        Fill();
        Scroll = AddChild(new ScrollView("Credits scroll") { ContentFillsWidth = true, ScrollbarColor = Theme.TextMuted.WithAlpha(0.45f) });
        Scroll.Fill();
        _stack = Scroll.Content.AddChild(new VerticalStack(16, "Credits") { Padding = 8 });
        _stack.SizeDelta = new Vector2(-2 * SideMargin, 0);
        _stack.AnchoredPosition = new Vector2(SideMargin, 0);

        var thanks = _stack.AddChild(new Label(
            "The pictures of the built-in library are made from these open artwork sets, and every text is set in Nunito. Thank you to their authors.",
            20f, Theme.Text)
        {
            Wrap = true,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            SizeDelta = new Vector2(0, 52),
        });
        thanks.Name = "Thanks";

        // The tints repeat when there are more than five credits: the sixth card, at index 5, gets
        // the accent colour again.
        Color[] tints = [Theme.Accent, Theme.Hex(0x7C83FD), Theme.Success, Theme.Gold, Theme.Hex(0xC58BE8)];
        for (int i = 0; i < credits.Count; i++)
        {
            _cards.Add(_stack.AddChild(new CreditCard(credits[i], tints[i % tints.Length])));
            // Added straight after its card, since the stack places children in the order they
            // were added.
            if (credits[i].Artists.Count > 0)
                _stack.AddChild(ArtistList(credits[i]));
        }
    }

    public ScrollView Scroll { get; }

    // Every artist of a many-artist set, named once, below the set's card.
    private static Label ArtistList(CreditInfo credit) => new(
        $"Artists of the {credit.Name}: {string.Join(" · ", credit.Artists)}.", Theme.FontCaption, Theme.Text)
    {
        Name = $"Artists {credit.Name}",
        Wrap = true,
        FitHeight = true,
        HorizontalAlignment = HorizontalAlignment.Left,
        VerticalAlignment = VerticalAlignment.Top,
    };

    public IReadOnlyList<CreditCard> Cards => _cards;

    /// <summary>
    /// Only the height is set, as the content's width follows the view. The extra 40 leaves room
    /// below the last child: a stack 960 high gives 1000.
    /// </summary>
    protected override void OnLayout() =>
        Scroll.ContentSize = new Vector2(Scroll.ContentSize.X, _stack.Height + 40);
}
