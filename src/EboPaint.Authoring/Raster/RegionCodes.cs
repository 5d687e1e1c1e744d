using SkiaSharp;

namespace EboPaint.Authoring.Raster;

/// <summary>Region map codes: a pixel's green × 256 + blue; 0 is the background, never a piece.</summary>
public static class RegionCodes
{
    public const int Background = 0;
    public const int MaxCode = 65535;

    public static SKColor ColorOf(int code) => new(0, (byte)(code >> 8), (byte)(code & 0xFF), 255);

    /// <summary>The code of the RGBA pixel starting at <paramref name="offset"/>.</summary>
    public static int CodeAt(ReadOnlySpan<byte> rgba, int offset) => rgba[offset + 1] * 256 + rgba[offset + 2];
}
