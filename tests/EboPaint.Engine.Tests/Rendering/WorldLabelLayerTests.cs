using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Tests.Rendering;

public class WorldLabelLayerTests
{
    private readonly WorldLabelLayer layer = new(FontMetrics.Regular, cellSize: 4);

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

        Assert.Equal(new[] { "near" }, InView(new RectF(0, 0, 10, 10)));
        Assert.Equal(new[] { "near", "tiny" }, InView(new RectF(0, 0, 10, 10), pixelsPerUnit: 100));
    }

    [Fact]
    public void A_label_just_outside_the_view_whose_text_reaches_into_it_is_drawn()
    {
        var label = layer.Add("a long label reaching in", Vector2.Zero, 3, Color.Black);
        float halfWidth = label.WorldBounds.Width / 2;
        Assert.True(halfWidth > 4, "the label must reach beyond its own grid cell");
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
        label.MaxWidth = naturalWidth / 2;
        Assert.Equal(1f, label.FittedHeight, 3);
        Assert.Equal(naturalWidth / 2, label.WorldBounds.Width, 3);
        label.MaxWidth = naturalWidth * 3;
        Assert.Equal(2f, label.FittedHeight);
    }
}
