namespace EboPaint.Data;

/// <summary>
/// index.json of a built library: every built artwork with the categories and credits it was built from.
/// Each artwork's files are in the folder named by its itemID beside the index (<see cref="PackageFiles"/>).
/// </summary>
public sealed class LibraryIndex
{
    public const string FileName = "index.json";

    public const int CurrentFormatVersion = 1;

    public int formatVersion = CurrentFormatVersion;

    public List<LibraryCategory> categories = [];

    public List<LibraryCredit> credits = [];

    /// <summary>The built artworks in manifest order.</summary>
    public List<LibraryIndexEntry> dataList = [];

    /// <summary>The entry of <paramref name="itemID"/>, or null.</summary>
    public LibraryIndexEntry? Find(int itemID) => dataList.FirstOrDefault(e => e.itemID == itemID);

    /// <summary>The artworks of one manifest category (library artworks only, daily ones have their months).</summary>
    public IEnumerable<LibraryIndexEntry> InCategory(string category) =>
        dataList.Where(e => !e.IsDaily && string.Equals(e.category, category, StringComparison.Ordinal));

    /// <summary>
    /// The catalog records as served on <paramref name="servingDay"/>: library artworks as they are, daily
    /// artworks placed in their month with their day and publication stamp; daily artworks whose day has not
    /// come yet (or that their month does not have) are left out.
    /// </summary>
    public IEnumerable<(LibraryIndexEntry Entry, GameData Record, int CategoryID)> Serve(DateOnly servingDay)
    {
        foreach (var entry in dataList)
        {
            var record = entry.ToGameData(servingDay, out var categoryID);
            if (record is not null)
                yield return (entry, record, categoryID);
        }
    }
}
