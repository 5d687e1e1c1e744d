using System.Globalization;
using EboPaint.Data;

namespace EboPaint.Bench;

/// <summary>
/// A built library of one category of many artworks for the menu's benchmark: the built-in library's packages,
/// thumbnails and records taken in turn under new ids and publication stamps, so pictures and proportions vary
/// as in a real catalog.
/// </summary>
internal static class MenuBenchLibrary
{
    public const int FirstID = 50_001;

    /// <summary>Writes the library and gives two of its artworks to play: the one with the fewest pieces and the one with the most.</summary>
    public static IReadOnlyList<GameData> Write(string root, string builtLibrary, int count, int categoryID)
    {
        var built = LibraryIndexFile.Read(builtLibrary).Index ?? throw new InvalidOperationException($"no library index in {builtLibrary}");
        var sources = built.dataList.Where(e => !e.IsDaily).OrderBy(e => e.itemID).ToList();
        var index = new LibraryIndex { categories = [new LibraryCategory(categoryID, "Thousand", 1)] };
        for (int i = 0; i < count; i++)
        {
            var source = sources[i % sources.Count];
            int id = FirstID + i;
            var entry = new LibraryIndexEntry
            {
                itemID = id,
                itemKind = GameData.ITEM_KIND_NORMAL,
                category = "Thousand",
                categoryID = categoryID,
                width = source.width,
                height = source.height,
                totalPieces = source.totalPieces,
                totalColors = source.totalColors,
                hardLevel = source.hardLevel,
                title = $"{source.title} {i + 1}",
                // Newest first: a later stamp for a lower number.
                dateCreated = new DateTime(2024, 1, 1).AddMinutes(-i).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                buildHash = $"{source.buildHash}-{id}",
            };
            string folder = PackageFiles.Directory(root, id);
            Directory.CreateDirectory(folder);
            var from = PackageFiles.Names(source.itemID);
            var to = PackageFiles.Names(id);
            for (int f = 0; f < 4; f++) File.Copy(PackageFiles.File(builtLibrary, source.itemID, from[f]), Path.Combine(folder, to[f]));
            File.WriteAllText(Path.Combine(folder, PackageFiles.GameDataFile), Json.ToJson<GameData>(entry));
            index.dataList.Add(entry);
        }
        LibraryIndexFile.Write(root, index);
        var small = index.dataList.MinBy(e => e.totalPieces)!;
        var large = index.dataList.MaxBy(e => e.totalPieces)!;
        return [small, large];
    }
}
