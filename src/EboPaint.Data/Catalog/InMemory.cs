namespace EboPaint.Data;

/// <summary>The artworks of one category as fetched so far, in display order (in memory only).</summary>
public class GameDataInCategory
{
    public int categoryID;
    public List<GameData> gameDatas = new();

    public static GameDataInCategory Create(int categoryID) => new() { categoryID = categoryID };

    public static GameDataInCategory Create(Category category) => Create(category.categoryID);
}

/// <summary>When a category's first page was last fetched, on the device's local clock (in memory only).</summary>
public class CategoryCache
{
    /// <summary>A cached list this old or older (in hours) is fetched again.</summary>
    public const double LIFETIME_HOURS = 3.0;

    public int categoryID;
    public DateTime cachedTime;

    /// <summary>Stamped with the current local time.</summary>
    public static CategoryCache Create(int categoryID) => Create(categoryID, DateTime.Now);

    public static CategoryCache Create(int categoryID, DateTime now) => new() { categoryID = categoryID, cachedTime = now };

    /// <summary>True when at least <see cref="LIFETIME_HOURS"/> of local time have passed since <see cref="cachedTime"/>.</summary>
    public bool IsExpired(DateTime now) => (now - cachedTime).TotalHours >= LIFETIME_HOURS;
}

/// <summary>A feature category waiting to be placed in the Library tab (in memory only).</summary>
public class SortCategory : IComparable<SortCategory>
{
    public const int ITEM_KIND_TRENDING = 101;
    public const int ITEM_KIND_REWIND = 102;
    public const int ITEM_KIND_MPLAYER = 103;

    /// <summary>The wanted position in the Library tab.</summary>
    public int index;

    /// <summary>ITEM_KIND_TRENDING, ITEM_KIND_REWIND or ITEM_KIND_MPLAYER.</summary>
    public int itemKind;

    public static SortCategory CreateTrending(int index) => new() { index = index, itemKind = ITEM_KIND_TRENDING };
    public static SortCategory CreateRewind(int index) => new() { index = index, itemKind = ITEM_KIND_REWIND };
    public static SortCategory CreateMplayer(int index) => new() { index = index, itemKind = ITEM_KIND_MPLAYER };

    /// <summary>Orders by index ascending.</summary>
    public int CompareTo(SortCategory? other) => other is null ? 1 : index.CompareTo(other.index);

    /// <summary>The category this item stands for.</summary>
    public Category CreateCategory() => itemKind switch
    {
        ITEM_KIND_TRENDING => Category.CreateTrendingCategory(),
        ITEM_KIND_REWIND => Category.CreateRewindCategory(),
        _ => Category.CreateMPlayerCategory(),
    };
}
