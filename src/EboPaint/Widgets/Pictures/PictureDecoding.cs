using EboPaint.Engine.Core;
using EboPaint.Engine.Rendering;

namespace EboPaint.Widgets.Pictures;

/// <summary>
/// Turns a picture file into the pixels a card shows: cropped to the card's proportions, scaled with a high-quality
/// filter to the card's size in window pixels (so it stays sharp at any window scale and costs no more memory than
/// it shows), with the card's rounded corners cut in. All of it runs on the thread pool.
/// </summary>
public static class PictureDecoding
{
    /// <summary>The picture at <paramref name="path"/> ready for a card of the given pixel size; null (logged) when it cannot be read.</summary>
    public static ImageData? Decode(string path, int width, int height, float cornerRadius)
    {
        var source = ImageCodec.TryDecodeFile(path, ImageLimits.Picture, out string error);
        if (source is null)
        {
            EngineLog.Info($"picture {Path.GetFileName(path)} could not be shown: {error}");
            return null;
        }
        return Prepare(source, width, height, cornerRadius);
    }

    /// <summary>Crops <paramref name="source"/> to cover <paramref name="width"/> × <paramref name="height"/>, scales it there and rounds its corners.</summary>
    public static ImageData Prepare(ImageData source, int width, int height, float cornerRadius)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var image = ImageScaler.Resize(CropToAspect(source, width / (float)height), width, height);
        if (ReferenceEquals(image, source)) image = new ImageData(source.Width, source.Height, (byte[])source.Pixels.Clone());
        RoundCorners(image, cornerRadius);
        return image;
    }

    /// <summary>The middle part of <paramref name="source"/> with the given width-to-height ratio.</summary>
    public static ImageData CropToAspect(ImageData source, float aspect)
    {
        if (aspect <= 0) return source;
        int w = source.Width, h = source.Height;
        int cropW = w, cropH = h;
        if (w > h * aspect) cropW = Math.Max(1, (int)MathF.Round(h * aspect));
        else cropH = Math.Max(1, (int)MathF.Round(w / aspect));
        if (Math.Abs(cropW - w) <= 1 && Math.Abs(cropH - h) <= 1) return source;
        int x0 = (w - cropW) / 2, y0 = (h - cropH) / 2;
        var crop = new ImageData(cropW, cropH);
        for (int y = 0; y < cropH; y++)
            Array.Copy(source.Pixels, ((y0 + y) * w + x0) * 4, crop.Pixels, y * cropW * 4, cropW * 4);
        return crop;
    }

    /// <summary>Makes the pixels outside rounded corners of <paramref name="radius"/> pixels transparent, with a one-pixel soft edge.</summary>
    public static void RoundCorners(ImageData image, float radius)
    {
        float r = MathF.Min(radius, MathF.Min(image.Width, image.Height) / 2f);
        if (r < 0.5f) return;
        int span = (int)MathF.Ceiling(r);
        var p = image.Pixels;
        for (int y = 0; y < span; y++)
            for (int x = 0; x < span; x++)
            {
                float dx = r - (x + 0.5f), dy = r - (y + 0.5f);
                float coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (coverage >= 1f) continue;
                Fade(p, image.Width, x, y, coverage);
                Fade(p, image.Width, image.Width - 1 - x, y, coverage);
                Fade(p, image.Width, x, image.Height - 1 - y, coverage);
                Fade(p, image.Width, image.Width - 1 - x, image.Height - 1 - y, coverage);
            }
    }

    private static void Fade(byte[] pixels, int width, int x, int y, float coverage)
    {
        int i = (y * width + x) * 4 + 3;
        pixels[i] = (byte)MathF.Round(pixels[i] * coverage);
    }
}
