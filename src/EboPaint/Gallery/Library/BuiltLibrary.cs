using EboPaint.Authoring.Library;
using EboPaint.Data;

namespace EboPaint.Gallery.Library;

/// <summary>The artworks of the built-in library whose packages are built, read from the library's index.</summary>
public static class BuiltLibrary
{
    /// <summary>The built artworks in library order; empty when there is no index or it cannot be read.</summary>
    public static IReadOnlyList<BuiltArtwork> Load(string? packagesRoot)
    {
        if (packagesRoot is null || LibraryIndexFile.TryRead(packagesRoot) is not { } index) return [];
        var artworks = new List<BuiltArtwork>();
        foreach (var entry in index.dataList)
        {
            if (entry is null) continue;
            string thumbnail = Path.Combine(PackageFiles.Directory(packagesRoot, entry.itemID), GameData.GetThumbUrl(entry.itemID));
            if (!File.Exists(thumbnail)) continue;
            artworks.Add(new BuiltArtwork(entry.itemID, entry.title, entry.category, entry.totalPieces, entry.totalColors, thumbnail));
        }
        return artworks;
    }
}
