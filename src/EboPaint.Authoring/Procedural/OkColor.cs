using System.Globalization;

namespace EboPaint.Authoring.Procedural;

/// <summary>
/// A colour in OKLCH (lightness 0..1, chroma, hue in degrees): a space where equal steps look equally
/// far apart, so generated palettes stay distinct and harmonious.
/// </summary>
internal readonly record struct OkColor(double L, double C, double H)
{
    /// <summary>The colour as "#rrggbb"; chroma is reduced until the colour fits in sRGB.</summary>
    public string ToHex()
    {
        var (r, g, b) = FitToGamut().ToLinearSrgb();
        return string.Create(CultureInfo.InvariantCulture, $"#{Channel(r):x2}{Channel(g):x2}{Channel(b):x2}");
    }

    /// <summary>The same hue and lightness with the chroma reduced until the colour fits in sRGB.</summary>
    public OkColor FitToGamut()
    {
        var chroma = C;
        while (chroma > 0 && !InGamut(ToLinearSrgb(chroma)))
            chroma = Math.Max(0, chroma - 0.005);
        return this with { C = chroma };
    }

    /// <summary>Distance in OKLab; about 0.02 is a just visible difference.</summary>
    public double DistanceTo(OkColor other)
    {
        var (a1, b1) = Ab();
        var (a2, b2) = other.Ab();
        return Math.Sqrt((L - other.L) * (L - other.L) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    public OkColor Rotate(double degrees) => this with { H = ((H + degrees) % 360 + 360) % 360 };

    private (double A, double B) Ab()
    {
        var radians = H * Math.PI / 180;
        return (C * Math.Cos(radians), C * Math.Sin(radians));
    }

    private (double R, double G, double B) ToLinearSrgb() => ToLinearSrgb(C);

    private (double R, double G, double B) ToLinearSrgb(double chroma)
    {
        var radians = H * Math.PI / 180;
        var a = chroma * Math.Cos(radians);
        var b = chroma * Math.Sin(radians);
        var l = Math.Pow(L + 0.3963377774 * a + 0.2158037573 * b, 3);
        var m = Math.Pow(L - 0.1055613458 * a - 0.0638541728 * b, 3);
        var s = Math.Pow(L - 0.0894841775 * a - 1.2914855480 * b, 3);
        return (4.0767416621 * l - 3.3077115913 * m + 0.2309699292 * s,
            -1.2684380046 * l + 2.6097574011 * m - 0.3413193965 * s,
            -0.0041960863 * l - 0.7034186147 * m + 1.7076147010 * s);
    }

    private static bool InGamut((double R, double G, double B) rgb) =>
        rgb.R is >= -0.0001 and <= 1.0001 && rgb.G is >= -0.0001 and <= 1.0001 && rgb.B is >= -0.0001 and <= 1.0001;

    private static int Channel(double linear)
    {
        linear = Math.Clamp(linear, 0, 1);
        var encoded = linear <= 0.0031308 ? 12.92 * linear : 1.055 * Math.Pow(linear, 1 / 2.4) - 0.055;
        return (int)Math.Round(encoded * 255, MidpointRounding.AwayFromZero);
    }
}
