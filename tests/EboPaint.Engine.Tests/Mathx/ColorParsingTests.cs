using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Tests.Mathx;

public class ColorParsingTests
{
    [Theory]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#1E90FF", 30, 144, 255, 255)]
    [InlineData("#1e90ff80", 30, 144, 255, 128)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("DodgerBlue", 30, 144, 255, 255)]
    [InlineData("WHITE", 255, 255, 255, 255)]
    [InlineData("rebeccapurple", 102, 51, 153, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    public void Html_colours_parse_to_their_channels(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(new Rgba32(r, g, b, a), color.ToRgba32());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("#12 456")]
    [InlineData("123456")]
    [InlineData(" #123456")]
    [InlineData("#123456 ")]
    [InlineData("redd")]
    [InlineData(" red")]
    [InlineData("rgb(1,2,3)")]
    [InlineData("##123456")]
    public void Anything_else_does_not_parse_and_gives_clear_black(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(Color.Clear, color);
    }

    [Theory]
    [InlineData("#FF8800")]
    [InlineData("#1E90FF80")]
    public void Writing_a_colour_as_html_reads_back_the_same(string text)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(text, ColorUtility.ToHtmlString(color));
    }
}
