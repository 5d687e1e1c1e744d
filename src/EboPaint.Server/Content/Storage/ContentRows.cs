namespace EboPaint.Server.Content.Storage;

/// <summary>Where an artwork came from: the built-in library (kept in step with it) or an operator's import.</summary>
public static class ContentSource
{
    public const string Library = "library";
    public const string Import = "import";
}

/// <summary>One of the four files of an artwork package the service hands out byte for byte.</summary>
public enum PackageFileKind
{
    ColorDocument = 1,
    RegionMap = 2,
    MeshDocument = 3,
    Thumbnail = 4,
}

/// <summary>A library category as stored.</summary>
public sealed record CategoryRow(int CategoryId, string Title, int SortOrder, string Source);

/// <summary>A month of daily artworks (yyyyMM).</summary>
public sealed record MonthRow(int MonthId, string Title, int Year);

/// <summary>A promoted page of the menu's pager with its picture.</summary>
public sealed record PageRow(int PageId, int ArticleId, string TargetUrl, string EventName, int SortOrder, string Source);

/// <summary>
/// One artwork as stored: its catalog fields, where it is listed (a library category, or a month with its
/// day) and the fingerprint of its package. Library daily artworks also keep their place relative to the
/// serving month (<see cref="MonthOffset"/>), so their month moves along with it; imported ones keep theirs.
/// </summary>
public sealed record ArtworkRow
{
    public int ArticleId { get; init; }
    public int CategoryId { get; init; }
    public int MonthId { get; init; }
    public int DailyDay { get; init; }
    public int MonthOffset { get; init; } = -1;
    public string DateCreated { get; init; } = string.Empty;
    public int ItemKind { get; init; } = 1001;
    public int Width { get; init; }
    public int Height { get; init; }
    public int TotalPieces { get; init; }
    public int TotalColors { get; init; }
    public int HardLevel { get; init; }
    public string Title { get; init; } = string.Empty;
    public int TimeNew { get; init; }
    public bool IsNew { get; init; }
    public string Fingerprint { get; init; } = string.Empty;
    public string Source { get; init; } = ContentSource.Import;

    public bool IsDaily => MonthId > 0;
}

/// <summary>The four package files of an artwork.</summary>
public sealed record PackageBytes(byte[] ColorDocument, byte[] RegionMap, byte[] MeshDocument, byte[] Thumbnail)
{
    public IEnumerable<(PackageFileKind Kind, byte[] Bytes)> All =>
    [
        (PackageFileKind.ColorDocument, ColorDocument),
        (PackageFileKind.RegionMap, RegionMap),
        (PackageFileKind.MeshDocument, MeshDocument),
        (PackageFileKind.Thumbnail, Thumbnail),
    ];
}

/// <summary>The kinds of play the app reports.</summary>
public enum PlayKind
{
    /// <summary>A visit of three minutes or more.</summary>
    ArtPlay = 1,

    /// <summary>A visit's result: pieces coloured and whether the artwork is finished.</summary>
    DeviceInfo = 2,
}

/// <summary>One play report as stored; <see cref="PlayedAt"/> is UTC.</summary>
public sealed record PlayRow(int ArticleId, PlayKind Kind, string DeviceId, int Pieces, bool Finished, string ClientAddress, DateTime PlayedAt);

/// <summary>
/// A page of a category's artworks, newest first by (DateCreated, ArticleID). With a cursor, the artworks
/// after it (<see cref="Newer"/> false) or before it (true) in that order.
/// </summary>
public sealed record ArticleQuery(int CategoryId, int Limit, string? CursorDate = null, int CursorId = 0, bool Newer = false);
