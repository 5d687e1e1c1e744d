namespace EboPaint.Authoring.Quality;

/// <summary>
/// How closely a finished artwork matches its source: the CIEDE2000 difference per pixel between the two
/// pictures rendered 512 pixels wide on white, as its mean and its 95th percentile.
/// </summary>
public readonly record struct Faithfulness(double Mean, double P95)
{
    /// <summary>
    /// The bound of the mean an artwork of the library must keep. Measured on the 270 Open Clip Art drawings of
    /// 150 to 3,000 pieces: half keep a mean under 0.5, nine in ten under 1.4, and the means then rise steadily
    /// to 2.9; every drawing above (4.4 and more) had lost a blur, a filter or a texture that flat pieces
    /// cannot hold, and no longer looked like its source.
    /// </summary>
    public const double MaxMean = 3.0;

    /// <summary>
    /// The bound of the 95th percentile: edges and bands may differ, whole areas may not (the same drawings:
    /// half under 3, nine in ten under 7.5, the faithful ones all under 14).
    /// </summary>
    public const double MaxP95 = 15.0;

    public bool WithinBounds => Mean <= MaxMean && P95 <= MaxP95;

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"mean {Mean:0.00}, 95th percentile {P95:0.00}");
}
