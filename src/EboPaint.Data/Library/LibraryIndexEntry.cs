using System.Text.Json.Serialization;

namespace EboPaint.Data;

/// <summary>
/// One built artwork in content/packages/index.json: its catalog record, and where the library places
/// it. A reader of plain <see cref="GameData"/> lists ignores the extra fields. Daily artworks carry
/// their month as an offset from the serving month and their day; whoever serves the library turns
/// them into a month category, <c>dailyDay</c> and <c>dateCreated</c>.
/// </summary>
public sealed class LibraryIndexEntry : GameData
{
    /// <summary>The manifest's category name.</summary>
    public string category = string.Empty;

    /// <summary>The category's stable id; the month category replaces it for daily artworks.</summary>
    public int categoryID;

    /// <summary>Months back from the serving month (0 = that month); -1 for a library artwork.</summary>
    public int monthOffset = -1;

    /// <summary>Day of that month for a daily artwork; 0 for a library artwork.</summary>
    public int day;

    /// <summary>The credited source set (the manifest's credit id).</summary>
    public string credit = string.Empty;

    /// <summary>Fingerprint of what the package was built from; an unchanged fingerprint skips the rebuild.</summary>
    public string buildHash = string.Empty;

    /// <summary>
    /// Fingerprint of the pieces (their meshes, numbers and map codes in index order). Saved progress and served
    /// copies name pieces by index, so a rebuild that changes it must give the artwork a new id.
    /// </summary>
    public string piecesHash = string.Empty;

    /// <summary>The artist, where the credited set gathers many artists' work; empty otherwise.</summary>
    public string author = string.Empty;

    /// <summary>Mean CIEDE2000 difference between the source and the finished picture (see the faithfulness meter).</summary>
    public double faithMean;

    /// <summary>95th percentile of that difference.</summary>
    public double faithP95;

    /// <summary>True for an artwork of the day.</summary>
    [JsonIgnore]
    public bool IsDaily => monthOffset >= 0;

    /// <summary>
    /// A plain catalog record of this artwork as served on <paramref name="servingDay"/>, with the category it
    /// is listed in: a daily artwork goes to its month (yyyyMM) with its day and publication stamp, and is
    /// not served (null) before its day or in a month without that day.
    /// </summary>
    public GameData? ToGameData(DateOnly servingDay, out int listedCategoryID)
    {
        listedCategoryID = categoryID;
        var record = new GameData
        {
            itemID = itemID,
            itemKind = itemKind,
            width = width,
            height = height,
            totalPieces = totalPieces,
            totalColors = totalColors,
            hardLevel = hardLevel,
            title = title,
            dateCreated = dateCreated,
        };
        if (!IsDaily)
            return record;
        if (DailyPlacement.For(monthOffset, day, servingDay) is not { } placement || !placement.IsPublishedBy(servingDay))
            return null;
        listedCategoryID = placement.CategoryId;
        record.dailyDay = placement.DailyDay;
        record.dateCreated = placement.DateCreated;
        return record;
    }
}
