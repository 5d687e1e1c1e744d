using System.Buffers.Binary;
using System.Collections.Concurrent;
using EboPaint.Assets;
using SkiaSharp;

namespace EboPaint.Authoring.Labels;

/// <summary>
/// Measures label texts in the app's own typeface (Nunito Regular, the weight the game's world labels use by
/// default). A size is a line height, the font's ascent minus its descent as its hhea table gives them,
/// which is how the engine sizes text, so a width measured here is the width the game draws.
/// </summary>
public static class LabelFont
{
    private static readonly Lazy<Measurer> Font = new(() => new Measurer(EmbeddedFonts.Regular));
    private static readonly ConcurrentDictionary<string, double> WidthsPerHeight = new(StringComparer.Ordinal);

    /// <summary>Width of <paramref name="text"/> drawn one unit high (line height 1).</summary>
    public static double WidthPerHeight(string text) => WidthsPerHeight.GetOrAdd(text, t => Font.Value.Width(t, 1000) / 1000);

    /// <summary>Width of <paramref name="text"/> at the line height <paramref name="height"/>.</summary>
    public static double Width(string text, double height) => Font.Value.Width(text, height);

    private sealed class Measurer
    {
        private readonly SKTypeface _typeface;
        private readonly double _emPerLine;
        private readonly object _gate = new();

        public Measurer(byte[] ttf)
        {
            _typeface = SKTypeface.FromData(SKData.CreateCopy(ttf)) ?? throw new InvalidOperationException("the app's font is not a TrueType font");
            var head = _typeface.GetTableData(Tag("head"));
            var hhea = _typeface.GetTableData(Tag("hhea"));
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(18));
            int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4));
            int descender = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6));
            _emPerLine = (double)unitsPerEm / (ascender - descender);
        }

        public double Width(string text, double lineHeight)
        {
            lock (_gate)
            {
                using var font = new SKFont(_typeface, (float)(lineHeight * _emPerLine)) { Subpixel = true, LinearMetrics = true };
                return font.MeasureText(text);
            }
        }

        private static uint Tag(string name) => (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);
    }
}
