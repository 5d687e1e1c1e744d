namespace EboPaint.Foundation.Colors;

/// <summary>
/// The one reader and writer of colours written the HTML way, as the documents, the engine and the
/// authoring tools all spell them.
/// </summary>
public static class HtmlColor
{
    /// <summary>
    /// Parses "#RGB", "#RRGGBB", "#RGBA", "#RRGGBBAA" (hex digits in either case) and the CSS colour names
    /// (in any case). Anything else, surrounding spaces included, does not parse and gives (0, 0, 0, 0).
    /// </summary>
    public static bool TryParse(string? text, out Rgba8 color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] == '#') return TryParseHex(text.AsSpan(1), out color);
        if (!CssColorNames.TryGet(text, out int rgb)) return false;
        color = new Rgba8((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    /// <summary>"#RRGGBB" (upper-case digits) for an opaque colour, "#RRGGBBAA" otherwise.</summary>
    public static string Format(Rgba8 color) => color.A == 255
        ? $"#{color.R:X2}{color.G:X2}{color.B:X2}"
        : $"#{color.R:X2}{color.G:X2}{color.B:X2}{color.A:X2}";

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Rgba8 color)
    {
        color = default;
        Span<byte> channels = [0, 0, 0, 255];
        switch (hex.Length)
        {
            case 3 or 4:
                for (int i = 0; i < hex.Length; i++)
                {
                    if (!TryDigit(hex[i], out int d)) return false;
                    channels[i] = (byte)(d * 17);
                }
                break;
            case 6 or 8:
                for (int i = 0; i < hex.Length / 2; i++)
                {
                    if (!TryDigit(hex[2 * i], out int hi) || !TryDigit(hex[2 * i + 1], out int lo)) return false;
                    channels[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        color = new Rgba8(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    private static bool TryDigit(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }
}
