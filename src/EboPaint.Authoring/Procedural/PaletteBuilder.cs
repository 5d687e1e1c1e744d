namespace EboPaint.Authoring.Procedural;

/// <summary>
/// Collects a pattern's palette group by group (say, cool glass, warm rose, gold border), keeping
/// every colour clearly apart from all the others so that no two palette numbers look alike.
/// </summary>
internal sealed class PaletteBuilder(SeededRandom random)
{
    /// <summary>Smallest OKLab distance between two colours of a palette; well above what a build merges.</summary>
    public const double MinDistance = 0.06;

    private readonly List<OkColor> _colours = [];

    public int Count => _colours.Count;

    /// <summary>Adds one fixed colour (after fitting it to sRGB) and returns its hex form.</summary>
    public string Add(OkColor colour)
    {
        var fitted = colour.FitToGamut();
        _colours.Add(fitted);
        return fitted.ToHex();
    }

    /// <summary>
    /// Adds up to <paramref name="count"/> colours with hues within <paramref name="hueSpread"/> degrees of
    /// <paramref name="hue"/>, ordered from light to dark; fewer when the range cannot hold that many distinct ones.
    /// </summary>
    public IReadOnlyList<string> AddGroup(int count, double hue, double hueSpread, double minLightness, double maxLightness,
        double minChroma, double maxChroma)
    {
        var group = new List<OkColor>(count);
        for (var attempt = 0; group.Count < count && attempt < count * 500; attempt++)
        {
            var candidate = new OkColor(random.Range(minLightness, maxLightness), random.Range(minChroma, maxChroma), 0)
                .Rotate(hue + random.Range(-hueSpread, hueSpread)).FitToGamut();
            if (_colours.TrueForAll(c => c.DistanceTo(candidate) >= MinDistance))
            {
                _colours.Add(candidate);
                group.Add(candidate);
            }
        }
        return group.OrderByDescending(c => c.L).Select(c => c.ToHex()).ToList();
    }
}
