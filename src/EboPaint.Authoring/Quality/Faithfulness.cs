namespace EboPaint.Authoring.Quality;

/// <summary>
/// How closely a finished artwork matches its source: the CIEDE2000 difference per pixel between the two
/// pictures rendered 512 pixels wide on white, as its mean and its 95th percentile.
/// </summary>
public readonly record struct Faithfulness(double Mean, double P95)
{
    /// <summary>
    /// The bound an artwork of the library must keep: above it, the finished picture no longer looks like
    /// its source (measured on the Open Clip Art candidates: most keep a mean under 2; those above 4 had lost
    /// whole parts, blurs or textures that flat pieces cannot hold).
    /// </summary>
    public const double MaxMean = 4.0;

    /// <summary>The bound of the 95th percentile: edges and bands may differ, whole areas may not.</summary>
    public const double MaxP95 = 20.0;

    public bool WithinBounds => Mean <= MaxMean && P95 <= MaxP95;

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"mean {Mean:0.00}, 95th percentile {P95:0.00}");
}
