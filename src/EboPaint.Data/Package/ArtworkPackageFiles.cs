namespace EboPaint.Data;

/// <summary>Where the files of one artwork's package lie in a folder.</summary>
public sealed record ArtworkPackageFiles(string Folder, int ItemID)
{
    /// <summary>"raw_{id}": the colour document in a sealed archive.</summary>
    public string ColorDocument => Path.Combine(Folder, GameData.GetRawUrl(ItemID));

    /// <summary>"region_{id}.png": the region map.</summary>
    public string RegionMap => Path.Combine(Folder, GameData.GetRegionUrl(ItemID));

    /// <summary>"raw_2_{id}": the mesh document in a compressed file.</summary>
    public string MeshDocument => Path.Combine(Folder, GameData.GetMeshUrl(ItemID));

    /// <summary>"thumb_{id}.png": the thumbnail (once the artwork is played, a JPEG of the player's progress).</summary>
    public string Thumbnail => Path.Combine(Folder, GameData.GetThumbUrl(ItemID));
}
