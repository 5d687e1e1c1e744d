using SkiaSharp;

namespace EboPaint.Authoring.Palette;

/// <summary>
/// Gives every fill colour a palette number. Colours closer than the threshold (OKLab distance)
/// share a number and take the colour of its largest member; numbers run 1..n by total visible
/// area, largest first, ties broken by colour so the result never depends on input order.
/// </summary>
public static class PaletteNumbering
{
    /// <summary>Grey weights of the uncoloured picture.</summary>
    public const double ScaleR = 0.3, ScaleG = 0.4, ScaleB = 0.3;

    /// <param name="areas">Visible area per distinct colour.</param>
    /// <returns>The palette in number order, and the number of each input colour.</returns>
    public static (List<PaletteEntry> Palette, Dictionary<SKColor, int> NumberOf) Build(
        IReadOnlyDictionary<SKColor, long> areas, double threshold)
    {
        var byArea = areas.OrderByDescending(a => a.Value).ThenBy(a => (uint)a.Key).ToList();
        var clusters = new List<(SKColor Color, OkLab Lab, long Area, List<SKColor> Members)>();
        foreach (var (color, area) in byArea)
        {
            var lab = OkLab.From(color);
            int found = -1;
            double best = double.MaxValue;
            for (int i = 0; i < clusters.Count; i++)
            {
                double d = clusters[i].Lab.DistanceTo(lab);
                if (d < threshold && d < best)
                {
                    best = d;
                    found = i;
                }
            }
            if (found < 0) clusters.Add((color, lab, area, [color]));
            else
            {
                var c = clusters[found];
                c.Members.Add(color);
                clusters[found] = c with { Area = c.Area + area };
            }
        }

        var ordered = clusters.OrderByDescending(c => c.Area).ThenBy(c => (uint)c.Color).ToList();
        var palette = new List<PaletteEntry>(ordered.Count);
        var numberOf = new Dictionary<SKColor, int>();
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            var gray = GrayOf(c.Color);
            palette.Add(new PaletteEntry(i + 1, c.Color, gray, TextOn(gray), c.Area));
            foreach (var member in c.Members) numberOf[member] = i + 1;
        }
        return (palette, numberOf);
    }

    public static SKColor GrayOf(SKColor color)
    {
        double g = color.Red * ScaleR + color.Green * ScaleG + color.Blue * ScaleB;
        byte v = (byte)Math.Clamp((int)Math.Round(g), 0, 255);
        return new SKColor(v, v, v);
    }

    /// <summary>Dark text on light greys and light text on dark ones, whichever contrasts more.</summary>
    public static SKColor TextOn(SKColor gray)
    {
        var dark = new SKColor(0x33, 0x33, 0x33);
        var light = new SKColor(0xF2, 0xF2, 0xF2);
        return Contrast(gray, dark) >= Contrast(gray, light) ? dark : light;
    }

    /// <summary>WCAG contrast ratio of two colours (1..21).</summary>
    public static double Contrast(SKColor a, SKColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(SKColor c)
    {
        static double L(byte v)
        {
            double x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * L(c.Red) + 0.7152 * L(c.Green) + 0.0722 * L(c.Blue);
    }
}
