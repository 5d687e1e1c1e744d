using Shim = ShimSkiaSharp;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// The one opaque colour a shape becomes: a gradient gives the average of its stops, and
/// transparency is flattened onto the white page the picture is shown on.
/// </summary>
public static class ShapeColor
{
    public static SKColor Of(Shim.SKPaint paint, float opacity, PrepareReport report)
    {
        (float r, float g, float b, float a) = paint.Shader switch
        {
            Shim.ColorShader c => FromColor(c.Color),
            Shim.LinearGradientShader l => Gradient(l.Colors, report),
            Shim.RadialGradientShader r2 => Gradient(r2.Colors, report),
            Shim.TwoPointConicalGradientShader t => Gradient(t.Colors, report),
            null => FromColor(paint.Color ?? new Shim.SKColor(0, 0, 0, 255)),
            _ => Other(paint, report),
        };
        a *= opacity;
        if (a < 0.999f) report.Count("transparent fills flattened onto white");
        return new SKColor(Channel(r * a + (1 - a)), Channel(g * a + (1 - a)), Channel(b * a + (1 - a)));
    }

    private static (float, float, float, float) FromColor(Shim.SKColor c) =>
        (c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);

    private static (float, float, float, float) Gradient(Shim.SKColorF[]? colors, PrepareReport report)
    {
        report.Count("gradients replaced by their average colour");
        if (colors is null || colors.Length == 0) return (0, 0, 0, 1);
        float r = 0, g = 0, b = 0, a = 0;
        foreach (var c in colors)
        {
            r += c.Red;
            g += c.Green;
            b += c.Blue;
            a += c.Alpha;
        }
        int n = colors.Length;
        return (r / n, g / n, b / n, a / n);
    }

    private static (float, float, float, float) Other(Shim.SKPaint paint, PrepareReport report)
    {
        report.Count("pattern fills replaced by a plain colour");
        return FromColor(paint.Color ?? new Shim.SKColor(128, 128, 128, 255));
    }

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
