/*
 * Checks line breaking, ellipsis and auto-sizing in TextLayout, and a Label that sizes itself,
 * against measurements of the font in use and not fixed pixel widths. Width and Lines share one
 * font and size 20, so a box made from a measured phrase plus a little slack decides where a line
 * has to break.
 */
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly IFont Font = FontMetrics.Regular;

    private static float Width(string text, float size = 20) => Font.Measure(text, size).X;

    private static string[] Lines(string text, float maxWidth, float maxHeight = float.PositiveInfinity, bool wrap = true,
        TextOverflow overflow = TextOverflow.Overflow) =>
        TextLayout.Layout(Font, text, 20, maxWidth, maxHeight, wrap, overflow).Lines.Select(l => l.Text).ToArray();

    [Fact]
    public void Words_wrap_at_the_box_and_explicit_breaks_always_break()
    {
        float box = Width("colour by") + 1;
        Assert.Equal(new[] { "colour by", "number" }, Lines("colour by number", box));
        // "\r\n" is one break and the lone "\r" after it another, which leaves an empty line
        // before "three".
        Assert.Equal(new[] { "one", "two", "", "three" }, Lines("one\ntwo\r\n\rthree", 1000));
        Assert.Equal(new[] { "colour by number" }, Lines("colour by number", box, wrap: false));
    }

    [Fact]
    public void A_word_longer_than_the_box_is_split_between_characters()
    {
        float box = Width("abcd") + 0.5f;
        var lines = Lines("abcdefghij", box);
        // Joining the pieces shows that splitting neither loses characters nor adds a hyphen.
        Assert.Equal("abcdefghij", string.Concat(lines));
        Assert.All(lines, l => Assert.True(Width(l) <= box));
        Assert.True(lines.Length >= 3);
    }

    [Fact]
    public void Text_cut_at_the_box_ends_with_dots_and_fits()
    {
        float box = Width("Congratulation!") + 1;
        // A height of 20 leaves room for one line at size 20. The box barely holds the first word,
        // so letters must give way to the dots.
        var one = Lines("Congratulation! You get new fills", box, maxHeight: 20, overflow: TextOverflow.Ellipsis);
        Assert.Single(one);
        Assert.EndsWith(TextLayout.EllipsisMark, one[0]);
        Assert.True(Width(one[0]) <= box);

        var fits = Lines("Short", box, maxHeight: 20, overflow: TextOverflow.Ellipsis);
        Assert.Equal(new[] { "Short" }, fits);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_within_the_bounds()
    {
        float size = TextLayout.FitPixelSize(Font, "Daily reward", 10, 80, 200, 100, wrap: false);
        Assert.True(Font.Measure("Daily reward", size).X <= 200.5f);
        // One size larger no longer fits, so the result cannot be merely some size that fits.
        Assert.True(Font.Measure("Daily reward", size + 1).X > 200);

        Assert.Equal(80, TextLayout.FitPixelSize(Font, "Hi", 10, 80, 1000, 1000, wrap: false));
        // The lower bound holds even when the text still overflows the box at that size.
        Assert.Equal(10, TextLayout.FitPixelSize(Font, new string('W', 500), 10, 80, 50, 20, wrap: false));
    }

    [Fact]
    public void A_label_can_size_itself_to_its_text()
    {
        var label = new Label("Settings", 30, Engine.Mathx.Color.Black) { FitWidth = true, FitHeight = true };
        // Called by hand because this label is in no canvas that would lay it out.
        label.OnLayout();
        Assert.Equal(MathF.Ceiling(Font.Measure("Settings", 30).X), label.Width);
        Assert.Equal(30, label.Height);
    }
}
