/*
 * Drives a multi-column, vertically scrolling card list through real frames and checks its layout,
 * which cards exist, when their pictures load, and how it scrolls, appends, clears and lays itself
 * out again. The nested Grid hosts the view and acts as its delegate: the view asks it for sizes
 * and cells, and it records every card, selection and scroll step for the assertions. Slot offsets
 * are negative downwards while the scroll offset grows downwards, so an expected position is
 * usually a sum of both. Most tests fill the grid, move it by pointer, key or jump, then compare
 * the shown cards with a window computed by hand.
 */
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Input;
using EboPaint.Engine.UI;
using EboPaint.Widgets.Collection;

namespace EboPaint.Tests.Widgets;

public class CollectionViewTests
{
    /// <summary>
    /// A grid 1080 wide and 600 tall at the canvas's top-left, two columns of 450 with 60 between them (so they start at
    /// 60 and 570), 20 between cards, a top padding of 100, 40 below the last card and a margin of 200 around the view.
    /// </summary>
    private sealed class Grid : CollectionViewDelegate
    {
        /// <summary>
        /// The grid is set as delegate before any fill, since the view gets its sizes and cells
        /// from it. One frame runs here, so a test starts with a view that has been through a step.
        /// </summary>
        public Grid(float frameSeconds = 1f / 60f, int columns = 2, int width = 1080)
        {
            Ui = new WidgetHost(frameSeconds);
            View = Ui.Canvas.AddChild(new CollectionViewController("grid")
            {
                columnWidth = 450,
                columnSpacing = 60,
                verticalSpacing = 20,
                paddingBottom = 40,
                extendViewPort = 200,
                offsetClientSizeTop = 10,
                offsetClientSizeBottom = 10,
                columnCount = columns,
            });
            View.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 600));
            View.Pivot = Vector2.Zero;
            View.collectionViewDelegate = this;
            Ui.Step();
        }

        public WidgetHost Ui { get; }
        public CollectionViewController View { get; }
        public List<Cell> Created { get; } = new();
        public List<(int Index, UINode View)> Selected { get; } = new();
        public List<float> Scrolls { get; } = new();

        /// <summary>
        /// Single throws when an item has no card or has two, so each lookup also checks that the
        /// card was made just once.
        /// </summary>
        public Cell CellOf(int item) => Created.Single(c => c.Item == item);
        /// <summary>
        /// An item whose card was never made counts as not shown, the same as a hidden or destroyed
        /// one.
        /// </summary>
        public bool IsShown(int item) => Created.Any(c => c.Item == item && c.IsActive() && !c.Destroyed);

        /// <summary>
        /// The card is stamped with the current frame, which the fling test compares with the frame
        /// of its first picture load. Cards stay in Created after they are hidden or destroyed, so
        /// its count tells how many were ever made.
        /// </summary>
        public ICollectionViewCell CreateCell(UINode parent, ItemPosition itemPosition)
        {
            var cell = parent.AddChild(new Cell(itemPosition.itemIndex, Ui.Host.FrameCount()));
            itemPosition.Place(cell);
            Created.Add(cell);
            return cell;
        }

        /// <summary>
        /// Data that is no artwork gets 1 × 1, a square, and so becomes 450 tall in a 450-wide
        /// column.
        /// </summary>
        public Size GetCellPreferedSize(object dataItem) => dataItem is GameData g ? new Size(g.width, g.height) : new Size(1, 1);
        public void OnItemSelected(int itemIndex, UINode view) => Selected.Add((itemIndex, view));
        public void OnScroll(float delta) => Scrolls.Add(delta);
    }

    /// <summary>
    /// A bare card that counts picture loads and remembers when it was made, first loaded and
    /// destroyed.
    /// </summary>
    internal sealed class Cell(int item, long madeAt) : UINode($"cell {item}"), ICollectionViewCell
    {
        private ItemClickedDelegate? _callback;

        public int Item { get; } = item;
        public long MadeAt { get; } = madeAt;
        public int Loads { get; private set; }
        public long? FirstLoadAt { get; private set; }
        public bool Destroyed { get; private set; }

        public void BindUI(ItemClickedDelegate callback) => _callback = callback;
        public UINode GetView() => this;
        public void Clean() { }
        /// <summary>
        /// This hides the base method rather than overriding it: a call through a UINode reference
        /// runs the base version and leaves Destroyed false. The clearing test depends on the flag
        /// being set.
        /// </summary>
        public new void Destroy()
        {
            Destroyed = true;
            base.Destroy();
        }
        public void LoadSprites()
        {
            Loads++;
            // Only the first load sets the frame; later ones just raise Loads. A card without a
            // host records -1, which is earlier than any frame it was made in.
            FirstLoadAt ??= Host?.FrameCount() ?? -1;
        }
        public Size GetCellSize() => new((int)Width, (int)Height);
        public void Show() => SetActive(true);
        public void Hide() => SetActive(false);
        public bool IsActive() => ActiveSelf;
        public void Refresh() { }
        /// <summary>
        /// The offset of 1000 keeps keys apart from item indexes, so a search that mixed the two up
        /// would fail.
        /// </summary>
        public int GetKey() => 1000 + Item;
        /// <summary>
        /// Passes no view, yet the tap test expects the card itself in Selected, so the view has to
        /// supply it.
        /// </summary>
        public void Tap() => _callback?.Invoke(Item, null);
    }

    /// <summary>
    /// Only the proportion matters to the layout: the card height is height × column width / width.
    /// </summary>
    private static GameData Art(int width, int height) => new() { width = width, height = height };

    /// <summary>Square artworks: every card 450 tall, 470 a row with the spacing.</summary>
    private static List<GameData> Squares(int count) => Enumerable.Range(0, count).Select(_ => Art(1000, 1000)).ToList();

    [Fact]
    public void Items_go_to_the_shortest_column_the_left_one_on_a_tie_with_heights_from_their_proportions()
    {
        var grid = new Grid();
        // Both columns start level, so item 0 goes left and item 1 right, where it runs from -100
        // to -1000 and the next slot would start at -1020. The left column stays shorter for items
        // 2, 3 and 4: its next slots start at -420, -440 and -910. After item 4 it would continue
        // at -1065, so item 5 goes right.
        var items = new object[] { Art(900, 600), Art(450, 900), Art(0, 500), Art(1000, 1000), Art(333, 100), "not an artwork" };
        grid.View.PrepareListGameData(items, topPadding: 100);

        var columns = grid.View.collectionViewColumns;
        Assert.Equal(new[] { 60f, 570f }, columns.Select(c => c.startPositionX));
        var slots = columns.SelectMany(c => c.itemPositions).OrderBy(s => s.itemIndex).ToList();
        // Heights: 600 × 450 / 900, 900 × 450 / 450, 0 for a zero width, 450, 100 × 450 / 333 truncated, 1 × 450 / 1.
        Assert.Equal(new[] { 300, 900, 0, 450, 135, 450 }, slots.Select(s => s.height));
        Assert.Equal(new[] { 0, 1, 0, 0, 0, 1 }, slots.Select(s => s.columnIndex));
        // Column 0: -100 down to -400; then the zero-height card at -420; then -440 to -890; then -910 to -1045.
        Assert.Equal(new[] { -100f, -100f, -420f, -440f, -910f, -1020f }, slots.Select(s => s.maxOffset.Y));
        Assert.Equal(new[] { 0, 0, 1, 2, 3, 1 }, slots.Select(s => s.indexInColumn));
        Assert.All(slots, s => Assert.Equal(s.minOffset.X + 450, s.maxOffset.X));
        // The content is as tall as the taller column: 1470 + 40 below its last card.
        Assert.Equal(1510, grid.View.listContent.Height);
        // A column's height includes the 40 below its last card: 1045 + 40 and 1470 + 40.
        Assert.Equal(new[] { 1085f, 1510f }, columns.Select(c => c.currentHeight));
    }

    [Fact]
    public void An_empty_fill_makes_the_columns_and_no_content_and_a_fill_while_stopped_changes_nothing()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Array.Empty<object>(), 100);
        Assert.Equal(2, grid.View.totalColoumn);
        // With no items the paddings add nothing either: the height is 0, not 140.
        Assert.Equal(0, grid.View.listContent.Height);
        Assert.True(grid.View.enableScroll);

        // While the flag is set, both a fill and an append are dropped whole: no data is stored
        // and no card is made.
        grid.View.stopCollection = true;
        grid.View.PrepareListGameData(Squares(5), 100);
        grid.View.PrepareAppendListGameData(Squares(5));
        Assert.Empty(grid.View.gameDatas);
        Assert.Empty(grid.Created);
    }

    /// <summary>
    /// The upper edge is 200 - offset, rounded up and capped at 200; the lower edge is 1000 below
    /// it, the 600 of the view plus two margins. For 150.2 that is 49.8, so 50 and -950. An offset
    /// of -60, pulled past the top, would give 260 and is held at 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 200, -800)]
    [InlineData(150.2f, 50, -950)]
    [InlineData(1000f, -800, -1800)]
    [InlineData(-60f, 200, -800)]
    public void The_kept_window_is_the_view_widened_by_the_margin_and_never_starts_above_the_margin(float offset, int max, int min)
    {
        var column = new CollectionViewColumn { viewPortHeight = 600, extendViewPort = 200 };
        column.ComputeWindow(offset);
        Assert.Equal((max, min), (column.maxVisibleY, column.minVisibleY));
    }

    [Fact]
    public void The_first_fill_makes_cards_for_the_slots_in_the_first_window_with_their_pictures()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Squares(20), 100);

        // Window 200 down to -800: rows start at -100, -570, -1040; the third row's top is below the window.
        Assert.Equal(new[] { 0, 1, 2, 3 }, grid.Created.Select(c => c.Item).Order());
        // No frame has run since the fill, so a list at rest loads its pictures while it makes the
        // cards.
        Assert.All(grid.Created, c => Assert.Equal(1, c.Loads));
        Assert.All(grid.View.collectionViewColumns, c => Assert.Equal((0, 1), (c.firstVisibleIndex, c.lastVisibleIndex)));
        Assert.Equal(3, grid.View.GetLastVisibleIndex());
        // On screen y grows downwards, so the slot's top at -100 appears at 100.
        Assert.Equal(new Vector2(570, 100), grid.CellOf(1).ScreenRect.Position);
    }

    /// <summary>
    /// The frame lengths differ sixfold, because the set of shown cards must not depend on how far
    /// the list moves in one frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 24f)]
    public void Scrolling_shows_exactly_the_slots_in_the_window_hides_those_gone_and_reuses_them_on_the_way_back(float frameSeconds)
    {
        var grid = new Grid(frameSeconds);
        grid.View.PrepareListGameData(Squares(40), 100);

        var from = new Vector2(500, 500);
        grid.Ui.Press(from);
        grid.Ui.Glide(from, from - new Vector2(0, 400), 0.5f);
        // Holding the pointer still before letting go keeps the release from flinging the list, so
        // the offset stays near the 400 dragged. The range below leaves room for the part of the
        // drag lost at its start.
        grid.Ui.Wait(0.2f);
        grid.Ui.Release(from - new Vector2(0, 400));
        grid.Ui.Wait(1f);
        float offset = grid.View.ScrollOffset;
        Assert.InRange(offset, 300, 450);
        AssertShownMatchesWindow(grid, offset);

        grid.View.scrollRect.ScrollTo(new Vector2(0, 3000), animated: true);
        grid.Ui.Wait(1.5f);
        AssertShownMatchesWindow(grid, 3000);
        Assert.False(grid.IsShown(0));
        int made = grid.Created.Count;

        grid.View.scrollRect.ScrollTo(Vector2.Zero, animated: true);
        grid.Ui.Wait(1.5f);
        AssertShownMatchesWindow(grid, 0);
        // Every card there was made on the way down: the return makes none.
        Assert.Equal(made, grid.Created.Count);
        // No item may have two cards: a slot coming back into the window has to show the card it
        // already owns.
        Assert.Equal(grid.Created.Count, grid.Created.Select(c => c.Item).Distinct().Count());
    }

    /// <summary>
    /// Works out the window from the offset on its own and checks every slot in both directions:
    /// shown if it overlaps, not shown otherwise. A slot that only touches an edge counts as
    /// inside. At offset 3000 the window runs from -2800 to -3800, which holds rows 5 to 7, items
    /// 10 to 15.
    /// </summary>
    private static void AssertShownMatchesWindow(Grid grid, float offset)
    {
        int max = Math.Min((int)Math.Ceiling(200 - offset), 200), min = max - 600 - 400;
        foreach (var slot in grid.View.collectionViewColumns.SelectMany(c => c.itemPositions))
        {
            bool inWindow = slot.maxOffset.Y >= min && slot.minOffset.Y <= max;
            Assert.True(inWindow == grid.IsShown(slot.itemIndex), $"item {slot.itemIndex} (top {slot.maxOffset.Y}) at offset {offset}");
        }
    }

    [Fact]
    public void A_fast_fling_makes_cards_without_pictures_and_they_load_one_frame_after_the_list_slows_below_450()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Squares(200), 100);
        grid.View.scrollRect.ScrollTo(new Vector2(0, 6000), animated: true);

        long slowedAt = -1;
        // Looks for the first frame in which the view no longer reports fast scrolling and the
        // speed is under the limit. The cap of 240 frames ends the loop if that never happens, and
        // the check after it then fails.
        for (int frame = 0; frame < 240 && slowedAt < 0; frame++)
        {
            grid.Ui.Step();
            if (grid.View.scrollTooFast || Math.Abs(grid.View.scrollRect.Velocity.Y) >= CollectionViewController.FAST_VELOCITY) continue;
            slowedAt = grid.Ui.Host.FrameCount();
        }
        Assert.True(slowedAt > 0);
        // Items 0 to 3 got their pictures in the first fill, so only later cards can show the
        // delay.
        var fastCards = grid.Created.Where(c => c.Item > 3).ToList();
        Assert.NotEmpty(fastCards);
        // A card made during the fling either has no picture yet or got it in a later frame than
        // the one it was made in.
        Assert.Contains(fastCards, c => c.FirstLoadAt is null || c.FirstLoadAt > c.MadeAt);

        // Only active cards are checked: one that passed through the window during the fling may
        // stay without a picture while hidden.
        grid.Ui.Step(2);
        var shown = grid.Created.Where(c => c.IsActive()).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, c => Assert.True(c.FirstLoadAt is not null && c.FirstLoadAt <= slowedAt + 2, $"card {c.Item}"));
    }

    [Fact]
    public void Restoring_a_position_puts_the_item_at_the_top_and_at_the_end_of_a_short_list_stops_at_its_bottom()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Squares(30), 100, visibleIndex: 10);
        // Item 10 is row 5: its top at -100 - 5 × 470 = -2450, so the offset is 2450 - 100.
        Assert.Equal(2350, grid.View.ScrollOffset);
        Assert.True(grid.IsShown(10));
        Assert.False(grid.IsShown(0));
        // Cards made for the restored position get their pictures at once and only once, as a jump
        // is not treated as fast scrolling.
        Assert.All(grid.Created, c => Assert.Equal(1, c.Loads));

        var shortGrid = new Grid();
        // Item 4 is in row 2 with its top at -1040, so it would need an offset of 940, ten more
        // than the list can scroll.
        shortGrid.View.PrepareListGameData(Squares(5), 100, visibleIndex: 4);
        // Three rows: the content is 100 + 3 × 470 - 20 + 40 = 1530 tall, so the offset stops at 930.
        Assert.Equal(930, shortGrid.View.ScrollOffset);
        Assert.True(shortGrid.IsShown(4));

        // Index 9 lies past the five items, so the request is ignored and the list stays at its
        // top.
        var outside = new Grid();
        outside.View.PrepareListGameData(Squares(5), 100, visibleIndex: 9);
        Assert.Equal(0, outside.View.ScrollOffset);
    }

    [Fact]
    public void Appending_places_artworks_after_the_existing_items_and_shows_those_now_in_reach()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Squares(1), 100);
        // The text entry is stored and uses up index 2 but gets no slot, which is why the slots
        // below skip from 1 to 3. A first fill differs: there an entry that is no artwork does get
        // a slot.
        grid.View.PrepareAppendListGameData(new object[] { Art(1000, 1000), "a session header", Art(1000, 1000), Art(1000, 1000) });

        Assert.Equal(5, grid.View.gameDatas.Count);
        var indexes = grid.View.collectionViewColumns.SelectMany(c => c.itemPositions).Select(s => s.itemIndex).Order();
        Assert.Equal(new[] { 0, 1, 3, 4 }, indexes);
        // The right column had no slot before: its first card comes with the append, picture and all.
        Assert.Equal(new[] { 0, 1, 3, 4 }, grid.Created.Select(c => c.Item).Order());
        Assert.All(grid.Created, c => Assert.Equal(1, c.Loads));
    }

    [Fact]
    public void Clearing_destroys_the_views_twenty_a_frame_and_later_fills_keep_the_columns()
    {
        // Three columns start at 60, 570 and 1080 and end at 1530, so 1590 leaves the same 60 on
        // the right as on the left.
        var grid = new Grid(columns: 3, width: 1590);
        Assert.True(grid.View.IsAllCleanTaskCompleted());
        // With nothing to destroy, a clear starts no pending work and counts as complete straight
        // away.
        grid.View.Clear();
        Assert.True(grid.View.IsAllCleanTaskCompleted());

        grid.View.PrepareListGameData(Squares(300), 100);
        // Each jump makes the cards around its offset and keeps the earlier ones hidden, which
        // builds up enough views to need several frames of clearing.
        for (int k = 1; k <= 30; k++) grid.View.JumpTo(k * 1000);
        int made = grid.Created.Count;
        Assert.True(made > 150, $"{made} cards");

        // Data, offset and content height are reset within the call, leaving only the bottom
        // padding of 40. The cards are still alive at this point and go in the frames that follow.
        grid.View.Clear();
        Assert.Equal(3, grid.View.totalColoumn);
        Assert.False(grid.View.enableScroll);
        Assert.Equal(0, grid.View.ScrollOffset);
        Assert.Equal(40, grid.View.listContent.Height);
        Assert.Empty(grid.View.gameDatas);
        Assert.False(grid.View.IsAllCleanTaskCompleted());
        Assert.DoesNotContain(grid.Created, c => c.Destroyed);

        var destroyedPerFrame = new List<int>();
        // The second condition stops the loop after 100 frames if the clearing never completes.
        while (!grid.View.IsAllCleanTaskCompleted() && destroyedPerFrame.Count < 100)
        {
            int before = grid.Created.Count(c => c.Destroyed);
            grid.Ui.Step();
            destroyedPerFrame.Add(grid.Created.Count(c => c.Destroyed) - before);
        }
        Assert.All(grid.Created, c => Assert.True(c.Destroyed));
        // Three tasks, one a column, each destroying at most 20 views a frame.
        Assert.All(destroyedPerFrame, n => Assert.InRange(n, 0, 60));
        // More than 150 cards at no more than 60 a frame need at least three frames.
        Assert.True(destroyedPerFrame.Count > 2);

        grid.View.PrepareListGameData(Squares(3), 250);
        Assert.Equal(new[] { 60f, 570f, 1080f }, grid.View.collectionViewColumns.Select(c => c.startPositionX));
        // The top padding of the fill that made the columns stays.
        Assert.Equal(-100, grid.View.collectionViewColumns[0].itemPositions[0].maxOffset.Y);
    }

    [Fact]
    public void A_tapped_card_reports_its_item_and_view_and_scrolls_fully_into_view_before_the_callback()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Squares(20), 100);
        // Item 2 is the left card of the second row, from -570 to -1020, so its lower part is
        // below the view.
        var cell = grid.CellOf(2);
        cell.Tap();
        Assert.Equal((2, (UINode)cell), grid.Selected.Single());

        // Item 2's bottom is at -1020; the view ends at -600 (-590 with the margin): 430 to go, in 0.1 s.
        bool centred = false;
        grid.View.VisibleItemInClientSize(cell, () => centred = true);
        Assert.False(centred);
        // The two waits add up to 0.12 s, which puts one check inside the 0.1 s glide and one
        // after its end.
        grid.Ui.Wait(0.05f);
        Assert.False(centred);
        grid.Ui.Wait(0.07f);
        Assert.True(centred);
        Assert.Equal(430, grid.View.ScrollOffset, 1);

        bool again = false;
        // The card is already fully in view, so the callback has to run inside the call, without a
        // frame in between.
        grid.View.VisibleItemInClientSize(cell, () => again = true);
        Assert.True(again);
    }

    [Fact]
    public void Searching_by_key_finds_the_first_card_of_an_item()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Squares(6), 100);
        // Item 3 is in the second row and has a card. Item 5 starts at -1040, below the window's
        // end at -800, so no card exists for it and the search gives null rather than making one.
        Assert.Same(grid.CellOf(3), grid.View.SearchCellByKey(1003));
        Assert.Null(grid.View.SearchCellByKey(1005));
    }

    [Fact]
    public void Home_and_End_jump_to_the_ends_and_Page_Down_scrolls_by_most_of_a_screen()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Squares(100), 100);
        grid.Ui.Host.Key(Key.End);
        grid.Ui.Step();
        float end = grid.View.scrollRect.MaxOffset.Y;
        Assert.Equal(end, grid.View.ScrollOffset);
        Assert.True(grid.IsShown(99));
        AssertShownMatchesWindow(grid, end);

        grid.Ui.Host.Key(Key.Home);
        Assert.Equal(0, grid.View.ScrollOffset);
        AssertShownMatchesWindow(grid, 0);

        grid.Ui.Host.Key(Key.PageDown);
        grid.Ui.Wait(1f);
        // 510 of the view's 600 units, so the last 90 stay on screen for the reader to find their
        // place.
        Assert.Equal(510, grid.View.ScrollOffset, 1);
        AssertShownMatchesWindow(grid, grid.View.ScrollOffset);
    }

    [Fact]
    public void A_new_layout_keeps_the_first_visible_item_at_the_top()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Squares(60), 100);
        // Row 5 (items 10 and 11) starts at -2450, just below the top padding; row 4 ends at -2430, under it.
        grid.View.JumpTo(2350);
        int first = grid.View.GetFirstVisibleIndex();
        Assert.Equal(10, first);

        // The new column values take effect through Relayout; a plain fill would keep the columns
        // already made.
        grid.View.columnCount = 3;
        grid.View.columnWidth = 300;
        grid.View.Relayout(100);
        Assert.Equal(3, grid.View.totalColoumn);
        // Item 10 is now in the row of items 9 to 11, the first row below the padding.
        Assert.Equal(9, grid.View.GetFirstVisibleIndex());
        var slot = grid.View.collectionViewColumns.SelectMany(c => c.itemPositions).Single(s => s.itemIndex == first);
        // Cards are now 300 tall and rows 320 apart, so item 10 in row 3 starts at -1060 and the
        // offset becomes 960. The item again sits right under the padding of 100.
        Assert.Equal(-(grid.View.ScrollOffset + 100), slot.maxOffset.Y, 1);
        Assert.True(grid.IsShown(first));
        Assert.Equal(60, grid.View.gameDatas.Count);

        // With the owner's header slid 60 units away, the first item fully below what it still covers keeps its place.
        grid.View.JumpTo(1650);
        // The argument is how far the header has slid away, so 100 - 60 = 40 units are still
        // covered. At offset 1650 the row of items 15 to 17 starts at 1700, 50 below the view's
        // top, and is the first one clear of the header.
        int uncoveredFirst = grid.View.GetFirstVisibleIndex(60);
        // Has to be measured before the relayout, which changes both the slots and the offset.
        float screenTop = -grid.View.ScrollOffset - SlotOf(grid, uncoveredFirst).maxOffset.Y;
        grid.View.columnCount = 2;
        grid.View.columnWidth = 450;
        grid.View.Relayout(100, 60);
        Assert.Equal(100 - 60, -grid.View.ScrollOffset - SlotOf(grid, uncoveredFirst).maxOffset.Y, 1);
        Assert.True(screenTop >= 40, $"the item was {screenTop} below the top");
    }

    /// <summary>
    /// Looks the slot up afresh on each call, because a relayout gives the item a new position.
    /// Single also fails if an item has no slot or sits in two columns.
    /// </summary>
    private static ItemPosition SlotOf(Grid grid, int itemIndex) =>
        grid.View.collectionViewColumns.SelectMany(c => c.itemPositions).Single(s => s.itemIndex == itemIndex);

    [Fact]
    public void Scrolling_tells_the_owner_how_far_the_list_moved_each_frame()
    {
        var grid = new Grid();
        grid.View.PrepareListGameData(Squares(40), 100);
        grid.View.scrollRect.ScrollTo(new Vector2(0, 800), animated: true);
        grid.Ui.Wait(1f);
        // The last steps of the glide, under a tenth of a unit, are not worth telling.
        Assert.InRange(grid.Scrolls.Sum(), 799.5f, 800f);
        // Moving down the list reports positive steps, and a frame without movement must not
        // report a zero.
        Assert.All(grid.Scrolls, d => Assert.True(d > 0));
    }
}

/// <summary>
/// Gives the cards and the tests one shared way to read the host clock's frame number, so the
/// frames they compare come from the same counter.
/// </summary>
internal static class FrameCounting
{
    public static long FrameCount(this EboPaint.Engine.Hosting.EngineHost host) => host.Clock.FrameCount;
}
