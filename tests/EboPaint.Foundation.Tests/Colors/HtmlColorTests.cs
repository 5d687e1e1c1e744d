/*
 * Checks HtmlColor in both directions: TryParse over accepted and refused strings, and Format over
 * colours whose text is then parsed back. Accepted text is a colour name or "#" with 3, 4, 6 or 8
 * hex digits, in either letter case and with no spaces around it.
 */
using EboPaint.Foundation.Colors;

namespace EboPaint.Foundation.Tests.Colors;

public class HtmlColorTests
{
    /// <summary>
    /// Short forms double each digit: "#F80" reads as FF, 88, 00, so 255, 136, 0, and the last 8 of
    /// "#F808" gives alpha 136. Without alpha digits the colour is opaque.
    /// </summary>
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
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("darkblue", 0, 0, 139, 255)]
    [InlineData("lightblue", 173, 216, 230, 255)]
    [InlineData("magenta", 255, 0, 255, 255)]
    public void Html_colours_parse_to_their_channels(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(HtmlColor.TryParse(text, out var color));
        Assert.Equal(new Rgba8(r, g, b, a), color);
    }

    /// <summary>
    /// "#12 456" and "#+12345" have the right length, so they are refused for a character that is
    /// no hex digit.
    /// </summary>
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
    [InlineData("#+12345")]
    [InlineData("123456")]
    [InlineData(" #123456")]
    [InlineData("#123456 ")]
    [InlineData("redd")]
    [InlineData(" red")]
    [InlineData("rgb(1,2,3)")]
    [InlineData("##123456")]
    [InlineData("not a colour")]
    public void Anything_else_does_not_parse_and_gives_clear_black(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out var color));
        // "#00000000" parses to this same value, so only the returned bool tells a failure from
        // clear black.
        Assert.Equal(new Rgba8(0, 0, 0, 0), color);
    }

    [Theory]
    [InlineData(255, 136, 0, 255, "#FF8800")]
    [InlineData(30, 144, 255, 128, "#1E90FF80")]
    [InlineData(0, 0, 0, 0, "#00000000")]
    [InlineData(10, 11, 12, 255, "#0A0B0C")]
    public void Colours_are_written_with_six_digits_and_alpha_only_when_not_opaque(byte r, byte g, byte b, byte a, string text)
    {
        Assert.Equal(text, HtmlColor.Format(new Rgba8(r, g, b, a)));
        Assert.True(HtmlColor.TryParse(text, out var back));
        // Leaving out an alpha of 255 loses nothing, because six digits parse back as opaque.
        Assert.Equal(new Rgba8(r, g, b, a), back);
    }
}
