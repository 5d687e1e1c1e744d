using EboPaint.Data;
using EboPaint.Device;

namespace EboPaint.Catalog;

public static partial class GlobalData
{
    /// <summary>
    /// Inserts the enabled feature categories (Trending, Rewind, Multi Players) into the Library list so
    /// that each ends at its configured index when the indexes are distinct and within the list.
    /// </summary>
    public static void UpdateCategoryList()
    {
        if (gameConfig is null || categoryList is null) return;
        var features = new List<SortCategory>();
        if (gameConfig.EnableTrending && gameConfig.TrendingIndex >= 0) features.Add(SortCategory.CreateTrending(gameConfig.TrendingIndex));
        if (gameConfig.RewindEnable && gameConfig.RewindIndex >= 0) features.Add(SortCategory.CreateRewind(gameConfig.RewindIndex));
        if (gameConfig.MPlayerEnable && gameConfig.MPlayerMenuIndex >= 0) features.Add(SortCategory.CreateMplayer(gameConfig.MPlayerMenuIndex));

        // A stable sort keeps the Trending, Rewind, Multi Players order among equal indexes.
        var ordered = features.OrderBy(f => f, Comparer<SortCategory>.Default).ToList();
        ordered.Reverse();
        int n = ordered.Count;
        for (int k = 0; k < n; k++)
        {
            var list = categoryList.dataList;
            int position = Math.Min(Math.Max(0, ordered[k].index + k - n + 1), list.Count);
            list.Insert(position, ordered[k].CreateCategory());
        }
    }

    /// <summary>The catalog entry of the category, created (and for My Arts filled from the player's lists) when missing.</summary>
    public static GameDataInCategory SearchGameDataInCategory(int categoryID)
    {
        foreach (var entry in dataInCategories)
            if (entry.categoryID == categoryID) return entry;

        var created = GameDataInCategory.Create(categoryID);
        dataInCategories.Add(created);
        var played = userArts?.dataList ?? new List<GameData>();
        var finished = arrayFinishedArt?.dataList ?? new List<int>();
        switch (categoryID)
        {
            case Category.CATEGORY_ALL_ARTS:
                created.gameDatas.AddRange(played);
                break;
            case Category.CATEGORY_FINISHED:
                created.gameDatas.AddRange(played.Where(g => finished.Contains(g.itemID)));
                break;
            case Category.CATEGORY_ON_PROGRESS:
                created.gameDatas.AddRange(played.Where(g => !finished.Contains(g.itemID)));
                break;
        }
        return created;
    }

    public static GameDataInCategory SearchGameDataInCategory(Category category) => SearchGameDataInCategory(category.categoryID);

    /// <summary>The fetch time of a server category; null for the local categories, which are never cached.</summary>
    public static CategoryCache? SearchCategoryCache(int categoryID)
    {
        if (IsLocalCategory(categoryID)) return null;
        return categoryCache.TryGetValue(categoryID, out var cache) ? cache : null;
    }

    public static CategoryCache? SearchCategoryCache(Category category) => SearchCategoryCache(category.categoryID);

    /// <summary>Adds the entry unless its category already has one.</summary>
    public static void CacheCategoryRequest(CategoryCache cache) => categoryCache.TryAdd(cache.categoryID, cache);

    /// <summary>
    /// Stamps the category's fetch time with now, after a first page or a month page was shown;
    /// the local categories are never stamped.
    /// </summary>
    public static void StampCategoryCache(int categoryID)
    {
        if (IsLocalCategory(categoryID)) return;
        var now = DeviceClock.Now;
        if (categoryCache.TryGetValue(categoryID, out var cache)) cache.cachedTime = now;
        else CacheCategoryRequest(CategoryCache.Create(categoryID, now));
    }

    /// <summary>
    /// True when a server category's stored list is to be cleared and fetched again: the list is not
    /// empty and its first page was fetched <see cref="CategoryCache.LIFETIME_HOURS"/> or more ago.
    /// </summary>
    public static bool IsCategoryStale(int categoryID)
    {
        var cache = SearchCategoryCache(categoryID);
        if (cache is null) return false;
        var entry = dataInCategories.FirstOrDefault(e => e.categoryID == categoryID);
        return entry is { gameDatas.Count: > 0 } && cache.IsExpired(DeviceClock.Now);
    }

    /// <summary>
    /// Drops leading month categories later than the current month, then keeps at most
    /// <paramref name="limit"/> months.
    /// </summary>
    public static void TrimMonthList(CategoryList months, int limit)
    {
        int current = DeviceClock.MonthNumber(DeviceClock.Today);
        var list = months.dataList;
        while (list.Count > 0 && list[0].categoryID > current) list.RemoveAt(0);
        while (list.Count > limit) list.RemoveAt(limit);
    }

    /// <summary>The category at the selected index of the selected tab's list, or null when there is none.</summary>
    public static Category? GetSelectedCategory()
    {
        var tab = selectedMenuIndex switch
        {
            BOTTOM_MENU_MYARTS_INDEX => myartCategoryList,
            BOTTOM_MENU_LIBRARY_INDEX => categoryList,
            _ => dailyList,
        };
        if (tab is null || selectedCategoryIndex < 0 || selectedCategoryIndex >= tab.dataList.Count) return null;
        return tab.dataList[selectedCategoryIndex];
    }

    /// <summary>The record of the tapped card in the selected category's catalog entry, or null.</summary>
    public static GameData? GetSelectedGameData()
    {
        var category = GetSelectedCategory();
        if (category is null) return null;
        var games = SearchGameDataInCategory(category).gameDatas;
        return selectedGameItemIndex >= 0 && selectedGameItemIndex < games.Count ? games[selectedGameItemIndex] : null;
    }

    /// <summary>
    /// Reads a stored article list: empty when the file is missing, empty or unreadable as a list.
    /// A failure to open the archive itself faults the task. The read runs in the background and the main
    /// thread has no synchronisation context, so a scene waits for the task in a routine
    /// (<c>yield return new WaitUntil(() => task.IsCompleted)</c>) and takes the result there, on the main thread.
    /// </summary>
    public static async Task<GameDataList> LoadLocalArticleList(string filePath)
    {
        if (!File.Exists(filePath)) return GameDataList.Create();
        byte[] bytes = await ZipUtil.AsyncReadZipEntry(filePath, Constant.Password, Constant.Raw);
        return Json.ParseAsciiOrNull<GameDataList>(bytes) ?? GameDataList.Create();
    }

    private static bool IsLocalCategory(int categoryID) =>
        categoryID is Category.CATEGORY_ALL_ARTS or Category.CATEGORY_FINISHED or Category.CATEGORY_ON_PROGRESS;
}
