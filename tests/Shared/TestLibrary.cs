using EboPaint.Data;

namespace EboPaint.Testing;

/// <summary>
/// A small built library on disk, written the way the library builder writes one: index.json with categories
/// and entries, and a real package per artwork (a sealed colour document, a PNG region map and thumbnail, a
/// compressed mesh document). Artworks of the first categories share publication stamps on purpose.
/// </summary>
internal sealed class TestLibrary : IDisposable
{
    public TestLibrary(int perCategory = 30, int dailyCount = 6, string? folder = null)
    {
        Root = folder ?? Directory.CreateTempSubdirectory("ebo-library-").FullName;
        Index = new LibraryIndex
        {
            categories = [new LibraryCategory(1, "Animals", 1), new LibraryCategory(2, "Nature", 2), new LibraryCategory(3, "Café", 3)],
        };
        int id = 1001;
        foreach (var category in Index.categories)
            for (int i = 0; i < perCategory; i++, id++)
                Add(new LibraryIndexEntry
                {
                    itemID = id,
                    category = category.Name,
                    categoryID = category.Id,
                    // Three artworks to a stamp: pages must order within a stamp by id.
                    dateCreated = $"2024-0{1 + i / 12}-{10 + i / 3:00} 08:00:00",
                    title = $"{category.Name} {i}",
                    hardLevel = i % 5,
                });
        for (int d = 0; d < dailyCount; d++, id++)
            Add(new LibraryIndexEntry { itemID = 5001 + d, category = "Daily", monthOffset = d % 2, day = 1 + d * 6, title = $"Daily {d}" });
        Save();
    }

    public string Root { get; }
    public LibraryIndex Index { get; }

    public IEnumerable<LibraryIndexEntry> InCategory(int categoryID) => Index.dataList.Where(e => !e.IsDaily && e.categoryID == categoryID);

    /// <summary>Adds an artwork with a package made from its id (so packages differ), fingerprinted by its content.</summary>
    public LibraryIndexEntry Add(LibraryIndexEntry entry, int variant = 0) => Add(entry, Colors(entry.itemID, variant), variant);

    /// <summary>Adds an artwork with the given colour document (its meshes one triangle a piece).</summary>
    public LibraryIndexEntry Add(LibraryIndexEntry entry, ColorNumberDataList colors, int variant = 0)
    {
        entry.itemKind = entry.IsDaily ? GameData.ITEM_KIND_DAILY : GameData.ITEM_KIND_NORMAL;
        entry.width = colors.width;
        entry.height = colors.height;
        entry.totalColors = colors.dataList.Count;
        entry.totalPieces = colors.dataList.Sum(c => c.pieces.Count);
        entry.buildHash = $"hash-{entry.itemID}-{variant}";
        byte green = (byte)(entry.itemID % 251);
        ArtworkPackageWriter.Write(PackageFiles.Directory(Root, entry.itemID), entry.itemID, Constant.Password, colors, Meshes(colors),
            ImageFiles.SolidPng(4, 4, (0, green, 1, 255)), ImageFiles.SolidPng(8, 8, (200, green, (byte)variant, 255)));
        Index.dataList.RemoveAll(e => e.itemID == entry.itemID);
        Index.dataList.Add(entry);
        return entry;
    }

    public void Remove(int itemID)
    {
        Index.dataList.RemoveAll(e => e.itemID == itemID);
        Directory.Delete(PackageFiles.Directory(Root, itemID), recursive: true);
    }

    public void Save() => LibraryIndexFile.Write(Root, Index);

    public byte[] File(int itemID, string name) => System.IO.File.ReadAllBytes(PackageFiles.File(Root, itemID, name));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A colour document of <paramref name="numbers"/> numbers (1, 2, …) with <paramref name="piecesPerNumber"/> pieces each, indexed in order.</summary>
    public static ColorNumberDataList Grid(int numbers, int piecesPerNumber)
    {
        var document = new ColorNumberDataList { width = 8, height = 8 };
        int index = 0;
        for (int n = 1; n <= numbers; n++)
        {
            var number = new ColorNumber { number = n, color = "#336699" };
            for (int p = 0; p < piecesPerNumber; p++, index++)
                number.pieces.Add(new TexturePiece
                {
                    pieceIndex = index, colorNumber = n, map = index + 1, fontSize = 48, rect = new RectangleI(0, 0, 4, 4),
                    color = "#336699", gray = "#cccccc", text = "#333333",
                });
            document.dataList.Add(number);
        }
        return document;
    }

    private static ColorNumberDataList Colors(int itemID, int variant)
    {
        var document = new ColorNumberDataList { width = 8, height = 8 };
        int pieces = 1 + (itemID + variant) % 3;
        var number = new ColorNumber { number = 1, color = "#336699" };
        for (int p = 0; p < pieces; p++)
            number.pieces.Add(new TexturePiece
            {
                pieceIndex = p, colorNumber = 1, map = p + 1, fontSize = 48, rect = new RectangleI(0, 0, 4, 4),
                color = "#336699", gray = "#cccccc", text = "#333333",
            });
        document.dataList.Add(number);
        return document;
    }

    private static MDL Meshes(ColorNumberDataList colors) => new()
    {
        l = colors.dataList.SelectMany(n => n.pieces)
            .Select(p => new MD { x = [0, 100000, 100000], y = [0, 0, -100000], z = [0, 1, 2], i = p.pieceIndex })
            .ToArray(),
    };
}
