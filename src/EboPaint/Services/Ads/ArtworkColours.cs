using EboPaint.Data;
using EboPaint.Engine.Rendering;
using EboPaint.Foundation.Colors;

namespace EboPaint.Services.Ads;

/// <summary>
/// The finished look of an artwork at a thumbnail's size: every pixel takes the colour of the piece the region map
/// puts there, inside the thumbnail's own outline (its alpha). Null when the package's region map or colour document
/// cannot be read.
/// </summary>
public static class ArtworkColours
{
    public static ImageData? Paint(ArtworkPackageFiles files, ImageData thumbnail)
    {
        var colours = ArtworkPackageReader.ReadColorDocument(files.ColorDocument, Constant.Password).Value;
        if (colours is null || ImageCodec.TryDecodeFile(files.RegionMap, ImageLimits.RegionMap, out _) is not { } pixels) return null;
        var map = RegionMap.FromRgba(pixels.Width, pixels.Height, pixels.Pixels);
        var byCode = new Dictionary<int, Rgba8>();
        foreach (var number in colours.dataList)
            foreach (var piece in number.pieces)
                if (HtmlColor.TryParse(piece.color, out var colour)) byCode[piece.map] = colour;

        // Pixels outside every piece keep the thumbnail's own.
        var painted = new ImageData(thumbnail.Width, thumbnail.Height, (byte[])thumbnail.Pixels.Clone());
        var dst = painted.Pixels;
        for (int y = 0; y < thumbnail.Height; y++)
        {
            int row = y * map.Height / thumbnail.Height;
            for (int x = 0; x < thumbnail.Width; x++)
            {
                int i = (y * thumbnail.Width + x) * 4;
                if (dst[i + 3] == 0 || !byCode.TryGetValue(map.CodeAtPixel(x * map.Width / thumbnail.Width, row), out var c)) continue;
                dst[i] = c.R;
                dst[i + 1] = c.G;
                dst[i + 2] = c.B;
            }
        }
        return painted;
    }
}
