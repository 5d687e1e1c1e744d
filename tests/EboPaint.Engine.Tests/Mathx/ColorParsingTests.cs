/*
 * Checks that HTML colour text parses to exact channels, that bad text is refused with Color.Clear
 * as the result, and that parsed colours write back unchanged.
 */
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Tests.Mathx;

/// <summary>The engine's colour helpers over the one HTML colour codec (whose table of cases lives with it).</summary>
public class ColorParsingTests
{
    /// <summary>
    /// In the short form each digit is doubled: #F808 gives FF, 88, 00, 88, which is 255, 136, 0,
    /// 136.
    /// </summary>
    [Theory]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#1e90ff80", 30, 144, 255, 128)]
    [InlineData("DodgerBlue", 30, 144, 255, 255)]
    public void Html_colours_parse_to_their_channels(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(new Rgba32(r, g, b, a), color.ToRgba32());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("#12345")]
    [InlineData(" red")]
    public void Anything_else_does_not_parse_and_gives_clear_black(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(Color.Clear, color);
    }

    /// <summary>
    /// The comparison is on exact text, so the writer must use capital digits, add the alpha pair
    /// for #1E90FF80 and leave it off for the opaque #FF8800.
    /// </summary>
    [Theory]
    [InlineData("#FF8800")]
    [InlineData("#1E90FF80")]
    public void Writing_a_colour_as_html_reads_back_the_same(string text)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(text, ColorUtility.ToHtmlString(color));
    }
}
