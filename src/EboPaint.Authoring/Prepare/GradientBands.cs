using EboPaint.Authoring.Palette;
using Svg.Skia;
using Shim = ShimSkiaSharp;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// Keeps the shading of a gradient fill: a shape whose gradient spans a visible colour range is cut into
/// 2 to 5 bands along the gradient (strips across a linear one, rings of a radial one), each band filled
/// with the mean of what the gradient paints over it, so a finished picture keeps its volume. A gentle
/// gradient (its colours within <see cref="GentleSpan"/> of each other) stays one shape.
/// </summary>
internal static class GradientBands
{
    /// <summary>OKLab length of the gradient's colour path over the shape below which it stays one shape.</summary>
    public const double GentleSpan = 0.08;

    /// <summary>OKLab length of the colour path one band stands for; more bands than five are never cut.</summary>
    public const double BandSpan = 0.07;

    public const int MinBands = 2, MaxBands = 5;

    /// <summary>Steps of the gradient parameter in which the colour path is measured.</summary>
    private const int Steps = 32;

    /// <summary>Fewer sampled pixels than this cannot tell a gradient's spread.</summary>
    private const int MinSamples = 24;

    /// <summary>Grey on which a translucent gradient's colours are compared, standing in for whatever lies beneath.</summary>
    private static readonly (float R, float G, float B) Under = (128, 128, 128);

    /// <summary>
    /// The bands of <paramref name="area"/> (in the paint's coordinates) with their colours, opacity
    /// included; null when the fill is no gradient, a gentle one, or one that cannot be cut (repeating,
    /// or a cone whose start circle lies outside its end circle).
    /// </summary>
    public static List<(SKPath Area, SKColor Color)>? Cut(Shim.SKPaint paint, SKPath area, SKMatrix matrix, float opacity, SkiaModel model)
    {
        var field = GradientField.Of(paint.Shader);
        if (field is null) return null;
        var sample = ShaderSample.Take(paint, area, matrix, model);
        if (sample is null || sample.Points.Count < MinSamples) return null;

        var t = new float[sample.Points.Count];
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < t.Length; i++)
        {
            t[i] = field.ParameterAt(sample.Points[i]);
            if (float.IsNaN(t[i])) continue;
            low = Math.Min(low, t[i]);
            high = Math.Max(high, t[i]);
        }
        if (!(high > low)) return null;

        var (span, cumulative) = ColourPath(sample, t, low, high);
        if (span < GentleSpan) return null;
        int bands = Math.Clamp((int)Math.Ceiling(span / BandSpan), MinBands, MaxBands);
        var cuts = Cuts(cumulative, bands, low, high);

        var bandOf = t.Select(v => float.IsNaN(v) ? -1 : Band(v, cuts)).ToArray();
        var result = new List<(SKPath, SKColor)>(bands);
        SKPath? below = null;
        try
        {
            for (int k = 0; k < bands; k++)
            {
                var upTo = k < bands - 1 ? field.RegionUpTo(cuts[k], area.Bounds) : null;
                SKPath? band;
                if (upTo is null) band = below is null ? new SKPath(area) : area.Op(below, SKPathOp.Difference);
                else
                {
                    using var inside = area.Op(upTo, SKPathOp.Intersect);
                    band = inside is null ? null : below is null ? new SKPath(inside) : inside.Op(below, SKPathOp.Difference);
                }
                below?.Dispose();
                below = upTo;
                if (band is null || band.IsEmpty)
                {
                    band?.Dispose();
                    continue;
                }
                int kk = k;
                var members = Enumerable.Range(0, t.Length).Where(i => bandOf[i] == kk).ToList();
                var mean = members.Count > 0 ? sample.Mean(members) : field.ColorAt((k == 0 ? low : cuts[k - 1]) / 2 + (k == bands - 1 ? high : cuts[k]) / 2);
                result.Add((band, ShapeColor.ToColor(mean, opacity)));
            }
        }
        finally
        {
            below?.Dispose();
        }
        return result.Count >= MinBands ? result : Dispose(result);
    }

    private static List<(SKPath, SKColor)>? Dispose(List<(SKPath Area, SKColor)> bands)
    {
        foreach (var band in bands) band.Area.Dispose();
        return null;
    }

    private static int Band(float t, float[] cuts)
    {
        int k = 0;
        while (k < cuts.Length && t > cuts[k]) k++;
        return k;
    }

    // The colour path over the shape: the mean colour (over grey) of each of the steps the parameter range
    // is split into, and the OKLab distance walked from one non-empty step to the next.
    private static (double Span, double[] Cumulative) ColourPath(ShaderSample sample, float[] t, float low, float high)
    {
        var sums = new (double R, double G, double B, double A, int N)[Steps];
        for (int i = 0; i < t.Length; i++)
        {
            if (float.IsNaN(t[i])) continue;
            int s = Math.Min(Steps - 1, (int)((t[i] - low) / (high - low) * Steps));
            var c = sample.Colors[i];
            sums[s] = (sums[s].R + c.R, sums[s].G + c.G, sums[s].B + c.B, sums[s].A + c.A, sums[s].N + 1);
        }
        var cumulative = new double[Steps + 1];
        OkLab? previous = null;
        double walked = 0;
        for (int s = 0; s < Steps; s++)
        {
            if (sums[s].N > 0)
            {
                var (r, g, b, a, n) = sums[s];
                double alpha = a / n / 255;
                byte Over(double premultiplied, float under) => (byte)Math.Clamp((int)Math.Round(premultiplied / n + under * (1 - alpha)), 0, 255);
                var lab = OkLab.From(new SKColor(Over(r, Under.R), Over(g, Under.G), Over(b, Under.B)));
                if (previous is { } p) walked += p.DistanceTo(lab);
                previous = lab;
            }
            cumulative[s + 1] = walked;
        }
        return (walked, cumulative);
    }

    // Band edges halfway between equal steps of colour and equal steps of the parameter, so that bands follow
    // where the colour changes without any of them growing too thin to colour.
    private static float[] Cuts(double[] cumulative, int bands, float low, float high)
    {
        var cuts = new float[bands - 1];
        double total = cumulative[^1];
        for (int k = 1; k < bands; k++)
        {
            double target = total * k / bands;
            int s = 0;
            while (s < Steps && cumulative[s + 1] < target) s++;
            double within = cumulative[s + 1] > cumulative[s] ? (target - cumulative[s]) / (cumulative[s + 1] - cumulative[s]) : 0;
            double byColour = (s + Math.Clamp(within, 0, 1)) / Steps;
            double even = (double)k / bands;
            cuts[k - 1] = low + (float)((byColour + even) / 2 * (high - low));
        }
        return cuts;
    }
}
