using EboPaint.Foundation.Colors;
using SkiaSharp;

namespace EboPaint.Authoring.Palette;

/// <summary>One palette number: its colour, the grey its pieces show uncoloured and the label colour on that grey.</summary>
public sealed record PaletteEntry(int Number, SKColor Color, SKColor Gray, SKColor Text, long Area)
{
    /// <summary>The colour as the documents store it: "#RRGGBB", alpha left out.</summary>
    public static string Html(SKColor c) => HtmlColor.Format(new Rgba8(c.Red, c.Green, c.Blue));
}
