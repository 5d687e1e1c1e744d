namespace EboPaint.Data;

/// <summary>Names of the player's list files in the persistent data folder.</summary>
public static class DataFiles
{
    /// <summary>"finished": <see cref="IntDataList"/> of completed itemIDs, sealed with the local password.</summary>
    public const string FinishedArts = "finished";

    /// <summary>"played_arts": <see cref="GameDataList"/> of artworks with saved progress, local password.</summary>
    public const string UserArts = "played_arts";

    /// <summary>"played_arts_2": <see cref="IntDataList"/> of the same artworks' itemIDs, local password.</summary>
    public const string UserArtsID = "played_arts_2";

    /// <summary>"categories": the stored Library <see cref="CategoryList"/>, content password.</summary>
    public const string Categories = "categories";
}
