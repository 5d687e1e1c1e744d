using SkiaSharp;

namespace EboPaint.Authoring.Palette;

/// <summary>
/// Gives every fill colour a palette number. Colours closer than the threshold (OKLab distance)
/// share a number and take the colour of its largest member. A palette still longer than
/// <see cref="MaxNumbers"/> is shortened by merging, again and again, the two numbers whose merge
/// changes the picture least (their OKLab distance, weighted mildly by the area that changes colour);
/// the merged number keeps the colour of the larger one. Numbers run 1..n by total visible area,
/// largest first, ties broken by colour so the result never depends on input order.
/// </summary>
public static class PaletteNumbering
{
    /// <summary>Grey weights of the uncoloured picture.</summary>
    public const double ScaleR = 0.3, ScaleG = 0.4, ScaleB = 0.3;

    /// <summary>The most numbers a palette has: more cannot be told apart on the palette strip.</summary>
    public const int MaxNumbers = 40;

    /// <param name="areas">Visible area per distinct colour.</param>
    /// <returns>The palette in number order, and the number of each input colour.</returns>
    public static (List<PaletteEntry> Palette, Dictionary<SKColor, int> NumberOf) Build(
        IReadOnlyDictionary<SKColor, long> areas, double threshold, int maxNumbers = MaxNumbers)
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

        if (clusters.Count > maxNumbers) clusters = Shorten(clusters, Math.Max(1, maxNumbers));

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

    // Merges the cheapest pair until the palette fits. Each cluster remembers its cheapest partner; a merge
    // only makes the clusters that pointed at the two merged ones look again, and lets every other cluster
    // compare itself with the merged one, so the whole costs about n² distance checks.
    private static List<(SKColor Color, OkLab Lab, long Area, List<SKColor> Members)> Shorten(
        List<(SKColor Color, OkLab Lab, long Area, List<SKColor> Members)> clusters, int maxNumbers)
    {
        var live = clusters.Select(c => ((SKColor Color, OkLab Lab, long Area, List<SKColor> Members)?)c).ToList();
        int n = live.Count, alive = n;
        var partner = new int[n];
        var cost = new double[n];
        for (int i = 0; i < n; i++) FindPartner(i);
        while (alive > maxNumbers)
        {
            int a = -1;
            for (int i = 0; i < n; i++)
                if (live[i] is not null && partner[i] >= 0 && (a < 0 || cost[i] < cost[a])) a = i;
            int b = partner[a];
            var (keep, gone) = live[a]!.Value.Area >= live[b]!.Value.Area ? (a, b) : (b, a);
            var kept = live[keep]!.Value;
            kept.Members.AddRange(live[gone]!.Value.Members);
            live[keep] = kept with { Area = kept.Area + live[gone]!.Value.Area };
            live[gone] = null;
            alive--;
            for (int i = 0; i < n; i++)
            {
                if (live[i] is null) continue;
                if (i == keep || partner[i] == keep || partner[i] == gone) FindPartner(i);
                else if (Cost(i, keep) < cost[i] || Cost(i, keep) == cost[i] && keep < partner[i])
                {
                    partner[i] = keep;
                    cost[i] = Cost(i, keep);
                }
            }
        }
        return live.Where(c => c is not null).Select(c => c!.Value).ToList();

        void FindPartner(int i)
        {
            partner[i] = -1;
            cost[i] = double.MaxValue;
            for (int j = 0; j < n; j++)
            {
                if (j == i || live[j] is null) continue;
                double c = Cost(i, j);
                if (c < cost[i])
                {
                    cost[i] = c;
                    partner[i] = j;
                }
            }
        }

        // Distance matters most; of two equally close pairs, the one whose smaller member covers less goes first.
        double Cost(int i, int j) =>
            live[i]!.Value.Lab.DistanceTo(live[j]!.Value.Lab) * Math.Pow(1 + Math.Min(live[i]!.Value.Area, live[j]!.Value.Area), 0.25);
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
