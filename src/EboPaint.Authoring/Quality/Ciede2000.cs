/*
 * Turns sRGB colours into CIELAB and measures how far apart two of them look. A byte colour goes
 * through the Linear table, then XYZ scaled to the white point, then the cube-root curve in ToLab.
 * Difference works on two Lab values, so a caller comparing many colours can convert each once and
 * keep the result. Only static read-only data is shared.
 */
using SkiaSharp;

namespace EboPaint.Authoring.Quality;

/// <summary>
/// The CIEDE2000 colour difference of two sRGB colours (D65 white, CIELAB, weights kL = kC = kH = 1).
/// About 1 is the smallest difference seen side by side; above 5 two colours read as different.
/// </summary>
public static class Ciede2000
{
    /// <summary>CIELAB coordinates of an opaque sRGB colour.</summary>
    public readonly record struct Lab(double L, double A, double B);

    /// <summary>
    /// Holds the linear light of each byte value, so the power function runs 256 times in all and
    /// not for each colour.
    /// </summary>
    private static readonly double[] Linear = Enumerable.Range(0, 256).Select(v =>
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }).ToArray();

    public static Lab ToLab(byte red, byte green, byte blue)
    {
        double r = Linear[red], g = Linear[green], b = Linear[blue];
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));

        // The straight part near black meets the cube root at t = 216/24389 and gives 16/116 at
        // zero, so black gets L = 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
    }

    public static Lab ToLab(SKColor color) => ToLab(color.Red, color.Green, color.Blue);

    public static double Difference(SKColor a, SKColor b) => Difference(ToLab(a), ToLab(b));

    public static double Difference(Lab first, Lab second)
    {
        double c1 = Math.Sqrt(first.A * first.A + first.B * first.B);
        double c2 = Math.Sqrt(second.A * second.A + second.B * second.B);
        double meanC = (c1 + c2) / 2;
        double meanC7 = Math.Pow(meanC, 7);
        // Stretches a by up to 1.5 for greys and hardly at all for vivid colours; at a mean chroma
        // of 25, g is about 0.146.
        double g = 0.5 * (1 - Math.Sqrt(meanC7 / (meanC7 + Pow25To7)));
        double a1 = (1 + g) * first.A, a2 = (1 + g) * second.A;
        double c1p = Math.Sqrt(a1 * a1 + first.B * first.B), c2p = Math.Sqrt(a2 * a2 + second.B * second.B);
        double h1p = Hue(first.B, a1), h2p = Hue(second.B, a2);

        double dL = second.L - first.L;
        double dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2p - h1p;
            // Takes the short way round the circle: hues 350 and 10 give -340, which becomes 20.
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh / 2));

        double meanL = (first.L + second.L) / 2;
        double meanCp = (c1p + c2p) / 2;
        double meanH = h1p + h2p;
        // With a grey, whose hue is 0, the sum already is the other colour's hue and must not be
        // halved. Otherwise the mean lies on the shorter arc: 300 and 20 give (320 + 360) / 2 =
        // 340, not 160.
        if (c1p * c2p != 0)
        {
            if (Math.Abs(h1p - h2p) <= 180) meanH /= 2;
            else meanH = meanH < 360 ? (meanH + 360) / 2 : (meanH - 360) / 2;
        }
        double t = 1 - 0.17 * Math.Cos(Radians(meanH - 30)) + 0.24 * Math.Cos(Radians(2 * meanH))
                   + 0.32 * Math.Cos(Radians(3 * meanH + 6)) - 0.20 * Math.Cos(Radians(4 * meanH - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2));
        double meanCp7 = Math.Pow(meanCp, 7);
        double rc = 2 * Math.Sqrt(meanCp7 / (meanCp7 + Pow25To7));
        double l50 = (meanL - 50) * (meanL - 50);
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        double sc = 1 + 0.045 * meanCp;
        double sh = 1 + 0.015 * meanCp * t;
        double rt = -Math.Sin(Radians(2 * dTheta)) * rc;

        double lTerm = dL / sl, cTerm = dC / sc, hTerm = dH / sh;
        // The last term can be negative, but rt stays above -1.74, and a factor within ±2 cannot
        // pull the sum of squares below zero.
        return Math.Sqrt(lTerm * lTerm + cTerm * cTerm + hTerm * hTerm + rt * cTerm * hTerm);
    }

    private const double Pow25To7 = 6103515625.0;

    private static double Hue(double b, double a)
    {
        if (b == 0 && a == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
