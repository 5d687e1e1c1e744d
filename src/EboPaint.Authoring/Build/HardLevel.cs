namespace EboPaint.Authoring.Build;

/// <summary>
/// Difficulty from the piece count, one step harder when the smallest piece is tiny (fewer than
/// 16 map pixels, about 8 × 8 document units): 4 "Easy" … 0 "Insane".
/// </summary>
public static class HardLevel
{
    public const int Insane = 0, VeryHard = 1, Challenge = 2, Fun = 3, Easy = 4;

    public static int From(int pieces, int smallestPiecePixels)
    {
        int level = pieces switch
        {
            < 150 => Easy,
            < 400 => Fun,
            < 1000 => Challenge,
            < 3000 => VeryHard,
            _ => Insane,
        };
        if (smallestPiecePixels < 16 && level > Insane) level--;
        return level;
    }
}
