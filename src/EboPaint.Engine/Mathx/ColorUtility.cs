namespace EboPaint.Engine.Mathx;

/// <summary>Colours written the HTML way.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Parses "#RGB", "#RRGGBB", "#RGBA", "#RRGGBBAA" (hex digits in either case) and the CSS colour
    /// names (in any case). Anything else, including surrounding spaces, does not parse and gives clear black.
    /// </summary>
    public static bool TryParseHtmlString(string? s, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(s)) return false;
        if (s[0] == '#') return TryParseHex(s.AsSpan(1), out color);
        if (!CssColorNames.TryGet(s, out var rgb)) return false;
        color = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    /// <summary>"#RRGGBB" for an opaque colour, "#RRGGBBAA" otherwise.</summary>
    public static string ToHtmlString(Color color)
    {
        var c = color.ToRgba32();
        return c.A == 255 ? $"#{c.R:X2}{c.G:X2}{c.B:X2}" : $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        Span<byte> channels = stackalloc byte[] { 0, 0, 0, 255 };
        switch (hex.Length)
        {
            case 3 or 4:
                for (var i = 0; i < hex.Length; i++)
                {
                    if (!TryDigit(hex[i], out var d)) return false;
                    channels[i] = (byte)(d * 17);
                }
                break;
            case 6 or 8:
                for (var i = 0; i < hex.Length / 2; i++)
                {
                    if (!TryDigit(hex[2 * i], out var hi) || !TryDigit(hex[2 * i + 1], out var lo)) return false;
                    channels[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        color = Color.FromBytes(channels[0], channels[1], channels[2], channels[3]);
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
