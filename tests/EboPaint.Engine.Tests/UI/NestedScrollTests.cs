/*
 * Sends wheel input at points over nested scroll views and checks which offsets change. The
 * constructor builds a vertical page that holds a sideways strip and a vertical list, and the
 * Wheel helper turns a notch count into input and waits for the glide to finish. Tests then
 * compare the views' offsets, which all start at 0. Some tests add a further view or handler, or
 * take away a view's ability to scroll, before sending the wheel.
 */
using System.Numerics;
using EboPaint.Engine.Input;
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Tests.UI;

/// <summary>
/// The wheel over scroll views inside scroll views: each takes movement along the axes it can scroll and hands
/// the rest to the nearest one above that can use it.
/// </summary>
public class NestedScrollTests
{
    private readonly UiFixture ui = new();
    private readonly ScrollView page;
    private readonly ScrollView strip;
    private readonly ScrollView list;

    // A 400 × 400 vertical page over 3000 units; inside it, a horizontal strip (rows 100–250) and a vertical
    // list (rows 300–400), each with far more content than it shows.
    public NestedScrollTests()
    {
        page = ui.Place(new ScrollView("Page") { ContentFillsWidth = true }, 440, 160, 400, 400);
        page.ContentSize = new Vector2(400, 3000);
        strip = page.Content.AddChild(UiFixture.At(new ScrollView("Strip") { Horizontal = true, Vertical = false, ContentFillsHeight = true }, 0, 100, 400, 150));
        strip.ContentSize = new Vector2(2000, 150);
        list = page.Content.AddChild(UiFixture.At(new ScrollView("List") { ContentFillsWidth = true }, 0, 300, 400, 100));
        list.ContentSize = new Vector2(400, 1000);
        // Steps a frame so that the nested views are laid out before a test points at them.
        ui.Host.Step();
    }

    /// <summary>
    /// The page's top edge is at 160 on screen, and the second number is a row in its content: 175
    /// is the middle of the strip, 350 the middle of the list, and 280 lies in the gap between
    /// them. These hold only while the page is at offset 0.
    /// </summary>
    private static readonly Vector2 OverStrip = new(640, 160 + 175);
    private static readonly Vector2 OverList = new(640, 160 + 350);
    private static readonly Vector2 OverPage = new(640, 160 + 280);

    /// <summary>
    /// Negative notches move towards the end of the content, so views that react get a positive
    /// offset. Shift turns a vertical notch into a sideways one. In the diagonal case a single
    /// event is split: the strip uses the sideways part and the page the vertical part.
    /// </summary>
    public static TheoryData<string, string, float, float, bool, bool, bool, bool> Cases => new()
    {
        // where, name, vertical notches, sideways notches, shift, then which views move: page, strip, list
        { "strip", "a plain wheel over a sideways strip scrolls the page", -1, 0, false, true, false, false },
        { "strip", "Shift with the wheel scrolls the strip", -1, 0, true, false, true, false },
        { "strip", "a sideways swipe scrolls the strip", 0, -1, false, false, true, false },
        { "strip", "a diagonal swipe moves the strip sideways and the page down", -1, -1, false, true, true, false },
        { "list", "a wheel over a vertical list scrolls that list, not the page", -1, 0, false, false, false, true },
        { "list", "a sideways swipe over a vertical list goes to no one sideways", 0, -1, false, false, false, false },
        { "page", "a wheel over the page itself scrolls the page", -1, 0, false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_wheel_goes_to_the_nearest_view_that_scrolls_its_axis(
        string where, string name, float notches, float sideways, bool shift, bool pageMoves, bool stripMoves, bool listMoves)
    {
        Wheel(where switch { "strip" => OverStrip, "list" => OverList, _ => OverPage }, notches, sideways, shift);

        // The comparison binds tighter than ==, so this reads pageMoves == (offset > 50): a view
        // expected to stay must fail the comparison, and one expected to move must pass it.
        Assert.True(pageMoves == page.Offset.Y > 50, $"{name}: page at {page.Offset}");
        Assert.True(stripMoves == strip.Offset.X > 50, $"{name}: strip at {strip.Offset}");
        Assert.True(listMoves == list.Offset.Y > 50, $"{name}: list at {list.Offset}");
        Assert.Equal(0, page.Offset.X);
    }

    [Fact]
    public void A_view_with_nothing_left_to_show_or_switched_off_passes_the_wheel_up()
    {
        // Content as tall as the 100-unit viewport leaves the list no range to scroll.
        list.ContentSize = new Vector2(400, 100);
        strip.Interactable = false;
        ui.Host.Step();

        Wheel(OverList, -1);
        float afterList = page.Offset.Y;
        Wheel(OverStrip, -1, shift: true);
        Wheel(OverStrip, -1);

        Assert.Equal(page.WheelStep, afterList, 1);
        // Three notches were sent but the page moved by two steps: the one with Shift is sideways
        // movement, which the page cannot use.
        Assert.Equal(2 * page.WheelStep, page.Offset.Y, 1);
        Assert.Equal(0, strip.Offset.X);
    }

    [Fact]
    public void Shift_with_the_wheel_over_a_vertical_list_scrolls_the_sideways_view_around_it()
    {
        // The row lies below the page, which ends at 560, so the page plays no part here. The
        // pointer at (150, 660) is inside the column, which covers the row's first 300 units.
        var row = ui.Place(new ScrollView("Row") { Horizontal = true, Vertical = false, ContentFillsHeight = true }, 0, 600, 1280, 120);
        row.ContentSize = new Vector2(5000, 120);
        var column = row.Content.AddChild(UiFixture.At(new ScrollView("Column") { ContentFillsWidth = true }, 0, 0, 300, 120));
        column.ContentSize = new Vector2(300, 1000);
        ui.Host.Step();

        Wheel(new Vector2(150, 660), -2, shift: true);

        Assert.Equal(2 * row.WheelStep, row.Offset.X, 1);
        Assert.Equal(0, column.Offset.Y);
    }

    [Fact]
    public void A_handler_that_is_not_a_scroll_view_keeps_the_whole_wheel()
    {
        var zoomer = page.Content.AddChild(UiFixture.At(new WheelCounter(), 0, 0, 400, 90));
        ui.Host.Step();

        // The point lies inside the zoomer, which covers the page's first 90 rows. Both axes must
        // arrive there and, though the page could use the vertical part, nothing is passed up.
        Wheel(new Vector2(640, 160 + 45), -1, sideways: 2);

        Assert.Equal(new Vector2(2, -1), zoomer.Received);
        Assert.Equal(0, page.Offset.Y);
    }

    /// <summary>
    /// Sends one wheel event at a point, optionally with Shift held, then runs a second of frames
    /// so that the offsets are read at rest. Shift must go down before the event and come up after
    /// it, or it would apply to the wrong input or stay held for the next call.
    /// </summary>
    private void Wheel(Vector2 at, float notches, float sideways = 0, bool shift = false)
    {
        var keys = ui.Host.HeadlessBackend.NextInput.KeysDown;
        if (shift) keys.Add(Key.Shift);
        ui.Host.Wheel(notches, at, sideways);
        keys.Remove(Key.Shift);
        ui.Host.StepSeconds(1);
    }

    private sealed class WheelCounter : UINode, IScrollHandler
    {
        /// <summary>
        /// Being a raycast target lets hit tests find this otherwise plain node, which it needs to
        /// be offered the wheel.
        /// </summary>
        public WheelCounter() : base("Zoomer") => RaycastTarget = true;

        /// <summary>
        /// Sum of what has arrived, with sideways movement in X and vertical movement in Y.
        /// </summary>
        public Vector2 Received { get; private set; }

        public void OnScroll(PointerEventData e) => Received += new Vector2(e.ScrollDeltaX, e.ScrollDelta);
    }
}
