namespace EboPaint.Authoring.Build;

/// <summary>
/// The difficulty shown on an artwork's card, 4 "Easy" … 0 "Insane", from the work a player has to do:
/// <code>
/// effort = pieces × (0.75 + 0.5 × min(colours, 40) / 40) × (1 + small share)
/// </code>
/// where the small share is the part of the pieces smaller than <see cref="SmallPiecePixels"/> region map
/// pixels (pieces a player has to zoom in to find and tap). A long palette costs up to a quarter more
/// searching, a single colour a quarter less; a picture made only of small pieces counts twice. The effort
/// then gives the level: under 150 "Easy", under 400 "Fun", under 1,000 "Challenge", under 2,500
/// "Very Hard", from 2,500 "Insane".
/// </summary>
public static class HardLevel
{
    public const int Insane = 0, VeryHard = 1, Challenge = 2, Fun = 3, Easy = 4;

    /// <summary>A piece under this many region map pixels (8 × 8, i.e. 16 × 16 document units) is small.</summary>
    public const int SmallPiecePixels = 64;

    public static double Effort(int pieces, int colors, double smallShare) =>
        pieces * (0.75 + 0.5 * Math.Clamp(colors, 0, 40) / 40.0) * (1 + Math.Clamp(smallShare, 0, 1));

    public static int From(int pieces, int colors, double smallShare) => Effort(pieces, colors, smallShare) switch
    {
        < 150 => Easy,
        < 400 => Fun,
        < 1000 => Challenge,
        < 2500 => VeryHard,
        _ => Insane,
    };

    /// <summary>The share of pieces under <see cref="SmallPiecePixels"/>, from the visible pixels per map code (code k + 1 = piece k).</summary>
    public static double SmallShare(IReadOnlyList<int> visiblePixels, int pieces)
    {
        if (pieces == 0) return 0;
        int small = 0;
        for (int k = 1; k <= pieces; k++)
            if (visiblePixels[k] < SmallPiecePixels) small++;
        return (double)small / pieces;
    }
}
