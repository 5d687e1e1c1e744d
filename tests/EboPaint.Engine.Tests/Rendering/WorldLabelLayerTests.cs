/*
 * Checks which world labels a layer hands out for a view, and how the layout turns them into text
 * placed in pixels. The first class queries the layer directly with a rectangle and a scale; the
 * second sends labels through WorldTextLayout with a camera. xUnit builds a new instance for each
 * test case, so each one starts with an empty layer and no test depends on another.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Tests.Rendering;

public class WorldLabelLayerTests
{
    private readonly WorldLabelLayer layer = new(FontMetrics.Regular, cellSize: 4);

    /// <summary>
    /// Sorts the texts found, so the expected arrays don't depend on the order in which the layer
    /// walks its cells.
    /// </summary>
    private List<string> InView(RectF view, float pixelsPerUnit = 10)
    {
        var found = new List<WorldLabel>();
        layer.Query(view, pixelsPerUnit, found);
        return found.Select(l => l.Text).OrderBy(t => t).ToList();
    }

    [Fact]
    public void Only_labels_in_view_visible_and_large_enough_are_drawn()
    {
        layer.Add("near", new Vector2(1, 1), 1, Color.Black);
        layer.Add("far", new Vector2(100, 100), 1, Color.Black);
        layer.Add("hidden", new Vector2(2, 2), 1, Color.Black).Visible = false;
        layer.Add("clear", new Vector2(3, 3), 1, Color.Clear);
        layer.Add("tiny", new Vector2(2, 1), 0.1f, Color.Black);

        // At 10 pixels per unit the 0.1 high label is 1 pixel tall and is left out; at 100 it is
        // 10 pixels tall and comes back.
        Assert.Equal(new[] { "near" }, InView(new RectF(0, 0, 10, 10)));
        Assert.Equal(new[] { "near", "tiny" }, InView(new RectF(0, 0, 10, 10), pixelsPerUnit: 100));
    }

    [Fact]
    public void A_label_just_outside_the_view_whose_text_reaches_into_it_is_drawn()
    {
        var label = layer.Add("a long label reaching in", Vector2.Zero, 3, Color.Black);
        float halfWidth = label.WorldBounds.Width / 2;
        Assert.True(halfWidth > 4, "the label must reach beyond its own grid cell");
        // The label is centred on its position, so this puts its right edge at x = 0.5, just
        // inside the view. The next move puts that edge at -0.5, just outside.
        label.Position = new Vector2(0.5f - halfWidth, 5);
        Assert.Single(InView(new RectF(0, 0, 10, 10)));
        label.Position = new Vector2(-0.5f - halfWidth, 5);
        Assert.Empty(InView(new RectF(0, 0, 10, 10)));
    }

    [Fact]
    public void Moving_removing_and_clearing_labels_updates_what_is_found()
    {
        var label = layer.Add("moving", new Vector2(1, 1), 1, Color.Black);
        label.Position = new Vector2(50, 50);
        Assert.Empty(InView(new RectF(0, 0, 10, 10)));
        Assert.Single(InView(new RectF(45, 45, 10, 10)));

        layer.Remove(label);
        Assert.True(label.IsRemoved);
        Assert.Equal(0, layer.Count);
        Assert.Empty(InView(new RectF(45, 45, 10, 10)));

        layer.Add("x", Vector2.Zero, 1, Color.Black);
        layer.Clear();
        Assert.Empty(InView(new RectF(-5, -5, 10, 10)));
    }

    [Fact]
    public void A_width_limit_shrinks_the_text_to_fit_and_never_grows_it()
    {
        var label = layer.Add("12345", Vector2.Zero, 2, Color.Black);
        float naturalWidth = label.WorldBounds.Width;
        // Text scales evenly, so halving the width takes the height from 2 to 1. The later limit
        // of three times the natural width leaves the height at 2.
        label.MaxWidth = naturalWidth / 2;
        Assert.Equal(1f, label.FittedHeight, 3);
        Assert.Equal(naturalWidth / 2, label.WorldBounds.Width, 3);
        label.MaxWidth = naturalWidth * 3;
        Assert.Equal(2f, label.FittedHeight);
    }
}

public class WorldTextLayoutTests
{
    private readonly WorldLabelLayer layer = new(FontMetrics.Regular, cellSize: 4);
    /// <summary>
    /// Size 5 is half the visible height: 100 pixels over 10 units gives 10 pixels per unit, with
    /// the world origin at pixel 50.
    /// </summary>
    private readonly Camera2D camera = new() { OrthographicSize = 5, TargetSize = new Vector2(100, 100) };

    /// <summary>
    /// A cap of 0 means no limit, so height 20 gives 200 pixels. With a cap of 40 the same label
    /// stops at 40, while height 2 keeps its 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10f)]
    [InlineData(0f, 20f, 200f)]
    [InlineData(40f, 20f, 40f)]
    [InlineData(40f, 2f, 20f)]
    public void A_label_is_as_tall_as_the_camera_makes_it_up_to_the_layers_cap(float cap, float height, float pixels)
    {
        layer.MaxPixelSize = cap;
        layer.Add("7", Vector2.Zero, height, Color.Black);

        var placed = new WorldTextLayout().Labels(layer, camera);

        Assert.Equal(pixels, Assert.Single(placed).PixelSize, 3);
        Assert.Equal(50f, placed[0].TopLeft.X + placed[0].Font.Measure("7", placed[0].PixelSize).X / 2, 2);
    }

    [Fact]
    public void A_haloed_label_draws_its_rim_all_round_first_and_itself_last()
    {
        var label = layer.Add("12", Vector2.Zero, 2, Color.Black);
        label.Halo = Color.White;

        var placed = new WorldTextLayout().Labels(layer, camera);

        // Eight rim copies plus the label itself, which comes last so that it covers the rim.
        Assert.Equal(9, placed.Count);
        Assert.Equal(Color.Black, placed[^1].Color);
        var rim = placed.Take(8).ToList();
        Assert.All(rim, t => Assert.Equal(Color.White, t.Color));
        var center = placed[^1].TopLeft;
        Assert.All(rim, t => Assert.InRange(Vector2.Distance(t.TopLeft, center), 0.5f, 2f));
        // Offsets that add up to zero show that the copies are balanced around the label and not
        // shifted to one side.
        Assert.Equal(Vector2.Zero, rim.Aggregate(Vector2.Zero, (sum, t) => sum + (t.TopLeft - center)), new Vector2Comparer(1e-3f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance can't be hashed consistently, so one shared value keeps the
        /// rule that equal items have equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
