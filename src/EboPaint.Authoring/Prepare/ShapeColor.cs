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
        return ToColor((r, g, b, a), opacity);
    }

    /// <summary>A colour of channels 0..1, its opacity multiplied by <paramref name="opacity"/>.</summary>
    internal static SKColor ToColor((float R, float G, float B, float A) c, float opacity) =>
        new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A * opacity));

    private static (float, float, float, float) FromColor(Shim.SKColor c) =>
        (c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);

    private static (float, float, float, float) Shaded(Shim.SKPaint paint, SKPath area, SKMatrix matrix, SkiaModel model, PrepareReport report)
    {
        bool gradient = paint.Shader is Shim.LinearGradientShader or Shim.RadialGradientShader or Shim.TwoPointConicalGradientShader;
        report.Count(gradient ? "gradients replaced by their mean colour" : "pattern fills replaced by their mean colour");
        return MeanOverArea(paint, area, matrix, model) ?? StopAverage(paint.Shader);
    }

    // The mean of what the shader paints over the shape's own area.
    private static (float, float, float, float)? MeanOverArea(Shim.SKPaint paint, SKPath area, SKMatrix matrix, SkiaModel model) =>
        ShaderSample.Take(paint, area, matrix, model) is { } sample ? sample.Mean(Enumerable.Range(0, sample.Colors.Count)) : null;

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
