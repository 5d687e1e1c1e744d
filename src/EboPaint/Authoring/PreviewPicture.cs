/*
 * Copies a Skia bitmap into an ImageData pixel by pixel, dividing the alpha back out of the
 * colours when the bitmap is premultiplied; PreviewView uploads the result as its texture.
 */
using EboPaint.Engine.Rendering;
using SkiaSharp;

namespace EboPaint.Authoring;

/// <summary>Turns the tool's rendered target into an engine image (straight alpha, row 0 at the top).</summary>
internal static class PreviewPicture
{
    public static ImageData ToImageData(SKBitmap bitmap)
    {
        int width = bitmap.Width, height = bitmap.Height;
        var image = new ImageData(width, height);
        var src = bitmap.GetPixelSpan();
        var dst = image.Pixels;
        bool premultiplied = bitmap.AlphaType == SKAlphaType.Premul;
        for (int y = 0; y < height; y++)
        {
            // Source rows advance by RowBytes, which may include padding; destination rows are
            // packed at four bytes a pixel.
            int s = y * bitmap.RowBytes, d = y * width * 4;
            for (int x = 0; x < width; x++, s += 4, d += 4)
            {
                byte a = src[s + 3];
                dst[d + 3] = a;
                // Rounded division: a stored 64 at alpha 128 gives (64 * 255 + 64) / 128 = 128.
                // Alpha 0 is handled first, avoiding a division by zero.
                for (int c = 0; c < 3; c++)
                    dst[d + c] = !premultiplied || a == 255 ? src[s + c] : a == 0 ? (byte)0 : (byte)Math.Min(255, (src[s + c] * 255 + a / 2) / a);
            }
        }
        return image;
    }
}
