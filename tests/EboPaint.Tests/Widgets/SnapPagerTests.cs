/*
 * Runs the ring pager in simulated time through its timed advance, drag snapping, pausing and
 * rebuilding. Each test builds a nested Pager, which puts a SnapPagerController on a WidgetHost
 * canvas, then drives the host with waits and drags and reads the view's state back. Pages have
 * slots 855 units apart inside a row, and the row itself moves, so a page is centred when RowX is
 * the negative of its X. The isolation scope opens before the shared data folder is redirected and
 * closes after that folder is deleted.
 */
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.Widgets.Pager;

namespace EboPaint.Tests.Widgets;

public sealed class SnapPagerTests : IDisposable
{
    private readonly IsolationScope _isolation = IsolationScope.Begin();
    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-pager-").FullName;

    public SnapPagerTests() => GlobalData.DataFolder = _folder;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        _isolation.Dispose();
    }

    /// <summary>A pager at one unit per pixel: its parent is exactly its design size, at the canvas's top-left.</summary>
    private sealed class Pager
    {
        public Pager(int pages, float frameSeconds = 1f / 60f, float delay = 1f)
        {
            Ui = new WidgetHost(frameSeconds);
            var area = Ui.Canvas.AddChild(new UINode("area"));
            area.Place(Vector2.Zero, Vector2.Zero, new Vector2(SnapPagerController.DESIGN_WIDTH, SnapPagerController.DESIGN_HEIGHT));
            area.Pivot = Vector2.Zero;
            View = area.AddChild(new SnapPagerController { timeDelayAfterCenter = delay });
            // The mouse rests away from the pages, which would hold them still.
            Ui.Host.Move(new Vector2(1200, 700));
            View.PreparePages(Enumerable.Range(0, pages).Select(i => new PageItem { ItemID = 70 + i, EventName = $"page_{i}" }).ToList());
            Ui.Step();
        }

        public WidgetHost Ui { get; }
        public SnapPagerController View { get; }

        /// <summary>
        /// Listed by page index, not from left to right: three pages read 0, 855, -855 because the
        /// last one waits on the left.
        /// </summary>
        public float[] PageXs => View.pageItems.Select(p => p.AnchoredPosition.X).ToArray();

        /// <summary>Drags along the page from its middle by <paramref name="dx"/> over 0.3 s; releases unless told not to.</summary>
        public void Drag(float dx, bool release = true)
        {
            var from = new Vector2(540, 120);
            Ui.Press(from);
            Ui.Glide(from, from + new Vector2(dx, 0), 0.3f);
            if (!release) return;
            Ui.Release(from + new Vector2(dx, 0));
            Ui.Host.Move(new Vector2(1200, 700));
        }
    }

    [Fact]
    public void Three_pages_form_a_ring_and_one_advance_moves_the_third_to_the_right_and_centres_the_second()
    {
        var pager = new Pager(3);
        Assert.Equal(new[] { 0f, 855f, -855f }, pager.PageXs);
        Assert.Equal(3, pager.View.pageIndicators.Count);
        Assert.Equal(pager.View.activeColor, pager.View.pageIndicators[0].Color);

        // 0.9 s is inside the 1 s delay; 1.4 s covers the delay plus the 0.1 s snap.
        pager.Ui.Wait(0.9f);
        Assert.Equal(0, pager.View.centerIndex);
        pager.Ui.Wait(0.5f);
        Assert.Equal(new[] { 0f, 855f, 1710f }, pager.PageXs);
        Assert.Equal((1, 855f), (pager.View.centerIndex, pager.View.centerX));
        Assert.Equal(-855, pager.View.RowX);
        Assert.Equal(pager.View.activeColor, pager.View.pageIndicators[1].Color);
        Assert.Equal(pager.View.inActiveColor, pager.View.pageIndicators[0].Color);

        // Round the ring: page 0 comes back from the right.
        pager.Ui.Wait(2.3f);
        // Three advances of about 1.1 s each end near 3.3 s, and 3.7 s have passed, before a
        // fourth is due. Page 0 has a new X by now, so the check is against centerX instead of a
        // fixed number.
        Assert.Equal(0, pager.View.centerIndex);
        Assert.Equal(-pager.View.centerX, pager.View.RowX);
        Assert.Equal(pager.View.centerX, pager.View.pageItems[0].AnchoredPosition.X);
    }

    /// <summary>
    /// The 60 s delay keeps the timed advance out of the way. The data places the limit between 300
    /// and 400 units; dragging right by 400 centres page 2, whose slot is -855, so the row ends at
    /// +855.
    /// </summary>
    [Theory]
    [InlineData(-400f, 1, -855f)]
    [InlineData(-300f, 0, 0f)]
    [InlineData(400f, 2, 855f)]
    public void A_drag_past_half_a_page_snaps_to_the_neighbour_and_a_shorter_one_returns(float dx, int index, float rowX)
    {
        var pager = new Pager(3, delay: 60);
        pager.Drag(dx);
        pager.Ui.Wait(0.3f);
        Assert.Equal((index, rowX), (pager.View.centerIndex, pager.View.RowX));
        Assert.False(pager.View.m_CenterProgress);
    }

    [Fact]
    public void A_drag_beyond_705_snaps_before_the_finger_lifts_and_the_rest_of_the_drag_is_ignored()
    {
        var pager = new Pager(3, delay: 60);
        pager.Drag(-760, release: false);
        pager.Ui.Wait(0.3f);
        Assert.Equal(1, pager.View.centerIndex);
        Assert.Equal(-855, pager.View.RowX);
        pager.Ui.Release(new Vector2(540 - 760, 120));
        pager.Ui.Wait(0.3f);
        Assert.Equal(1, pager.View.centerIndex);
    }

    [Theory]
    [InlineData(1f / 60f, 6)]
    [InlineData(1f / 30f, 3)]
    public void A_snap_takes_a_tenth_of_a_second_whatever_the_frame_rate(float frameSeconds, int frames)
    {
        var pager = new Pager(3, frameSeconds, delay: 0.5f);
        var moves = new List<float>();
        float last = pager.View.RowX;
        for (int i = 0; i < 60; i++)
        {
            pager.Ui.Step();
            // The last move and the index change can fall in the same frame, so the move is stored
            // before the loop breaks. At 1/60 s six moves of -142.5 make -855; at 1/30 s three of
            // -285 do.
            if (pager.View.RowX != last) moves.Add(pager.View.RowX);
            last = pager.View.RowX;
            if (pager.View.centerIndex == 1) break;
        }
        Assert.Equal(frames, moves.Count);
        // Equal steps, ending exactly on the page.
        Assert.Equal(-855f / frames, moves[0], 2);
        Assert.Equal(-855f, moves[^1]);
    }

    [Fact]
    public void A_lone_page_stays_in_the_middle_and_never_moves()
    {
        var pager = new Pager(1, delay: 0.2f);
        Assert.Equal(new[] { 0f }, pager.PageXs);
        pager.Ui.Wait(1f);
        // 500 units would snap in a ring of three, and the 1 s wait is five times the delay, so
        // neither way of moving applies to a single page.
        pager.Drag(-500);
        pager.Ui.Wait(0.3f);
        Assert.Equal((0, 0f), (pager.View.centerIndex, pager.View.RowX));
    }

    [Fact]
    public void The_pages_rest_while_the_mouse_is_on_them_or_the_pager_is_suspended()
    {
        var pager = new Pager(3, delay: 0.5f);
        pager.Ui.Host.Move(new Vector2(540, 120));
        pager.Ui.Wait(2f);
        Assert.Equal(0, pager.View.centerIndex);
        pager.Ui.Host.Move(new Vector2(1200, 700));
        pager.Ui.Wait(0.8f);
        Assert.Equal(1, pager.View.centerIndex);

        pager.View.SuspendLayout();
        pager.Ui.Wait(2f);
        Assert.Equal(1, pager.View.centerIndex);
    }

    [Fact]
    public void Cleaning_destroys_the_pages_and_dots_and_a_new_ring_starts_at_page_zero()
    {
        var pager = new Pager(3, delay: 0.3f);
        pager.Ui.Wait(0.5f);
        // The first advance is done by now (0.3 s plus 0.1 s), so the zeros checked later prove a
        // reset. The pages are copied so that they can still be inspected after Clean.
        var old = pager.View.pageItems.ToList();
        int live = UIPageItem.registry.ArrayCard.Count;
        pager.View.Clean();
        Assert.All(old, p => Assert.True(p.IsDestroyed));
        Assert.Empty(pager.View.pageIndicators);
        Assert.Equal(live - 3, UIPageItem.registry.ArrayCard.Count);

        pager.View.PreparePages(new[] { new PageItem { ItemID = 9 }, new PageItem { ItemID = 10 } });
        Assert.Equal((0, 0f, 0f), (pager.View.centerIndex, pager.View.centerX, pager.View.RowX));
        // With two pages the last still takes the left slot, so nothing waits on the right.
        Assert.Equal(new[] { 0f, -855f }, pager.PageXs);
    }
}
