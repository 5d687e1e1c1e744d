using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Gives fully transparent pixels the colour of their visible neighbours. Filtering blends a pixel with its
/// neighbours' colour weighted by their alpha only after the fact, so transparent black around a shape would
/// otherwise show as a dark fringe when the texture is scaled.
/// </summary>
internal static class TextureBleed
{
    /// <summary>The image's pixels with transparent ones recoloured (a copy; the image is not changed).</summary>
    public static byte[] Apply(ImageData image)
    {
        var src = image.Pixels;
        int w = image.Width, h = image.Height;
        byte[]? dst = null;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (src[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)w) continue;
                        int j = (yy * w + xx) * 4;
                        if (src[j + 3] == 0) continue;
                        r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                    }
                }
                if (n == 0) continue;
                dst ??= (byte[])src.Clone();
                dst[i] = (byte)(r / n); dst[i + 1] = (byte)(g / n); dst[i + 2] = (byte)(b / n);
            }
        }
        return dst ?? src;
    }
}
