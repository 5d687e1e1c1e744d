using EboPaint.Data;
using EboPaint.Engine.Core;

namespace EboPaint.Catalog;

/// <summary>The artworks of the built-in library whose packages are built, read from the library's index.</summary>
public sealed class BuiltLibrary
{
    private BuiltLibrary(IReadOnlyList<BuiltArtwork> artworks, string? problem)
    {
        Artworks = artworks;
        Problem = problem;
    }

    /// <summary>The built artworks in library order; empty when there is no index or it cannot be read.</summary>
    public IReadOnlyList<BuiltArtwork> Artworks { get; }

    /// <summary>Why the library's index cannot be read (already logged); null when it was read or no library was built.</summary>
    public string? Problem { get; }

    public static BuiltLibrary Load(string? packagesRoot)
    {
        if (packagesRoot is null) return new BuiltLibrary([], null);
        var read = LibraryIndexFile.Read(packagesRoot);
        if (read.IsUnreadable) EngineLog.Warn(read.Problem);
        if (read.Index is not { } index) return new BuiltLibrary([], read.Problem);
        var artworks = new List<BuiltArtwork>();
        foreach (var entry in index.dataList)
        {
            string thumbnail = PackageFiles.File(packagesRoot, entry.itemID, GameData.GetThumbUrl(entry.itemID));
            if (!File.Exists(thumbnail)) continue;
            artworks.Add(new BuiltArtwork(entry.itemID, entry.title, entry.category, entry.totalPieces, entry.totalColors, thumbnail));
        }
        return new BuiltLibrary(artworks, null);
    }
}
