using EboPaint.Engine.Rendering;
using EboPaint.Widgets.Pictures;

namespace EboPaint.Widgets.Pager;

/// <summary>
/// Makes a promoted page's picture. A wide picture (a designed banner) fills the page. Anything squarer (an
/// artwork's thumbnail) is set on a soft, blurred and lightened copy of itself, at the page's right, leaving the
/// left for the page's words.
/// </summary>
public static class PageArt
{
    /// <summary>Pictures at least this many times as wide as they are tall fill the page.</summary>
    public const float BannerAspect = 2f;

    /// <summary>The page's pixels, and whether the picture is a banner of its own.</summary>
    public static (ImageData? Image, bool IsBanner) Decode(string path, PictureSize size)
    {
        var source = ImageCodec.TryDecodeFile(path, ImageLimits.Picture, out _);
        if (source is null) return (null, false);
        int w = Math.Max(1, size.Width), h = Math.Max(1, size.Height);
        if (source.Width >= source.Height * BannerAspect) return (PictureDecoding.Prepare(source, w, h, size.CornerRadius), true);

        var page = Backdrop(source, w, h);
        int inset = Math.Max(1, h / 12);
        int side = Math.Max(1, h - 2 * inset);
        var art = PictureDecoding.Prepare(source, side, side, size.CornerRadius * 0.7f);
        Paste(page, art, w - inset * 2 - side, inset);
        PictureDecoding.RoundCorners(page, size.CornerRadius);
        return (page, false);
    }

    /// <summary>The picture shrunk to a few pixels and grown back to the page: its colours, softly blurred, lightened.</summary>
    private static ImageData Backdrop(ImageData source, int w, int h)
    {
        var tiny = ImageScaler.Resize(PictureDecoding.CropToAspect(source, w / (float)h), 12, Math.Max(2, 12 * h / w));
        var page = ImageScaler.Resize(tiny, w, h);
        var p = page.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            for (int c = 0; c < 3; c++) p[i + c] = (byte)(p[i + c] + (255 - p[i + c]) * 0.45f);
            p[i + 3] = 255;
        }
        return page;
    }

    private static void Paste(ImageData target, ImageData art, int x0, int y0)
    {
        var t = target.Pixels;
        var a = art.Pixels;
        for (int y = 0; y < art.Height; y++)
        {
            int ty = y0 + y;
            if (ty < 0 || ty >= target.Height) continue;
            for (int x = 0; x < art.Width; x++)
            {
                int tx = x0 + x;
                if (tx < 0 || tx >= target.Width) continue;
                int si = (y * art.Width + x) * 4, ti = (ty * target.Width + tx) * 4;
                float alpha = a[si + 3] / 255f;
                for (int c = 0; c < 3; c++) t[ti + c] = (byte)(t[ti + c] + (a[si + c] - t[ti + c]) * alpha);
            }
        }
    }
}
