using System.Globalization;

namespace EboPaint.Authoring.Tool;

/// <summary>A colour of the authoring previews, each channel 0..1.</summary>
public readonly record struct ToolColor(float R, float G, float B, float A = 1f)
{
    public static readonly ToolColor White = new(1, 1, 1);
    public static readonly ToolColor Black = new(0, 0, 0);
    public static readonly ToolColor Red = new(1, 0, 0);

    /// <summary>The grey g = r × 0.3 + g × 0.4 + b × 0.3, opaque.</summary>
    public ToolColor Grey(float scaleR = 0.3f, float scaleG = 0.4f, float scaleB = 0.3f)
    {
        float g = R * scaleR + G * scaleG + B * scaleB;
        return new ToolColor(g, g, g);
    }

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static readonly Dictionary<string, ToolColor> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["cyan"] = new(0, 1, 1), ["blue"] = new(0, 0, 1),
        ["darkblue"] = new(0, 0, 160 / 255f), ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f),
        ["purple"] = new(128 / 255f, 0, 128 / 255f), ["yellow"] = new(1, 1, 0), ["lime"] = new(0, 1, 0),
        ["fuchsia"] = new(1, 0, 1), ["white"] = new(1, 1, 1), ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f),
        ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f), ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f),
        ["black"] = new(0, 0, 0), ["orange"] = new(1, 165 / 255f, 0), ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f),
        ["maroon"] = new(128 / 255f, 0, 0), ["green"] = new(0, 128 / 255f, 0), ["olive"] = new(128 / 255f, 128 / 255f, 0),
        ["navy"] = new(0, 0, 128 / 255f), ["teal"] = new(0, 128 / 255f, 128 / 255f), ["aqua"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1),
    };

    /// <summary>
    /// Reads an HTML colour: "#RGB", "#RRGGBB", "#RGBA", "#RRGGBBAA" or one of the basic colour names.
    /// </summary>
    public static bool TryParseHtml(string? text, out ToolColor color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string s = text.Trim();
        if (!s.StartsWith('#')) return Named.TryGetValue(s, out color);
        string hex = s[1..];
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            case 3:
                color = new ToolColor(Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 4:
                color = new ToolColor(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 6:
                color = new ToolColor(Byte(v >> 16), Byte(v >> 8), Byte(v));
                return true;
            case 8:
                color = new ToolColor(Byte(v >> 24), Byte(v >> 16), Byte(v >> 8), Byte(v));
                return true;
            default:
                return false;
        }
    }

    private static float Nibble(uint v) => (v & 0xF) * 17 / 255f;

    private static float Byte(uint v) => (v & 0xFF) / 255f;
}
