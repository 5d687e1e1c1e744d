/*
 * Checks how canvas scaling, anchors, pivots, local scale and the stacking containers turn a
 * node's settings into rectangles. LocalRect is the result in the parent's units and ScreenRect
 * the result in pixels, after canvas and node scale. Y grows downwards. Tests that change the
 * window size or rely on a container step the host before reading, so that layout has run for the
 * new state.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 1f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 360, 0.5f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.4142135f)]
    [InlineData(0, 720, 0.5f, 1f)]
    public void The_scaler_blends_the_width_and_height_ratios_geometrically(int width, int height, float match, float expected)
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = match };
        // The scale is widthRatio^(1 - match) × heightRatio^match. At 2560 × 360 the ratios are 2
        // and 0.5, so a match of 0.5 gives √2 × √0.5 = 1. A width of 0 must give 1, not a scale of
        // 0 that would collapse the canvas.
        Assert.Equal(expected, scaler.ComputeScale(new Vector2(width, height)), 4);
    }

    /// <summary>
    /// The size is the span between the anchors plus the size delta; the pivot point lies at the
    /// same fraction of that span, shifted by the anchored position. In the fifth row the width is
    /// 1000 + 0, the height 0 + 60, and the pivot on the bottom edge lies at 500 - 8 = 492, which
    /// puts the top at 432.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> AnchorCases => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta -> rectangle in a 1000 x 500 parent
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new RectF(10, 20, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new RectF(890, 430, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new RectF(400, 200, 200, 100) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new RectF(20, 10, 960, 480) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -8), new(0, 60), new RectF(0, 432, 1000, 60) },
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), new(5, 0), new(0, 0), new RectF(255, 0, 500, 500) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_offsets_place_a_rectangle_in_its_parent(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 sizeDelta, RectF expected)
    {
        // The parent belongs to no canvas and no host is stepped: LocalRect can be computed from
        // the two nodes alone.
        var parent = new UINode("parent");
        UiFixture.At(parent, 0, 0, 1000, 500);
        var child = parent.AddChild(new UINode("child") { AnchorMin = min, AnchorMax = max, Pivot = pivot, AnchoredPosition = position, SizeDelta = sizeDelta });
        Assert.Equal(expected, child.LocalRect);
    }

    [Fact]
    public void A_canvas_at_twice_the_reference_size_doubles_every_rectangle_and_follows_a_resize()
    {
        var ui = new UiFixture(2560, 1440);
        var panel = ui.Place(new Image("panel"), 100, 50, 200, 100);
        var inner = panel.AddChild(new UINode("inner"));
        inner.Fill(10, 10, 10, 10);
        ui.Host.Step();

        // The canvas keeps its reference size in its own units; only the scale of 2 from 2560 /
        // 1280 changes the pixels.
        Assert.Equal(new Vector2(1280, 720), ui.Canvas.Size);
        Assert.Equal(new RectF(200, 100, 400, 200), panel.ScreenRect);
        // Margins scale too: 10 units on each side become 20 pixels, leaving 400 - 40 by 200 - 40.
        Assert.Equal(new RectF(220, 120, 360, 160), inner.ScreenRect);

        ui.Host.HeadlessBackend.HeadlessGraphics.Resize(1280, 720);
        ui.Host.Step();
        Assert.Equal(new RectF(100, 50, 200, 100), panel.ScreenRect);
    }

    [Fact]
    public void A_right_anchored_node_keeps_its_margin_when_the_window_gets_wider()
    {
        var ui = new UiFixture(1280, 720);
        // Matching the height alone keeps the scale at 1 when only the width changes, so the
        // canvas itself becomes wider.
        ui.Canvas.Scaler.MatchWidthOrHeight = 1;
        var close = ui.Canvas.AddChild(new Image("close"));
        // The node's right edge sits 20 units left of the canvas edge: 1280 - 20 - 60 = 1200, and
        // after the resize 1920 - 20 - 60 = 1840.
        close.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(60, 60));
        ui.Host.Step();
        Assert.Equal(new RectF(1200, 20, 60, 60), close.ScreenRect);

        ui.Host.HeadlessBackend.HeadlessGraphics.Resize(1920, 720);
        ui.Host.Step();
        Assert.Equal(new RectF(1840, 20, 60, 60), close.ScreenRect);
    }

    [Fact]
    public void Local_scale_scales_a_subtree_about_its_pivot()
    {
        var ui = new UiFixture();
        var popup = ui.Canvas.AddChild(new Image("popup"));
        popup.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var button = popup.AddChild(UiFixture.At(new Image("button"), 0, 0, 100, 50));
        Assert.Equal(new RectF(440, 260, 400, 200), popup.ScreenRect);

        popup.LocalScale = new Vector2(0.5f, 0.5f);
        // The centre pivot stays at (640, 360), so half of 400 × 200 starts at 640 - 100 and 360 -
        // 50.
        Assert.Equal(new RectF(540, 310, 200, 100), popup.ScreenRect);
        Assert.Equal(new RectF(540, 310, 50, 25), button.ScreenRect);
        // ScreenToLocal undoes the scale: the shrunken popup's corner on screen maps to the corner
        // of its unscaled LocalRect.
        Assert.Equal(popup.LocalRect.Position, popup.ScreenToLocal(new Vector2(540, 310)));
    }

    [Fact]
    public void A_vertical_stack_lays_its_active_children_top_down_across_its_width_and_takes_their_height()
    {
        var ui = new UiFixture();
        var holder = ui.Place(new UINode("holder"), 0, 0, 400, 600);
        var stack = holder.AddChild(new VerticalStack(10, "stack") { Padding = 5 });
        var first = stack.AddChild(new UINode("first") { SizeDelta = new Vector2(0, 30) });
        stack.AddChild(new UINode("hidden") { SizeDelta = new Vector2(0, 40) }).SetActive(false);
        var last = stack.AddChild(new UINode("last") { SizeDelta = new Vector2(0, 20) });
        ui.Host.Step();

        Assert.Equal(new RectF(0, 5, 400, 30), first.LocalRect);
        // The hidden child takes neither height nor spacing: 5 padding + 30 + 10 spacing = 45. The
        // stack's height is then 45 + 20 + 5 padding = 70. Padding applies above and below only,
        // since the children start at X 0 and span all 400.
        Assert.Equal(new RectF(0, 45, 400, 20), last.LocalRect);
        Assert.Equal(70, stack.Height);
        Assert.Equal(400, stack.Width);
    }

    [Fact]
    public void A_wrap_grid_starts_a_new_row_when_the_next_child_would_pass_its_width()
    {
        var ui = new UiFixture();
        var holder = ui.Place(new UINode("holder"), 0, 0, 250, 600);
        var grid = holder.AddChild(new WrapGrid(10, "grid"));
        var cells = new[] { new Vector2(100, 30), new Vector2(100, 50), new Vector2(100, 20), new Vector2(40, 40) }
            .Select((size, i) => grid.AddChild(new UINode($"cell {i}") { SizeDelta = size })).ToList();
        ui.Host.Step();

        // The third cell would end at 100 + 10 + 100 + 10 + 100 = 320, beyond 250, so it opens a
        // row. That row starts below the tallest cell of the first one, at 50 + 10 = 60, and the
        // grid ends at 60 + 40 = 100.
        Assert.Equal(
            [new RectF(0, 0, 100, 30), new RectF(110, 0, 100, 50), new RectF(0, 60, 100, 20), new RectF(110, 60, 40, 40)],
            cells.Select(c => c.LocalRect));
        Assert.Equal(100, grid.Height);
    }
}
