/*
 * Checks how the static GlobalData state behaves while the program runs: where feature categories
 * are inserted, how the local categories 301, 302 and 303 follow the played and finished lists,
 * when a category list goes stale, and what a new day clears. Tests open a CatalogFixture with a
 * fixed clock, bring GlobalData into a known state, call the operation and read the same static
 * members back. Tests that touch the player lists call InitGlobalData first, because that call
 * fills those nullable members. Assigning f.Now is how a test lets time pass.
 */
using EboPaint.Catalog;
using EboPaint.Data;

namespace EboPaint.Tests.Catalog;

public class GlobalDataCatalogTests
{
    /// <summary>
    /// Nine hours remain until midnight, so adding ten reaches the next date; for the month list
    /// test the current month is 202405.
    /// </summary>
    private static readonly DateTime May20 = new(2024, 5, 20, 15, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// IDs run from 1 in list order, so ID n starts at index n - 1 and an expected array shows how
    /// far insertions pushed it.
    /// </summary>
    private static CategoryList ServerList(int count)
    {
        var list = CategoryList.Create();
        for (int i = 0; i < count; i++) list.dataList.Add(new Category { categoryID = i + 1, title = "C" + (i + 1), target = 1401 });
        return list;
    }

    // Expected: the ID at every position after the insertions (feature IDs 1403 Trending, 1404 Rewind, 1402 Multi Players).
    [Theory]
    [InlineData(10, true, 2, false, 0, true, 5, new[] { 1, 2, 1403, 3, 4, 1402, 5, 6, 7, 8, 9, 10 })]
    [InlineData(3, false, 0, false, 0, false, 0, new[] { 1, 2, 3 })]
    [InlineData(3, true, -1, true, -2, true, -1, new[] { 1, 2, 3 })]
    [InlineData(3, true, 50, false, 0, false, 0, new[] { 1, 2, 3, 1403 })]
    [InlineData(3, true, 0, true, 1, true, 2, new[] { 1403, 1404, 1402, 1, 2, 3 })]
    [InlineData(2, true, 0, false, 0, true, 0, new[] { 1403, 1402, 1, 2 })]
    public void Feature_categories_land_at_their_indexes(int count, bool trending, int trendingIndex, bool rewind, int rewindIndex, bool mplayer, int mplayerIndex, int[] expected)
    {
        using var f = new CatalogFixture(May20);
        GlobalData.categoryList = ServerList(count);
        // Indexes are positions in the grown list, not in the server's. In the first row 1403 goes
        // in at 2, giving 1, 2, 1403, 3, 4, 5, and 1402 then takes index 5, ahead of ID 5. A
        // negative index inserts nothing even with the feature on, and 50 on a list of three
        // appends. When trending and multi player both ask for 0, 1403 stays in front.
        GlobalData.gameConfig = new GameConfig
        {
            EnableTrending = trending, TrendingIndex = trendingIndex,
            RewindEnable = rewind, RewindIndex = rewindIndex,
            MPlayerEnable = mplayer, MPlayerMenuIndex = mplayerIndex,
        };

        GlobalData.UpdateCategoryList();

        Assert.Equal(expected, GlobalData.categoryList.dataList.Select(c => c.categoryID));
    }

    [Fact]
    public void Local_entries_are_created_once_and_filled_from_the_player_lists()
    {
        using var f = new CatalogFixture(May20);
        GlobalData.InitGlobalData();
        // Filling the lists directly skips the save path, so the searches must derive their
        // results from the lists: with 1, 2, 3 played and 2 finished, 303 is the difference, 1 and
        // 3.
        GlobalData.userArts!.dataList.AddRange([CatalogFixture.Game(1), CatalogFixture.Game(2), CatalogFixture.Game(3)]);
        GlobalData.userArtsInt!.dataList.AddRange([1, 2, 3]);
        GlobalData.arrayFinishedArt!.dataList.Add(2);

        var first = GlobalData.SearchGameDataInCategory(303);
        var second = GlobalData.SearchGameDataInCategory(303);

        Assert.Same(first, second);
        Assert.Equal(new[] { 1, 3 }, second.gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 2 }, GlobalData.SearchGameDataInCategory(302).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 1, 2, 3 }, GlobalData.SearchGameDataInCategory(301).gameDatas.Select(g => g.itemID));
        Assert.Empty(GlobalData.SearchGameDataInCategory(77).gameDatas);
        // 301, 302, 303 and the unknown 77 make four: an unknown ID gets an empty entry too, and
        // the repeated search for 303 adds none.
        Assert.Equal(4, GlobalData.dataInCategories.Count);
    }

    [Fact]
    public void Saving_progress_on_a_finished_artwork_returns_it_to_on_progress()
    {
        using var f = new CatalogFixture(May20);
        GlobalData.InitGlobalData();
        var other = CatalogFixture.Game(1);
        var art = CatalogFixture.Game(2);
        GlobalData.OnProgressSaved(other);
        GlobalData.OnArtCompleted(art);
        // Saving 1 again puts it ahead of 2, so the final order 2, 1 shows that the last save
        // moved 2 to the front.
        GlobalData.OnProgressSaved(other);
        Assert.True(art.isFinished);

        GlobalData.OnProgressSaved(art);

        Assert.False(art.isFinished);
        Assert.Empty(GlobalData.arrayFinishedArt!.dataList);
        Assert.Empty(f.ReadLocal<IntDataList>(DataFiles.FinishedArts).dataList);
        Assert.Empty(GlobalData.SearchGameDataInCategory(302).gameDatas);
        Assert.Equal(new[] { 2, 1 }, GlobalData.SearchGameDataInCategory(301).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 2, 1 }, GlobalData.SearchGameDataInCategory(303).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 2, 1 }, f.ReadLocal<IntDataList>(DataFiles.UserArtsID).dataList);
    }

    [Fact]
    public void Completing_an_artwork_never_saved_puts_it_in_all_and_finished_only()
    {
        using var f = new CatalogFixture(May20);
        GlobalData.InitGlobalData();
        GlobalData.OnProgressSaved(CatalogFixture.Game(1));
        var art = CatalogFixture.Game(9);

        // No save has run for 9, so completion itself has to add it to the played list, in front
        // of 1.
        GlobalData.OnArtCompleted(art);

        Assert.Equal(new[] { 9, 1 }, GlobalData.SearchGameDataInCategory(301).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 9 }, GlobalData.SearchGameDataInCategory(302).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 1 }, GlobalData.SearchGameDataInCategory(303).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 9 }, GlobalData.arrayFinishedArt!.dataList);
        // IDs and records are two lists of the same artworks and must keep the same order, here 9,
        // 1.
        Assert.Equal(GlobalData.userArtsInt!.dataList, GlobalData.userArts!.dataList.Select(g => g.itemID));
    }

    [Fact]
    public void Saving_an_artwork_again_moves_it_to_the_front_without_duplicates()
    {
        using var f = new CatalogFixture(May20);
        GlobalData.InitGlobalData();
        var a = CatalogFixture.Game(1);
        var b = CatalogFixture.Game(2);
        GlobalData.OnProgressSaved(a);
        GlobalData.OnProgressSaved(b);

        // The order before this call is 2, 1. The save must take 1 out of its old place as well as
        // put it in front, or it would appear twice.
        GlobalData.OnProgressSaved(a);

        Assert.Equal(new[] { 1, 2 }, GlobalData.userArtsInt!.dataList);
        Assert.Equal(new[] { 1, 2 }, GlobalData.SearchGameDataInCategory(301).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 1, 2 }, GlobalData.SearchGameDataInCategory(303).gameDatas.Select(g => g.itemID));
    }

    [Fact]
    public void Local_categories_are_never_cached()
    {
        using var f = new CatalogFixture(May20);
        // Both ways in are tried, a ready entry for 302 and a stamp for 301, and neither may leave
        // an entry.
        GlobalData.CacheCategoryRequest(CategoryCache.Create(302, May20));
        GlobalData.StampCategoryCache(301);

        Assert.Null(GlobalData.SearchCategoryCache(302));
        Assert.Null(GlobalData.SearchCategoryCache(301));
    }

    [Fact]
    public void An_existing_cache_entry_is_left_untouched_by_cache_request()
    {
        using var f = new CatalogFixture(May20);
        var first = CategoryCache.Create(12, May20);
        GlobalData.CacheCategoryRequest(first);
        GlobalData.CacheCategoryRequest(CategoryCache.Create(12, May20.AddHours(5)));

        Assert.Same(first, GlobalData.SearchCategoryCache(12));
    }

    [Theory]
    [InlineData(0, 0, false)]      // never stamped: shown unchanged
    [InlineData(1, 179, false)]
    [InlineData(1, 180, true)]     // three hours or more
    [InlineData(1, 600, true)]
    public void A_category_list_goes_stale_after_three_hours(int stamped, int minutesLater, bool stale)
    {
        using var f = new CatalogFixture(May20);
        // An empty category is never stale, so without this artwork the rows that expect true
        // would fail.
        GlobalData.SearchGameDataInCategory(12).gameDatas.Add(CatalogFixture.Game(1));
        // The stamp is taken before the clock moves. The limit is inclusive: 179 minutes later the
        // list is still fresh, at 180 it is stale.
        if (stamped == 1) GlobalData.StampCategoryCache(12);

        f.Now = May20.AddMinutes(minutesLater);

        Assert.Equal(stale, GlobalData.IsCategoryStale(12));
    }

    [Fact]
    public void An_empty_category_is_never_stale()
    {
        using var f = new CatalogFixture(May20);
        GlobalData.SearchGameDataInCategory(12);
        GlobalData.StampCategoryCache(12);
        // A day is far beyond the three-hour limit, so only the lack of artworks explains the
        // result.
        f.Now = May20.AddDays(1);
        Assert.False(GlobalData.IsCategoryStale(12));
    }

    [Theory]
    [InlineData(new[] { 202407, 202406, 202405, 202404 }, 12, new[] { 202405, 202404 })]
    [InlineData(new[] { 202405, 202406, 202404 }, 12, new[] { 202405, 202406, 202404 })] // stops at the first not later
    [InlineData(new[] { 202405, 202404, 202403, 202402 }, 2, new[] { 202405, 202404 })]
    [InlineData(new[] { 202406 }, 24, new int[0])]
    public void Month_lists_drop_future_months_and_keep_the_limit(int[] months, int limit, int[] expected)
    {
        using var f = new CatalogFixture(May20);
        var list = new CategoryList();
        foreach (int m in months) list.dataList.Add(new Category { categoryID = m });

        // Later months are dropped from the front only, then the rest is cut to the limit. With
        // May 2024 as the current month, 202407 and 202406 go and 202405 ends the scan, while a
        // 202406 behind it stays. A limit of 2 keeps the first two of four.
        GlobalData.TrimMonthList(list, limit);

        Assert.Equal(expected, list.dataList.Select(c => c.categoryID));
    }

    [Fact]
    public void A_new_day_resets_the_catalog_but_keeps_the_player_lists_and_selection_of_art()
    {
        using var f = new CatalogFixture(May20);
        GlobalData.InitGlobalData();
        GlobalData.OnProgressSaved(CatalogFixture.Game(4));
        GlobalData.categoryList = ServerList(3);
        GlobalData.dailyList = ServerList(2);
        GlobalData.SearchGameDataInCategory(1).gameDatas.Add(CatalogFixture.Game(5));
        GlobalData.StampCategoryCache(1);
        GlobalData.selectedMenuIndex = 0;
        GlobalData.selectedCategoryIndex = 2;
        GlobalData.selectedGameItemIndex = 0;
        GlobalData.requestReplay = true;
        GlobalData.selectedGameData = CatalogFixture.Game(5);

        // The clock still shows the day InitGlobalData recorded, so nothing is reset; the next
        // call sees 01:00 on 21 May.
        Assert.False(GlobalData.CheckNewDay());
        f.Now = May20.AddHours(10);
        Assert.True(GlobalData.CheckNewDay());

        Assert.Equal("2024-05-21", GlobalData.dayOpenGame);
        Assert.Empty(GlobalData.dataInCategories);
        Assert.Empty(GlobalData.categoryCache);
        Assert.Empty(GlobalData.categoryList.dataList);
        Assert.Empty(GlobalData.dailyList.dataList);
        // The indexes must go back to -1 together with the lists, or they would point into lists
        // that are now empty.
        Assert.Equal((-1, -1, -1, false), (GlobalData.selectedMenuIndex, GlobalData.selectedCategoryIndex, GlobalData.selectedGameItemIndex, GlobalData.requestReplay));
        Assert.Equal(3, GlobalData.myartCategoryList!.dataList.Count);
        Assert.Equal(new[] { 4 }, GlobalData.userArtsInt!.dataList);
        Assert.Equal(5, GlobalData.selectedGameData.itemID);
    }

    [Theory]
    [InlineData(0, 1, 0, 11)]   // Library tab, second category, first card
    [InlineData(1, 0, 1, 22)]   // Daily tab
    [InlineData(2, 0, 0, 4)]    // My Arts: All Arts
    [InlineData(0, 1, 5, -1)]   // card index outside the list
    [InlineData(0, 9, 0, -1)]   // category index outside the tab
    [InlineData(0, 1, -1, -1)]  // not opened from a card
    public void The_selected_artwork_comes_from_the_selected_tab(int tab, int category, int card, int expectedId)
    {
        using var f = new CatalogFixture(May20);
        GlobalData.InitGlobalData();
        GlobalData.OnProgressSaved(CatalogFixture.Game(4));
        // A tab's list supplies the category ID, and the artworks are then looked up by that ID.
        // In the first row, index 1 of tab 0 is ID 2, whose first card is 11. In the second, the
        // daily month 202405 has 22 as card 1. Tab 2 uses the local categories, where index 0 is
        // 301 and holds artwork 4.
        GlobalData.categoryList = ServerList(2);
        GlobalData.dailyList = new CategoryList { dataList = { new Category { categoryID = 202405 } } };
        GlobalData.SearchGameDataInCategory(2).gameDatas.Add(CatalogFixture.Game(11));
        GlobalData.SearchGameDataInCategory(202405).gameDatas.AddRange([CatalogFixture.Game(21), CatalogFixture.Game(22)]);
        (GlobalData.selectedMenuIndex, GlobalData.selectedCategoryIndex, GlobalData.selectedGameItemIndex) = (tab, category, card);

        // An index outside its list yields null rather than an exception; it is mapped to -1 so
        // that the rows can carry a plain int.
        Assert.Equal(expectedId, GlobalData.GetSelectedGameData()?.itemID ?? -1);
    }
}
