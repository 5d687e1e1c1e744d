using System.Globalization;

namespace EboPaint.Data;

/// <summary>One artwork's catalog record. Fields in JSON order.</summary>
public class GameData
{
    /// <summary>An ordinary artwork.</summary>
    public const int ITEM_KIND_NORMAL = 1001;

    /// <summary>An artwork of the day.</summary>
    public const int ITEM_KIND_DAILY = 1002;

    /// <summary>A multiplayer session card: the menu opens the session detail instead of the game.</summary>
    public const int ITEM_KIND_MPLAYER = 1003;

    /// <summary>The artwork's identifier; the number in every file name of the artwork.</summary>
    public int itemID;

    /// <summary>Kind of card: <see cref="ITEM_KIND_NORMAL"/>, <see cref="ITEM_KIND_DAILY"/> or <see cref="ITEM_KIND_MPLAYER"/>.</summary>
    public int itemKind;

    /// <summary>Document width in document units (the colour document's width).</summary>
    public int width;

    /// <summary>Document height in document units.</summary>
    public int height;

    /// <summary>Number of coloured pieces as the record carries it.</summary>
    public int finishedPieces;

    /// <summary>The player has completed the artwork (set locally).</summary>
    public bool isFinished;

    /// <summary>Show the "new" mark on the card.</summary>
    public bool isNew;

    /// <summary>Selection mark of the download scene's multi-select.</summary>
    public bool isSelected;

    /// <summary>All three package files are present locally; computed on the device.</summary>
    public bool downloaded;

    /// <summary>Publication date and time as text; lists sort by it (ordinal, newest first); the paging cursor.</summary>
    public string dateCreated = string.Empty;

    /// <summary>For an artwork of the day, its day of the month; 0 or less otherwise.</summary>
    public int dailyDay;

    /// <summary>Last day of the "new" mark as the integer yyMMdd.</summary>
    public int timeNew;

    /// <summary>Number of pieces.</summary>
    public int totalPieces;

    /// <summary>Number of palette numbers.</summary>
    public int totalColors;

    /// <summary>Difficulty: 0 "Insane", 1 "Very Hard", 2 "Challenge", 3 "Fun", 4 "Easy".</summary>
    public int hardLevel;

    /// <summary>Optional title; empty when the artwork has none.</summary>
    public string title = string.Empty;

    public static string GetRawUrl(int itemID) => "raw_" + Decimal(itemID);
    public static string GetRegionUrl(int itemID) => "region_" + Decimal(itemID) + ".png";
    public static string GetMeshUrl(int itemID) => "raw_2_" + Decimal(itemID);
    public static string GetThumbUrl(int itemID) => "thumb_" + Decimal(itemID) + ".png";
    public static string GetOnProgress(int itemID) => "onprogress_" + Decimal(itemID);

    /// <summary>"raw_{0}": the colour document (sealed archive, content password).</summary>
    public string GetRawUrl() => GetRawUrl(itemID);

    /// <summary>"region_{0}.png": the region map.</summary>
    public string GetRegionUrl() => GetRegionUrl(itemID);

    /// <summary>"raw_2_{0}": the mesh document (compressed file).</summary>
    public string GetMeshUrl() => GetMeshUrl(itemID);

    /// <summary>"thumb_{0}.png": the thumbnail (PNG or JPEG data; decode by content).</summary>
    public string GetThumbUrl() => GetThumbUrl(itemID);

    /// <summary>"onprogress_{0}": the progress document (sealed archive, local password).</summary>
    public string GetOnProgress() => GetOnProgress(itemID);

    /// <summary>True when <see cref="totalPieces"/> equals <see cref="finishedPieces"/>.</summary>
    public bool IsGameCompleted() => totalPieces == finishedPieces;

    /// <summary>Adds DateCreated, ArticleID, RQPng = "true", ItemKind = "1001" (always), in this order.</summary>
    public void FetchParameters(FormParameters parameters)
    {
        parameters.Add(Constant.DateCreated, dateCreated ?? string.Empty);
        parameters.Add(Constant.ArticleID, Decimal(itemID));
        parameters.Add(Constant.RQPng, "true");
        parameters.Add(Constant.ItemKind, Decimal(ITEM_KIND_NORMAL));
    }

    /// <summary>Adds ArticleID, RQNext = "True", RQNew = "False", DateCreated, in this order: the next page after this record.</summary>
    public void FetchNextParameters(FormParameters parameters)
    {
        parameters.Add(Constant.ArticleID, Decimal(itemID));
        parameters.Add(Constant.RQNext, Constant.True);
        parameters.Add(Constant.RQNew, Constant.False);
        parameters.Add(Constant.DateCreated, dateCreated ?? string.Empty);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Orders <see cref="GameData"/> by <c>dateCreated</c>, ascending ordinal string comparison
/// (the catalog calls it <c>GameDataSortDateTime</c>).
/// </summary>
public sealed class GameDataDateTimeComparer : IComparer<GameData>
{
    public static readonly GameDataDateTimeComparer Instance = new();

    public int Compare(GameData? x, GameData? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return -1;
        if (y is null) return 1;
        return string.CompareOrdinal(x.dateCreated, y.dateCreated);
    }
}
