using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Quality;

/// <summary>
/// A page of finished pictures to look a library over by: each artwork drawn from its colour document in its
/// final colours, fitted into a square cell on a light grey page, <see cref="Columns"/> to a row.
/// </summary>
public static class ContactSheet
{
    public const int Columns = 8;
    public const int Cell = 192;
    private const int Gap = 8;

    public static byte[] Render(IReadOnlyList<(ColorNumberDataList Colors, MDL Meshes)> artworks)
    {
        int rows = Math.Max(1, (artworks.Count + Columns - 1) / Columns);
        int width = Columns * (Cell + Gap) + Gap, height = rows * (Cell + Gap) + Gap;
        using var page = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(page);
        canvas.Clear(new SKColor(0xDD, 0xDD, 0xDD));
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (int k = 0; k < artworks.Count; k++)
        {
            var (colors, meshes) = artworks[k];
            int h = FaithfulnessMeter.HeightOf(colors.width, colors.height);
            var pixels = FaithfulnessMeter.RenderPackage(colors, meshes, h);
            using var picture = new SKBitmap(new SKImageInfo(FaithfulnessMeter.Width, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            pixels.CopyTo(picture.GetPixelSpan());
            using var image = SKImage.FromBitmap(picture);
            float scale = Math.Min((float)Cell / FaithfulnessMeter.Width, (float)Cell / h);
            float w = FaithfulnessMeter.Width * scale, ph = h * scale;
            float x = Gap + k % Columns * (Cell + Gap) + (Cell - w) / 2, y = Gap + k / Columns * (Cell + Gap) + (Cell - ph) / 2;
            canvas.DrawImage(image, SKRect.Create(x, y, w, ph), sampling);
        }
        canvas.Flush();
        using var data = page.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
