using Svg.Skia;
using Shim = ShimSkiaSharp;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// The one colour a shape becomes, with its opacity still in the alpha channel (the shapes beneath
/// decide what it looks like, see <see cref="TransparencyFlattener"/>). A gradient or pattern gives
/// the mean of what it paints over the shape's own area, so a gradient that fades to transparent
/// counts as the faint overlay it is, not as the average of its stops.
/// </summary>
public static class ShapeColor
{
    /// <summary>Longest side, in pixels, of the raster a shaded fill is averaged on.</summary>
    private const int SampleSize = 64;

    /// <param name="area">The filled outline in the paint's own coordinates.</param>
    /// <param name="matrix">Maps those coordinates to the picture's.</param>
    public static SKColor Of(Shim.SKPaint paint, SKPath area, SKMatrix matrix, float opacity, SkiaModel model, PrepareReport report)
    {
        (float r, float g, float b, float a) = paint.Shader switch
        {
            Shim.ColorShader c => FromColor(c.Color),
            null => FromColor(paint.Color ?? new Shim.SKColor(0, 0, 0, 255)),
            _ => Shaded(paint, area, matrix, model, report),
        };
        a *= opacity;
        return new SKColor(Channel(r), Channel(g), Channel(b), Channel(a));
    }

    private static (float, float, float, float) FromColor(Shim.SKColor c) =>
        (c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);

    private static (float, float, float, float) Shaded(Shim.SKPaint paint, SKPath area, SKMatrix matrix, SkiaModel model, PrepareReport report)
    {
        bool gradient = paint.Shader is Shim.LinearGradientShader or Shim.RadialGradientShader or Shim.TwoPointConicalGradientShader;
        report.Count(gradient ? "gradients replaced by their mean colour" : "pattern fills replaced by their mean colour");
        return MeanOverArea(paint, area, matrix, model) ?? StopAverage(paint.Shader);
    }

    // Paints the shape with its real shader, without anti-aliasing, and averages the premultiplied
    // pixels it covers: colour = Σ premultiplied colour / Σ alpha, opacity = Σ alpha / pixels.
    private static (float, float, float, float)? MeanOverArea(Shim.SKPaint paint, SKPath area, SKMatrix matrix, SkiaModel model)
    {
        using var picture = new SKPath(area);
        picture.Transform(matrix);
        var bounds = picture.Bounds;
        if (!(bounds.Width > 0) || !(bounds.Height > 0) || !float.IsFinite(bounds.Width) || !float.IsFinite(bounds.Height)) return null;
        float scale = SampleSize / Math.Max(bounds.Width, bounds.Height);
        int w = Math.Max(1, (int)Math.Ceiling(bounds.Width * scale)), h = Math.Max(1, (int)Math.Ceiling(bounds.Height * scale));
        var toSample = SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top).PostConcat(SKMatrix.CreateScale(scale, scale));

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
        using (var canvas = new SKCanvas(colour))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.SetMatrix(matrix.PostConcat(toSample));
            canvas.DrawPath(area, shaded);
        }
        using (var canvas = new SKCanvas(mask))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.SetMatrix(matrix.PostConcat(toSample));
            canvas.DrawPath(area, cover);
        }

        var pixels = colour.GetPixelSpan();
        var covered = mask.GetPixelSpan();
        double r = 0, g = 0, b = 0, a = 0;
        int count = 0;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            if (covered[i + 3] == 0) continue;
            count++;
            r += pixels[i];
            g += pixels[i + 1];
            b += pixels[i + 2];
            a += pixels[i + 3];
        }
        if (count == 0) return null;
        if (a == 0) return (0, 0, 0, 0);
        return ((float)(r / a), (float)(g / a), (float)(b / a), (float)(a / 255 / count));
    }

    // Too thin to sample: the stops' average stands in.
    private static (float, float, float, float) StopAverage(Shim.SKShader? shader)
    {
        var colors = shader switch
        {
            Shim.LinearGradientShader l => l.Colors,
            Shim.RadialGradientShader r => r.Colors,
            Shim.TwoPointConicalGradientShader t => t.Colors,
            _ => null,
        };
        if (colors is null || colors.Length == 0) return (0.5f, 0.5f, 0.5f, 1);
        float red = 0, green = 0, blue = 0, alpha = 0;
        foreach (var c in colors)
        {
            red += c.Red * c.Alpha;
            green += c.Green * c.Alpha;
            blue += c.Blue * c.Alpha;
            alpha += c.Alpha;
        }
        if (alpha == 0) return (0, 0, 0, 0);
        return (red / alpha, green / alpha, blue / alpha, alpha / colors.Length);
    }

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
