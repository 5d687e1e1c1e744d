using EboPaint.Engine.Rendering;
using EboPaint.Widgets.Pictures;

namespace EboPaint.Widgets.Pager;

/// <summary>
/// Makes a promoted page's picture. A wide picture (a designed banner) fills the page. Anything squarer (an
/// artwork's thumbnail) becomes a rounded square for the page's right side, beside the page's words.
/// </summary>
public static class PageArt
{
    /// <summary>Pictures at least this many times as wide as they are tall fill the page.</summary>
    public const float BannerAspect = 2f;

    /// <summary>The share of the page's height the square picture takes.</summary>
    public const float ArtShare = 0.84f;

    /// <summary>The picture's pixels for a page of <paramref name="size"/>, and whether it is a banner of its own.</summary>
    public static (ImageData? Image, bool IsBanner) Decode(string path, PictureSize size)
    {
        var source = ImageCodec.TryDecodeFile(path, ImageLimits.Picture, out _);
        if (source is null) return (null, false);
        int w = Math.Max(1, size.Width), h = Math.Max(1, size.Height);
        if (source.Width >= source.Height * BannerAspect) return (PictureDecoding.Prepare(source, w, h, size.CornerRadius), true);
        int side = Math.Max(1, (int)(h * ArtShare));
        return (PictureDecoding.Prepare(source, side, side, size.CornerRadius * 0.7f), false);
    }
}
