using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Raster;

/// <summary>The colours the region map is painted with: a code's green and blue channels (see <see cref="RegionCode"/>).</summary>
public static class RegionCodes
{
    public static SKColor ColorOf(int code) => new(0, RegionCode.Green(code), RegionCode.Blue(code), 255);
}
