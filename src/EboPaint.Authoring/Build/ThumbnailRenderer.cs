using EboPaint.Authoring.Palette;
using EboPaint.Authoring.Raster;
using SkiaSharp;

namespace EboPaint.Authoring.Build;

/// <summary>
/// The grey picture a player sees before colouring: every piece in its grey on white, 480 pixels
/// wide. Drawn by the mesh rasteriser at twice the size and scaled down, which smooths the edges
/// without the seams that anti-aliasing leaves between neighbouring pieces.
/// </summary>
internal static class ThumbnailRenderer
{
    public const int ThumbnailWidth = 480;

    public static byte[] Render(IReadOnlyList<Piece> pieces, IReadOnlyList<SKColor> grays, int documentWidth, int documentHeight)
    {
        int height = Math.Max(1, ThumbnailWidth * documentHeight / documentWidth);
        float scale = 2f * ThumbnailWidth / documentWidth;
        using var raster = new MeshRasterizer(2 * ThumbnailWidth, 2 * height, scale);
        raster.Clear(SKColors.White);
        for (int k = 0; k < pieces.Count; k++) raster.Draw(pieces[k].Mesh, grays[k]);
        using var large = raster.Snapshot();
        using var small = new SKBitmap(new SKImageInfo(ThumbnailWidth, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(small))
        {
            canvas.DrawImage(large, SKRect.Create(0, 0, ThumbnailWidth, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        using var data = small.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
