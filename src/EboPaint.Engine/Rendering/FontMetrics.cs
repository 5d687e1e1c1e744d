using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using SkiaSharp;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// Glyph advances and vertical metrics of one TrueType font, shared by both backends so text measures the same
/// in the window and in tests. A size is a line height in pixels (the font's hhea ascent minus descent).
/// </summary>
public sealed class FontMetrics : IFont
{
    private static readonly Lazy<FontMetrics> RegularLazy = new(() => new FontMetrics(Assets.EmbeddedFonts.Regular));
    private static readonly Lazy<FontMetrics> BoldLazy = new(() => new FontMetrics(Assets.EmbeddedFonts.Bold));

    private readonly float[] asciiAdvances = new float[128];
    private readonly Dictionary<int, float> otherAdvances = new();
    private readonly SKFont skFont;
    private readonly object gate = new();

    public FontMetrics(byte[] ttf)
    {
        Ttf = ttf;
        var (unitsPerEm, ascender, descender) = ReadVerticalMetrics(ttf);
        float lineUnits = ascender - descender;
        EmPerLine = unitsPerEm / lineUnits;
        AscentPerLine = ascender / lineUnits;
        Typeface = SKTypeface.FromData(SKData.CreateCopy(ttf)) ?? throw new InvalidOperationException("the font data is not a TrueType font");
        skFont = new SKFont(Typeface, 100f * EmPerLine) { Subpixel = true, LinearMetrics = true };
        for (int c = 0; c < 128; c++) asciiAdvances[c] = MeasureCodepoint(c);
    }

    public static FontMetrics Regular => RegularLazy.Value;
    public static FontMetrics Bold => BoldLazy.Value;

    public byte[] Ttf { get; }
    public SKTypeface Typeface { get; }

    /// <summary>Em size for a line height of one pixel.</summary>
    public float EmPerLine { get; }

    /// <summary>Distance from the top of the line to the baseline, per pixel of line height.</summary>
    public float AscentPerLine { get; }

    /// <summary>Horizontal advance of a code point per pixel of line height.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 128) return asciiAdvances[codepoint];
        lock (gate)
        {
            if (!otherAdvances.TryGetValue(codepoint, out float a)) otherAdvances[codepoint] = a = MeasureCodepoint(codepoint);
            return a;
        }
    }

    public bool HasGlyph(int codepoint)
    {
        lock (gate) return skFont.ContainsGlyph(codepoint);
    }

    public Vector2 Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, pixelSize);
        float width = 0;
        foreach (var rune in text.EnumerateRunes()) width += Advance(rune.Value);
        return new Vector2(width * pixelSize, pixelSize);
    }

    private float MeasureCodepoint(int codepoint)
    {
        if (codepoint < 32 && codepoint != '\t') return 0f;
        if (codepoint == '\t') codepoint = ' ';
        lock (gate)
        {
            ushort glyph = skFont.GetGlyph(codepoint);
            if (glyph == 0) glyph = skFont.GetGlyph('?');
            var widths = skFont.GetGlyphWidths(new[] { glyph });
            return widths.Length > 0 ? widths[0] / 100f : 0f;
        }
    }

    private static (int UnitsPerEm, int Ascender, int Descender) ReadVerticalMetrics(byte[] ttf)
    {
        var span = ttf.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            var record = span.Slice(12 + 16 * i, 16);
            string tag = Encoding.ASCII.GetString(record[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            if (tag == "head") head = offset;
            else if (tag == "hhea") hhea = offset;
        }
        if (head < 0 || hhea < 0) throw new InvalidOperationException("the font has no head or hhea table");
        int upem = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        return (upem, ascender, descender);
    }
}
