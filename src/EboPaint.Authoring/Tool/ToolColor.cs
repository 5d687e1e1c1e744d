using EboPaint.Foundation.Colors;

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

    /// <summary>Reads an HTML colour the way every reader of the documents does (see <see cref="HtmlColor.TryParse"/>).</summary>
    public static bool TryParseHtml(string? text, out ToolColor color)
    {
        bool parsed = HtmlColor.TryParse(text, out var c);
        color = parsed ? new ToolColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f) : default;
        return parsed;
    }
}
