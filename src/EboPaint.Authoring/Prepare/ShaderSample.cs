using Svg.Skia;
using Shim = ShimSkiaSharp;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// A shaded fill painted small: the shape drawn with its real shader, without anti-aliasing, on a raster
/// whose longest side is <see cref="Size"/> pixels, keeping the premultiplied colour of every pixel the
/// shape covers and where that pixel's centre lies in the paint's own coordinates.
/// </summary>
internal sealed class ShaderSample
{
    public const int Size = 64;

    private ShaderSample(List<SKPoint> points, List<(float R, float G, float B, float A)> colors)
    {
        Points = points;
        Colors = colors;
    }

    /// <summary>Pixel centres of the covered pixels, in the paint's coordinates (before the shape's matrix).</summary>
    public IReadOnlyList<SKPoint> Points { get; }

    /// <summary>Premultiplied colour of each covered pixel, channels 0..255.</summary>
    public IReadOnlyList<(float R, float G, float B, float A)> Colors { get; }

    /// <param name="area">The filled outline in the paint's own coordinates.</param>
    /// <param name="matrix">Maps those coordinates to the picture's.</param>
    /// <returns>Null when the shape is too thin to sample or the paint cannot be drawn.</returns>
    public static ShaderSample? Take(Shim.SKPaint paint, SKPath area, SKMatrix matrix, SkiaModel model)
    {
        using var picture = new SKPath(area);
        picture.Transform(matrix);
        var bounds = picture.Bounds;
        if (!(bounds.Width > 0) || !(bounds.Height > 0) || !float.IsFinite(bounds.Width) || !float.IsFinite(bounds.Height)) return null;
        float scale = Size / Math.Max(bounds.Width, bounds.Height);
        int w = Math.Max(1, (int)Math.Ceiling(bounds.Width * scale)), h = Math.Max(1, (int)Math.Ceiling(bounds.Height * scale));
        var toSample = matrix.PostConcat(SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top).PostConcat(SKMatrix.CreateScale(scale, scale)));
        if (!toSample.TryInvert(out var fromSample)) return null;

        using var shaded = model.ToSKPaint(paint);
        if (shaded is null) return null;
        shaded.Style = SKPaintStyle.Fill;
        shaded.IsAntialias = false;
        shaded.PathEffect = null;
        shaded.BlendMode = SKBlendMode.Src;
        using var cover = new SKPaint { Style = SKPaintStyle.Fill, IsAntialias = false, Color = SKColors.White, BlendMode = SKBlendMode.Src };

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var colour = new SKBitmap(info);
        using var mask = new SKBitmap(info);
        Paint(colour, shaded);
        Paint(mask, cover);

        var pixels = colour.GetPixelSpan();
        var covered = mask.GetPixelSpan();
        var points = new List<SKPoint>();
        var colors = new List<(float, float, float, float)>();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = 4 * (y * w + x);
                if (covered[i + 3] == 0) continue;
                points.Add(fromSample.MapPoint(x + 0.5f, y + 0.5f));
                colors.Add((pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]));
            }
        }
        return points.Count == 0 ? null : new ShaderSample(points, colors);

        void Paint(SKBitmap target, SKPaint with)
        {
            using var canvas = new SKCanvas(target);
            canvas.Clear(SKColors.Transparent);
            canvas.SetMatrix(toSample);
            canvas.DrawPath(area, with);
        }
    }

    /// <summary>The mean of the given pixels as (r, g, b, a) in 0..1: colour = Σ premultiplied / Σ alpha, opacity = Σ alpha / count.</summary>
    public (float, float, float, float) Mean(IEnumerable<int> indexes)
    {
        double r = 0, g = 0, b = 0, a = 0;
        int count = 0;
        foreach (int i in indexes)
        {
            var c = Colors[i];
            count++;
            r += c.R;
            g += c.G;
            b += c.B;
            a += c.A;
        }
        if (count == 0 || a == 0) return (0, 0, 0, 0);
        return ((float)(r / a), (float)(g / a), (float)(b / a), (float)(a / 255 / count));
    }
}
