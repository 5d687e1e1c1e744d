/*
 * Checks the data records behind the catalogue: file names built from ids, form fields for
 * requests, category factories, and the search, sort and expiry rules. Records are built in memory
 * and compared with literal values, so a changed name, field order or default shows up here. KV
 * builds the expected form fields; apart from it the tests stand alone and can run in any order.
 */
namespace EboPaint.Data.Tests;

public class RecordTests
{
    [Fact]
    public void File_names_of_an_artwork()
    {
        // The instance methods take the id from itemID and the static ones take it as an argument;
        // both have to follow the same patterns, or code using one form would miss files named by
        // the other.
        var g = new GameData { itemID = 42 };
        Assert.Equal("raw_42", g.GetRawUrl());
        Assert.Equal("region_42.png", g.GetRegionUrl());
        Assert.Equal("raw_2_42", g.GetMeshUrl());
        Assert.Equal("thumb_42.png", g.GetThumbUrl());
        Assert.Equal("onprogress_42", g.GetOnProgress());
        Assert.Equal("raw_7", GameData.GetRawUrl(7));
        Assert.Equal("region_7.png", GameData.GetRegionUrl(7));
        Assert.Equal("raw_2_7", GameData.GetMeshUrl(7));
        Assert.Equal("thumb_7.png", GameData.GetThumbUrl(7));
        Assert.Equal("onprogress_7", GameData.GetOnProgress(7));
        Assert.Equal("articles_12", new Category { categoryID = 12 }.GetArticleFile());
        Assert.Equal(("finished", "played_arts", "played_arts_2"), (DataFiles.FinishedArts, DataFiles.UserArts, DataFiles.UserArtsID));
        Assert.Equal("Raw", Constant.Raw);
    }

    /// <summary>
    /// Zero of zero counts as completed, so a record without pieces is reported as finished.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(0, 0, true)]
    [InlineData(10, 9, false)]
    public void IsGameCompleted_compares_total_and_finished(int total, int finished, bool completed) =>
        Assert.Equal(completed, new GameData { totalPieces = total, finishedPieces = finished }.IsGameCompleted());

    [Fact]
    public void FetchParameters_adds_the_artwork_fields_in_order_with_kind_always_1001()
    {
        var p = new FormParameters();
        new GameData { itemID = 42, itemKind = GameData.ITEM_KIND_DAILY, dateCreated = "2024-05-01" }.FetchParameters(p);
        // Comparing arrays fixes the order of the fields as well as their values.
        Assert.Equal(
            new[] { KV("DateCreated", "2024-05-01"), KV("ArticleID", "42"), KV("RQPng", "true"), KV("ItemKind", "1001") },
            p.ToArray());
    }

    [Fact]
    public void FetchNextParameters_adds_42_True_False_and_the_date_in_order()
    {
        var p = new FormParameters();
        new GameData { itemID = 42, dateCreated = "2024-05-01 10:00:00" }.FetchNextParameters(p);
        // The flags are spelled "True" and "False" here, while FetchParameters sends a lower-case
        // "true"; the date keeps its time part.
        Assert.Equal(
            new[] { KV("ArticleID", "42"), KV("RQNext", "True"), KV("RQNew", "False"), KV("DateCreated", "2024-05-01 10:00:00") },
            p.ToArray());
    }

    [Fact]
    public void Category_FetchParameters_and_factories()
    {
        var p = new FormParameters();
        new Category { categoryID = 202405, target = 1401 }.FetchParameters(p);
        Assert.Equal(new[] { KV("CategoryID", "202405"), KV("Target", "1401") }, p.ToArray());

        AssertFeature(Category.CreateMPlayerCategory(), "Multi Players", 1402);
        AssertFeature(Category.CreateTrendingCategory(), "Trending", 1403);
        AssertFeature(Category.CreateRewindCategory(), "Rewind", 1404);

        var local = Category.CreateLocalCategory(301, "All Arts");
        // A local category keeps the caller's id and gets a target of its own, 1401, unlike the
        // feature categories, whose id and target are equal.
        Assert.Equal((301, "", 2, 450, 60, 1401, true), (local.categoryID, local.requestUrl, local.columns, local.columnWidth, local.columnSpacing, local.target, local.local));

        // The id is checked twice because a feature category uses one number as both categoryID
        // and target; the layout and state fields must stay empty, zero or false.
        static void AssertFeature(Category c, string title, int id)
        {
            Assert.Equal((title, id, id), (c.title, c.categoryID, c.target));
            Assert.Equal(("", 0, 0, 0, false, 0, false), (c.requestUrl, c.columns, c.columnWidth, c.columnSpacing, c.local, c.total, c.selected));
        }
    }

    [Fact]
    public void RectangleI_prints_its_values_and_area()
    {
        var r = new RectangleI(1, 2, 3, 4);
        Assert.Equal("1 2 3 4", r.ToString());
        // The area is the product of the last two values, 3 × 4 = 12. Reading them as a far corner
        // would give 2 × 2 = 4.
        Assert.Equal(12, r.GetArea());
        Assert.Equal("0 0 0 0", RectangleI.Empty.ToString());
        // Two reads of Empty give separate objects, so changing one does not alter what the next
        // caller gets.
        Assert.NotSame(RectangleI.Empty, RectangleI.Empty);
        Assert.Equal("-1 2 3 4", new RectangleI(-1, 2, 3, 4).ToString());
    }

    [Fact]
    public void Sizes_have_constructor_and_empty()
    {
        Assert.Equal((3, 4), (new Size(3, 4).Width, new Size(3, 4).Height));
        Assert.Equal((0, 0), (Size.Empty.Width, Size.Empty.Height));
        Assert.Equal((0, 0), (SizeI.Empty.Width, SizeI.Empty.Height));
    }

    [Fact]
    public void IntDataList_Create_is_empty() => Assert.Empty(IntDataList.Create().dataList);

    [Fact]
    public void GameDataList_search_append_and_sort_newest_first()
    {
        var list = GameDataList.Create();
        Assert.Null(list.SearchGameData(1));
        list.AddNewItem(new GameData { itemID = 1, dateCreated = "2024-01-02" });
        list.AddNewItem(new GameData { itemID = 2, dateCreated = "2024-03-01" });
        list.AddNewItem(new GameData { itemID = 3, dateCreated = "2023-12-31" });
        // An id already in the list is not refused or replaced: the list then holds two records
        // with id 2, and the search below returns the one added first.
        list.AddNewItem(new GameData { itemID = 2, dateCreated = "dup" });
        Assert.Equal("2024-03-01", list.SearchGameData(2)!.dateCreated);

        list.SortGameData();
        // The dates are sorted as text in descending order, so "dup" leads because 'd' ranks above
        // any digit.
        Assert.Equal(new[] { "dup", "2024-03-01", "2024-01-02", "2023-12-31" }, list.dataList.Select(g => g.dateCreated));

        // With a null list, searching finds nothing and adding creates the list first.
        var absent = new GameDataList { dataList = null! };
        Assert.Null(absent.SearchGameData(1));
        absent.AddNewItem(new GameData { itemID = 9 });
        Assert.Equal(9, absent.dataList.Single().itemID);
    }

    [Fact]
    public void Date_comparer_is_ordinal_ascending()
    {
        var c = GameDataDateTimeComparer.Instance;
        // Text order agrees with calendar order here because the dates run from year to day with
        // leading zeros.
        Assert.True(c.Compare(new GameData { dateCreated = "2024-01-01" }, new GameData { dateCreated = "2024-01-02" }) < 0);
        Assert.True(c.Compare(new GameData { dateCreated = "B" }, new GameData { dateCreated = "a" }) < 0); // ordinal: 'B' < 'a'
        Assert.Equal(0, c.Compare(new GameData { dateCreated = "x" }, new GameData { dateCreated = "x" }));
    }

    [Fact]
    public void In_memory_catalog_records()
    {
        Assert.Empty(GameDataInCategory.Create(5).gameDatas);
        Assert.Equal(12, GameDataInCategory.Create(new Category { categoryID = 12 }).categoryID);

        // A fixed time makes the limit testable to the tick: one tick short of three hours is
        // still fresh, exactly three hours is expired.
        var stamp = new DateTime(2024, 5, 1, 9, 0, 0, DateTimeKind.Local);
        var cache = CategoryCache.Create(7, stamp);
        Assert.False(cache.IsExpired(stamp.AddHours(3).AddTicks(-1)));
        Assert.True(cache.IsExpired(stamp.AddHours(3)));
        // Without a time argument the cache is stamped with the current local time; five seconds
        // leave room for a slow run.
        Assert.True((DateTime.Now - CategoryCache.Create(1).cachedTime).TotalSeconds < 5);

        // Added with 5, 2 and 3. After sorting, the trending item, created with 2, comes first,
        // which category 1403 confirms.
        var items = new List<SortCategory> { SortCategory.CreateMplayer(5), SortCategory.CreateTrending(2), SortCategory.CreateRewind(3) };
        items.Sort();
        Assert.Equal(new[] { 101, 102, 103 }, items.Select(s => s.itemKind));
        Assert.Equal(1403, items[0].CreateCategory().categoryID);
    }

    [Fact]
    public void FormParameters_keep_order_and_copy()
    {
        // A repeated name is kept beside the earlier one: GetValue returns the first value, "1",
        // while ToString writes both in the order they were added.
        var p = new FormParameters().Add("a", "1").Add("b", "2").Add("a", "3");
        // The copy is detached, so adding "c" to it leaves the first set at three fields.
        var copy = p.Copy().Add("c", "4");
        Assert.Equal(3, p.Count);
        Assert.Equal(4, copy.Count);
        Assert.Equal("1", p.GetValue("a"));
        Assert.Null(p.GetValue("z"));
        Assert.Equal("a=1&b=2&a=3", p.ToString());
    }

    private static KeyValuePair<string, string> KV(string k, string v) => new(k, v);
}
