using EboPaint.Foundation.Colors;

namespace EboPaint.Engine.Mathx;

/// <summary>Colours written the HTML way, read and written by <see cref="HtmlColor"/>.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Parses "#RGB", "#RRGGBB", "#RGBA", "#RRGGBBAA" and the CSS colour names (see <see cref="HtmlColor.TryParse"/>);
    /// anything else does not parse and gives clear black.
    /// </summary>
    public static bool TryParseHtmlString(string? s, out Color color)
    {
        bool parsed = HtmlColor.TryParse(s, out var c);
        color = Color.FromBytes(c.R, c.G, c.B, c.A);
        return parsed;
    }

    /// <summary>"#RRGGBB" for an opaque colour, "#RRGGBBAA" otherwise.</summary>
    public static string ToHtmlString(Color color)
    {
        var c = color.ToRgba32();
        return HtmlColor.Format(new Rgba8(c.R, c.G, c.B, c.A));
    }
}
