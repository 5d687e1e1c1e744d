/*
 * Drives a horizontal card strip through real frames and checks its layout, which cards it makes
 * and shows, and how it reacts to dragging, the wheel, removal, switching and stopping. The nested
 * Strip hosts the view and is its delegate, supplying sizes and cards and recording each card
 * made. Every entry's data is its starting number, which stays with the card while positions shift
 * after a removal. The content's x is the negative of the scroll offset, and the window of live
 * cards is the view widened by a margin on both sides.
 */
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.UI;
using EboPaint.Widgets;

namespace EboPaint.Tests.Widgets;

public class HScrollViewTests
{
    /// <summary>
    /// A 1000-unit strip at (100, 500) with padding 20, spacing 16, 180-unit cards and a 100-unit margin: entry i
    /// spans 20 + 196 i to 200 + 196 i, and 30 entries make the content 5904 wide.
    /// </summary>
    private sealed class Strip : HScrollViewDelegate
    {
        /// <summary>
        /// The order matters: the delegate is set before the fill because widths and cards come
        /// from it, and a frame runs before the fill so that the view has its size. The frame after
        /// the fill lets the first window's cards appear.
        /// </summary>
        public Strip(int count = 30, Func<int, Size>? sizes = null, float frameSeconds = 1f / 60f)
        {
            Sizes = sizes ?? (_ => new Size(180, 180));
            Ui = new WidgetHost(frameSeconds);
            View = Ui.Canvas.AddChild(new HScrollViewController("strip")
            {
                paddingLeft = 20,
                paddingRight = 20,
                itemSpacing = 16,
                itemHeight = 180,
                extendViewPort = 100,
            });
            View.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(1000, 200));
            View.hscrollViewDelegate = this;
            Ui.Step();
            View.PrepareListGameData(Enumerable.Range(0, count).ToList());
            Ui.Step();
        }

        public WidgetHost Ui { get; }
        public HScrollViewController View { get; }
        public Func<int, Size> Sizes { get; }
        public List<Card> Created { get; } = new();

        /// <summary>
        /// Goes by the number the entry started with, not its present position, and throws if that
        /// entry has no card or more than one.
        /// </summary>
        public Card CardOf(int item) => Created.Single(c => c.Item == item);
        public bool IsShown(int item) => Created.Any(c => c.Item == item && c.IsActive() && !c.IsDestroyed);

        /// <summary>Scrolls by dragging the strip <paramref name="distance"/> units to the left over half a second, then lets it settle.</summary>
        public void DragLeft(float distance)
        {
            var from = new Vector2(1000, 600);
            Ui.Press(from);
            Ui.Glide(from, from - new Vector2(distance, 0), 0.5f);
            // The pause before the release lets the drag's speed die down, so the strip is not
            // flung on.
            Ui.Wait(0.2f);
            Ui.Release(from - new Vector2(distance, 0));
            Ui.Wait(0.5f);
        }

        public IHScrollCard CreateCell(UINode parent, HScrollItemPosition itemPosition)
        {
            var card = parent.AddChild(new Card((int)itemPosition.gameData!));
            itemPosition.Place(card);
            Created.Add(card);
            return card;
        }

        public Size GetCellPreferedSize(object dataItem) => Sizes((int)dataItem);
        public void OnItemSelected(int itemIndex, UINode cardObject) { }
        public void OnScroll(float delta) { }
    }

    /// <summary>
    /// Counts the calls it gets, so tests can tell a card bound or stopped once from one handled
    /// twice.
    /// </summary>
    internal sealed class Card(int item) : UINode($"card {item}"), IHScrollCard
    {
        public int Item { get; } = item;
        public bool Selected { get; private set; }
        public int Binds { get; private set; }
        public int Stops { get; private set; }

        public void BindUI(ItemClickedDelegate? itemClickedDelegate) => Binds++;
        public UINode GetCardObject() => this;
        public void Show() => SetActive(true);
        public void Hide() => SetActive(false);
        public bool IsActive() => ActiveSelf;
        public void SetSelected(bool isSelected) => Selected = isSelected;
        public Size GetCellSize() => new((int)Width, (int)Height);
        public void StopMotion() => Stops++;
    }

    /// <summary>
    /// Left edge of a position in the default strip. After a removal it still holds for positions,
    /// so original entry 3 moves to Left(2) once entry 2 is gone.
    /// </summary>
    private static float Left(int entry) => 20 + 196 * entry;

    [Fact]
    public void Entries_are_laid_out_from_their_preferred_sizes_and_the_first_window_s_cards_are_made()
    {
        // Widths are width × 180 / height: 7 × 180 / 3 = 420 and 90 × 180 / 200 = 81, while a
        // height of 0 gives width 0 instead of a division error. The empty entry still takes its
        // spacing, so entry 4 starts at 1028 + 0 + 16 = 1044.
        var sizes = new[] { new Size(180, 180), new Size(360, 180), new Size(7, 3), new Size(100, 0), new Size(90, 200), new Size(180, 180) };
        var strip = new Strip(sizes.Length, i => sizes[i]);
        var view = strip.View;

        Assert.Equal(new[] { 180, 360, 420, 0, 81, 180 }, view.itemPositions.Select(e => e.width));
        Assert.Equal(new[] { 20, 216, 592, 1028, 1044, 1141 }, view.itemPositions.Select(e => e.Left));
        Assert.All(view.itemPositions, e => Assert.Equal((-90, 90), ((int)e.minOffset.Y, (int)e.maxOffset.Y)));
        Assert.Equal(1141 + 180 + 20, view.ContentWidth);
        Assert.Equal((1000, 200), (view.viewPortWidth, view.viewPortHeight));
        // The first window runs to 1100: every entry but the last starts inside it.
        Assert.Equal((-100, 1100), (view.minVisibleX, view.maxVisibleX));
        Assert.Equal((0, 4), (view.firstVisibleIndex, view.lastVisibleIndex));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, strip.Created.Select(c => c.Item));
        // The cards are centred vertically in the strip: its middle is at 500 + 100 = 600 and a
        // card begins 90 above that.
        Assert.Equal(new Vector2(100 + 216, 600 - 90), strip.CardOf(1).ScreenRect.Position);
        Assert.True(view.enableScroll);
        Assert.True(view.scrollRect.Horizontal);
    }

    /// <summary>
    /// The left edge is offset - 100 and the right edge lies 1200 further on, the 1000 of the view
    /// plus two margins. 250.5 gives 150.5, which becomes 151, and 151 + 1200 = 1351. 4904 is the
    /// furthest offset, 5904 - 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, -100, 1100)]
    [InlineData(50f, -50, 1150)]
    [InlineData(250.5f, 151, 1351)]
    [InlineData(4904f, 4804, 6004)]
    public void The_window_is_the_view_widened_by_the_margin_and_never_starts_before_minus_the_margin(float offset, int min, int max)
    {
        var strip = new Strip();
        strip.View.scrollRect.ScrollTo(new Vector2(offset, 0));
        // Asked for directly, because content that is set in place without speed does not refresh
        // the window by itself.
        strip.View.RecomputeWindow();
        Assert.Equal((min, max), (strip.View.minVisibleX, strip.View.maxVisibleX));
    }

    [Fact]
    public void Content_moved_below_a_tenth_of_a_unit_per_second_changes_nothing()
    {
        var strip = new Strip();
        // The content jumps to its new place with no speed, so the window and the six cards from
        // the fill stay as they were, although entries 0 to 5 are now out of view.
        strip.View.scrollRect.ScrollTo(new Vector2(2000, 0));
        strip.Ui.Wait(0.5f);

        Assert.Equal(-2000, strip.View.ContentX);
        Assert.Equal((0, 5), (strip.View.firstVisibleIndex, strip.View.lastVisibleIndex));
        Assert.Equal(6, strip.Created.Count);
    }

    [Fact]
    public void Scrolling_makes_the_cards_coming_in_hides_those_gone_out_and_shows_them_again_on_the_way_back()
    {
        var strip = new Strip();
        strip.DragLeft(800);
        float x = strip.View.ContentX;
        Assert.InRange(x, -900, -700);

        // Every entry overlapping the window has a shown card; those left of it are hidden, none beyond it made.
        strip.View.RecomputeWindow();
        for (int i = 0; i < 30; i++)
        {
            bool inWindow = Left(i) + 180 >= strip.View.minVisibleX && Left(i) <= strip.View.maxVisibleX;
            Assert.True(inWindow == strip.IsShown(i), $"entry {i} at content x {x}");
        }
        // Even at the shortest accepted distance of 700 the window starts at 600, past the right
        // edges of entries 0 to 2 at 200, 396 and 592.
        Assert.True(strip.Created.Count(c => !c.IsActive()) >= 2);
        int made = strip.Created.Count;

        strip.View.scrollRect.ScrollTo(Vector2.Zero, animated: true);
        strip.Ui.Wait(1f);
        Assert.Equal(made, strip.Created.Count);
        Assert.All(Enumerable.Range(0, 6), i => Assert.True(strip.IsShown(i)));
        Assert.Equal(0, strip.View.firstVisibleIndex);
    }

    [Fact]
    public void The_plain_wheel_over_the_strip_scrolls_it_sideways_by_about_a_card_a_notch()
    {
        var strip = new Strip();
        strip.Ui.Host.Wheel(-3, new Vector2(600, 600));
        strip.Ui.Wait(1f);

        // One notch is a card and its spacing, 180 + 16. After three notches the window ends at
        // 588 + 1100 = 1688, so entry 8 at 1588 has come in.
        Assert.Equal(-3 * 196, strip.View.ContentX, 1);
        Assert.True(strip.IsShown(8));
    }

    [Fact]
    public void Removing_the_last_card_of_a_fully_scrolled_strip_slides_the_content_back_so_no_gap_shows()
    {
        var strip = new Strip();
        strip.View.ImmediatlySwitchItemAtIndex(29);
        Assert.Equal(-4904, strip.View.ContentX);
        var last = strip.CardOf(29);

        // The content has to move from 4904 to 5708 - 1000 = 4708. Partway through, the content
        // slides and the card shrinks while the old width still stands; width, card and indexes
        // are brought up to date at the end.
        strip.View.RemoveCardAtIndex(29);
        strip.Ui.Wait(0.15f);
        Assert.InRange(strip.View.ContentX, -4904 + 1, -4708 - 1);
        Assert.InRange(last.LocalScale.X, 0.01f, 0.99f);
        Assert.Equal(5904, strip.View.ContentWidth);

        strip.Ui.Wait(0.2f);
        Assert.Equal(-4708, strip.View.ContentX, 1);
        Assert.Equal(5708, strip.View.ContentWidth);
        // The content's right edge lies exactly on the view's, so there is no gap after the last
        // card.
        Assert.Equal(1000, strip.View.ContentX + strip.View.ContentWidth, 1);
        Assert.True(last.IsDestroyed);
        Assert.Equal(29, strip.View.GetCardCount());
        Assert.Equal(28, strip.View.lastVisibleIndex);
    }

    [Fact]
    public void After_an_animated_removal_the_cards_sliding_into_the_window_are_made_0_3_seconds_later()
    {
        var strip = new Strip();
        var second = strip.CardOf(1);
        strip.View.RemoveCardAtIndex(0);

        // Entry 6 now starts at 1000, inside the window, but the strip settles only once the cards have slid.
        strip.Ui.Wait(0.2f);
        Assert.DoesNotContain(strip.Created, c => c.Item == 6);
        Assert.NotEqual(20, second.AnchoredPosition.X);

        strip.Ui.Wait(0.15f);
        Assert.True(strip.IsShown(6));
        Assert.Equal(1, strip.CardOf(6).Binds);
        Assert.Equal(20, second.AnchoredPosition.X, 2);
        // Positions are numbered again from 0 after the removal, while each card keeps the number
        // it was made with.
        Assert.Equal(new[] { 0, 1, 2 }, strip.View.itemPositions.Take(3).Select(e => e.itemIndex));
        Assert.Equal(5708, strip.View.ContentWidth);
    }

    [Fact]
    public void The_cards_after_a_removed_one_slide_with_an_overshoot()
    {
        var strip = new Strip();
        var second = strip.CardOf(1);
        float lowest = float.MaxValue;
        strip.View.RemoveCardAtIndex(0);
        // Samples the card during the slide, since its final place of 20 would not reveal that it
        // went past it. It has to go at least 5 units too far.
        strip.Ui.Over(0.35f, _ => lowest = MathF.Min(lowest, second.AnchoredPosition.X));
        Assert.True(lowest < 20 - 5, $"lowest {lowest}");
    }

    [Fact]
    public void Removing_at_once_lays_the_strip_out_again_and_settles_the_cards_in_the_same_frame()
    {
        var strip = new Strip();
        var third = strip.CardOf(3);
        // No frame is stepped before the checks: destroying the card, moving the others and making
        // entry 6, which now starts at 1000, all happen within the call.
        strip.View.ImmediatlyRemoveCard(strip.CardOf(2));

        Assert.True(strip.Created.Single(c => c.Item == 2).IsDestroyed);
        Assert.Equal(Left(2), third.AnchoredPosition.X);
        Assert.Equal(new[] { 0, 1, 3, 4 }, strip.View.itemPositions.Take(4).Select(e => (int)e.gameData!));
        Assert.Equal(5708, strip.View.ContentWidth);
        Assert.True(strip.IsShown(6));

        // A card the strip does not hold, an index past the end and a negative index are each
        // ignored, and the count stays at 29.
        strip.View.RemoveCard(new Card(99));
        strip.View.RemoveCardAtIndex(40);
        strip.View.ImmediatlyRemoveCardAtIndex(-1);
        Assert.Equal(29, strip.View.GetCardCount());
    }

    /// <summary>
    /// The offset puts the entry's middle at the view's middle, 500, and is kept between 0 and
    /// 4904. Entry 10 gives 1980 + 90 - 500 = 1570. Entry 1 would need -194 and stays at 0; entry
    /// 29 would need 5294 and stops at 4904.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(10, -(20 + 1960 + 90 - 500))]
    [InlineData(29, -4904f)]
    public void Switching_centres_the_entry_within_the_ends_and_selects_its_card_alone(int entry, float contentX)
    {
        var strip = new Strip();
        strip.View.ImmediatlySwitchItemAtIndex(entry);

        Assert.Equal(contentX, strip.View.ContentX, 1);
        var shown = strip.Created.Where(c => c.IsActive()).ToList();
        // Single covers both sides: a card must be selected, and no other shown card may be.
        Assert.Single(shown, c => c.Selected);
        Assert.True(strip.CardOf(entry).Selected);
        Assert.True(strip.View.enableScroll);
        for (int i = strip.View.firstVisibleIndex; i <= strip.View.lastVisibleIndex; i++) Assert.True(strip.IsShown(i));
    }

    [Fact]
    public void Switching_to_the_one_entry_that_overlaps_the_window_shows_and_selects_it()
    {
        // Each entry is wider than the whole window. Entry 2 runs from 4852 to 7252 and the window
        // from 5552 to 6552, so neither of its edges is inside; the overlap alone has to be enough
        // to show it.
        var strip = new Strip(4, _ => new Size(2400, 180));
        strip.View.extendViewPort = 0;
        strip.View.ImmediatlySwitchItemAtIndex(2);

        Assert.Equal((2, 2), (strip.View.firstVisibleIndex, strip.View.lastVisibleIndex));
        Assert.True(strip.IsShown(2));
        Assert.True(strip.CardOf(2).Selected);
        Assert.All(strip.Created.Where(c => c.Item != 2), c => Assert.False(c.IsActive()));
    }

    [Fact]
    public void The_first_card_wholly_inside_the_padded_window_is_found_and_made_when_missing()
    {
        var strip = new Strip();
        // The first window of -100 to 1100 shrinks to 20 to 980, and entry 0 starts at exactly 20,
        // so a card touching the edge counts as inside.
        Assert.Same(strip.CardOf(0), strip.View.GetFirstCardVisibleInRect());
        Assert.Same(strip.CardOf(0), strip.View.GetFirstVisibleCard());

        // This jump makes no cards by itself, so the lookup has to refresh the window and create
        // the card it returns. Entry 9 starts at 1784, before the shrunk window's 1920, and is
        // passed over.
        strip.View.scrollRect.ScrollTo(new Vector2(1900, 0));
        var found = strip.View.GetFirstCardVisibleInRect();
        // The window is [1800, 3000], shrunk by 120 each side: entry 10 (1980 to 2160) is the first wholly inside.
        Assert.Same(strip.CardOf(10), found);
        Assert.Same(strip.CardOf(10), strip.View.GetCardAtIndex(10));
        Assert.Null(strip.View.GetCardAtIndex(30));
    }

    [Fact]
    public void Without_a_delegate_entries_take_no_width_and_no_card_is_made()
    {
        var ui = new WidgetHost();
        var view = ui.Canvas.AddChild(new HScrollViewController { paddingLeft = 10, paddingRight = 30 });
        view.Place(Vector2.Zero, Vector2.Zero, new Vector2(500, 200));
        ui.Step();
        // With nobody to ask for sizes or cards, the entries are still listed but have width 0 and
        // no cell, and the lookup gives null instead of failing.
        view.PrepareListGameData(new[] { "a", "b" });
        ui.Step();

        Assert.All(view.itemPositions, e => Assert.Equal(0, e.width));
        Assert.All(view.itemPositions, e => Assert.Null(e.cell));
        Assert.Null(view.GetFirstVisibleCard());
    }

    [Fact]
    public void Stopping_asks_every_card_to_stop_and_ends_a_fling()
    {
        var strip = new Strip();
        var from = new Vector2(1000, 600);
        strip.Ui.Press(from);
        strip.Ui.Glide(from, from - new Vector2(400, 0), 0.1f);
        // Released straight after a quick glide, without the pause DragLeft makes, so the strip
        // keeps moving and there is a fling to stop.
        strip.Ui.Release(from - new Vector2(400, 0));
        strip.Ui.Step(2);
        Assert.True(strip.View.scrollRect.IsMoving);

        // After both calls the content must stay where it is for half a second, and each card,
        // hidden or shown, must have been told to stop exactly once.
        strip.View.StopScrolling();
        strip.View.StopAllMotion();
        float x = strip.View.ContentX;
        strip.Ui.Wait(0.5f);
        Assert.Equal(x, strip.View.ContentX, 1);
        Assert.All(strip.Created, c => Assert.Equal(1, c.Stops));
    }
}
