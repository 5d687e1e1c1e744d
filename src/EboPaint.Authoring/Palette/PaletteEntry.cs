using SkiaSharp;

namespace EboPaint.Authoring.Palette;

/// <summary>One palette number: its colour, the grey its pieces show uncoloured and the label colour on that grey.</summary>
public sealed record PaletteEntry(int Number, SKColor Color, SKColor Gray, SKColor Text, long Area)
{
    public static string Html(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";
}
