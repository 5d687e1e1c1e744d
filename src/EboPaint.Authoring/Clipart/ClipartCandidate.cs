using System.Globalization;

namespace EboPaint.Authoring.Clipart;

/// <summary>
/// One clip art file measured as an artwork: what the build made of it (pieces, palette numbers, the share
/// of small pieces, the difficulty) and how faithful the finished picture is to the source, or why it was
/// left out. <see cref="Score"/> ranks candidates by how well they play.
/// </summary>
public sealed record ClipartCandidate(
    ClipartFile File,
    string? Rejection,
    int Pieces = 0,
    int Colors = 0,
    double SmallShare = 0,
    double Mean = 0,
    double P95 = 0,
    int HardLevel = 0,
    double Seconds = 0)
{
    public const int MinPieces = 150;
    public const int MaxPieces = 3000;

    public bool Playable => Rejection is null;

    /// <summary>
    /// Higher plays better: more pieces (on a log scale, a 1,000-piece picture is worth about twice a
    /// 150-piece one), few pieces too small to tap, a finished picture close to its source, and a palette
    /// long enough to be interesting (a picture of three colours is a chore).
    /// </summary>
    public double Score => !Playable ? double.NegativeInfinity :
        Math.Log(Pieces) - 3 * SmallShare - 0.35 * Mean - 0.02 * P95 + 0.4 * Math.Min(Colors, 12) / 12.0;

    public const string Header = "file\ttitle\tauthor\tpieces\tcolours\tsmall\tmean\tp95\tlevel\tseconds\tscore\trejection";

    public string ToLine() => string.Join('\t',
        File.RelativePath, File.Title, File.Author,
        Pieces.ToString(CultureInfo.InvariantCulture), Colors.ToString(CultureInfo.InvariantCulture),
        SmallShare.ToString("0.000", CultureInfo.InvariantCulture), Mean.ToString("0.00", CultureInfo.InvariantCulture),
        P95.ToString("0.00", CultureInfo.InvariantCulture), HardLevel.ToString(CultureInfo.InvariantCulture),
        Seconds.ToString("0.0", CultureInfo.InvariantCulture),
        Playable ? Score.ToString("0.000", CultureInfo.InvariantCulture) : "",
        Rejection ?? string.Empty);

    /// <summary>Reads a line written by <see cref="ToLine"/>; null when it is not one.</summary>
    public static ClipartCandidate? FromLine(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 12 || f[0] == "file") return null;
        var c = CultureInfo.InvariantCulture;
        return new ClipartCandidate(new ClipartFile(f[0], f[1], f[2], "PublicDomain"), f[11].Length == 0 ? null : f[11],
            int.Parse(f[3], c), int.Parse(f[4], c), double.Parse(f[5], c), double.Parse(f[6], c), double.Parse(f[7], c),
            int.Parse(f[8], c), double.Parse(f[9], c));
    }
}
