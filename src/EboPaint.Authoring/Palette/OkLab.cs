/*
 * Undoes the sRGB gamma of each channel, mixes the results into three responses, takes their cube
 * roots and mixes again, so that colours can be compared by plain Euclidean distance.
 */
using SkiaSharp;

namespace EboPaint.Authoring.Palette;

/// <summary>A colour in the OKLab perceptual space (L 0..1); distances between them track what the eye sees.</summary>
public readonly record struct OkLab(double L, double A, double B)
{
    /// <summary>
    /// Alpha is ignored, so colours that differ only in algorithmic opacity come out equal; blend
    /// translucent ones first.
    /// </summary>
    public static OkLab From(SKColor color)
    {
        double r = Linear(color.Red), g = Linear(color.Green), b = Linear(color.Blue);
        // Each row's weights sum to about 1, so a grey gives l = m = s, and A and B near 0.
        double l = Math.Cbrt(0.4122214708 * r + 0.5363325363 * g + 0.0514459929 * b);
        double m = Math.Cbrt(0.2119034982 * r + 0.6806995451 * g + 0.1073969566 * b);
        double s = Math.Cbrt(0.0883024619 * r + 0.2817188376 * g + 0.6299787005 * b);
        return new OkLab(
            0.2104542553 * l + 0.7936177850 * m - 0.0040720468 * s,
            1.9779984951 * l - 2.4285922050 * m + 0.4505937099 * s,
            0.0259040371 * l + 0.7827717662 * m - 0.8086757660 * s);
    }

    /// <summary>
    /// Black to white is about 1, the scale on which callers' thresholds are set.
    /// </summary>
    public double DistanceTo(OkLab other)
    {
        double dl = L - other.L, da = A - other.A, db = B - other.B;
        return Math.Sqrt(dl * dl + da * da + db * db);
    }

    private static double Linear(byte channel)
    {
        double c = channel / 255.0;
        // Channel 10 (0.0392) takes the linear branch and gives about 0.003; 11 (0.0431) takes the
        // power curve.
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
