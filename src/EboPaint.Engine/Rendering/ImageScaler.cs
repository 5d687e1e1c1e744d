/*
 * Resamples one RGBA pixel array directly into another by wrapping both in Skia pixmaps.
 */
using SkiaSharp;

namespace EboPaint.Engine.Rendering;

/// <summary>Scales images on the CPU with a high-quality filter (render targets drawn larger and brought down to size).</summary>
public static class ImageScaler
{
    public static ImageData Resize(ImageData image, int width, int height)
    {
        // ImageData throws on sizes below 1, so a request for 0 × 50 yields 1 × 50.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // Returns the same instance, not a copy, so writes to the result's Pixels also change the
        // input.
        if (image.Width == width && image.Height == height) return image;
        var result = new ImageData(width, height);
        var srcInfo = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var dstInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            // The pixmaps hold raw pointers into these arrays, so both must stay pinned until
            // scaling ends.
            fixed (byte* s = image.Pixels)
            fixed (byte* d = result.Pixels)
            {
                using var src = new SKPixmap(srcInfo, (IntPtr)s, image.Width * 4);
                using var dst = new SKPixmap(dstInfo, (IntPtr)d, width * 4);
                if (!src.ScalePixels(dst, new SKSamplingOptions(SKCubicResampler.Mitchell)))
                    throw new InvalidOperationException("Skia could not scale the image");
            }
        }
        return result;
    }
}
