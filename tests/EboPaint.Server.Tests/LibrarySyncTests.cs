/*
 * Checks how a stored catalog is brought in line with a library folder and how daily artworks are
 * placed into months. SeededAsync migrates a store and runs the first sync; the tests then alter
 * the library, save it and sync again, or call DailyMonths.PlaceAsync with a later day. The time
 * is passed into each sync, so the stamps can be compared exactly. Each test works on its own
 * store and its own TestLibrary.
 */
using EboPaint.Data;
using EboPaint.Server.Content.Library;
using EboPaint.Server.Content.Storage;
using EboPaint.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace EboPaint.Server.Tests;

/// <summary>The catalog follows the built-in library by fingerprint and moves the daily months along with the serving month.</summary>
public sealed class LibrarySyncTests(SqliteStores stores) : IClassFixture<SqliteStores>, IDisposable
{
    /// <summary>
    /// Also the stamp expected for artworks that come without a date, as "2024-05-20 09:00:00".
    /// </summary>
    private static readonly DateTime May20 = new(2024, 5, 20, 9, 0, 0);
    /// <summary>
    /// Three categories of three plus six daily artworks make the 15 expected from the first sync.
    /// Ids 1001 to 1003 are category 1, 1004 begins category 2, and the daily ones start at 5001.
    /// </summary>
    private readonly TestLibrary _library = new(perCategory: 3, dailyCount: 6);

    public void Dispose() => _library.Dispose();

    private async Task<(IContentStore Store, LibrarySync Sync)> SeededAsync()
    {
        var store = stores.NewStore();
        await store.MigrateAsync();
        var sync = new LibrarySync(store, NullLogger.Instance);
        // The first number counts added artworks and the last the unchanged ones, so a fresh store
        // must report 15 and three zeros.
        Assert.Equal(new LibrarySyncResult(15, 0, 0, 0), await sync.SyncAsync(_library.Root, May20));
        return (store, sync);
    }

    [Fact]
    public async Task A_grown_changed_or_shrunk_library_reaches_an_existing_catalog_and_leaves_imports_alone()
    {
        var (store, sync) = await SeededAsync();
        // An import in a library category but absent from the library. The sync must neither
        // remove it nor count it.
        await store.UpsertArtworkAsync(new ArtworkRow { ArticleId = 9000, CategoryId = 1, Source = ContentSource.Import }, new PackageBytes([1], [2], [3], [4]));
        byte[] before = (await store.GetFileAsync(1001, PackageFileKind.ColorDocument))!;

        // Nothing has changed on disk, so all 15 are reported as unchanged and none is written as
        // new.
        Assert.Equal(new LibrarySyncResult(0, 0, 0, 15), await sync.SyncAsync(_library.Root, May20));

        _library.Add(new LibraryIndexEntry { itemID = 1100, category = "Animals", categoryID = 1, title = "New" });
        _library.Add(_library.Index.Find(1002)!, variant: 1);
        _library.Remove(1003);
        // The sync is given only the folder, so the changes have to be saved before it can see
        // them.
        _library.Save();
        // One added, one rebuilt and one removed. Of the 15 known artworks two are touched, which
        // leaves 13.
        Assert.Equal(new LibrarySyncResult(1, 1, 1, 13), await sync.SyncAsync(_library.Root, May20));

        Assert.NotNull(await store.GetArtworkAsync(1100));
        Assert.Null(await store.GetArtworkAsync(1003));
        Assert.Null(await store.GetFileAsync(1003, PackageFileKind.ColorDocument));
        Assert.Equal(_library.File(1002, GameData.GetThumbUrl(1002)), await store.GetFileAsync(1002, PackageFileKind.Thumbnail));
        // Compared with the bytes read before the changes: an artwork the library did not touch
        // keeps its file.
        Assert.Equal(before, await store.GetFileAsync(1001, PackageFileKind.ColorDocument));
        Assert.NotNull(await store.GetArtworkAsync(9000));
    }

    [Fact]
    public async Task A_new_serving_month_moves_the_months_and_the_daily_artworks_along()
    {
        var (store, _) = await SeededAsync();
        Assert.Equal(202405, (await store.ListMonthsAsync())[0].MonthId);
        Assert.Equal(202405, (await store.GetArtworkAsync(5001))!.MonthId);

        await DailyMonths.PlaceAsync(store, new DateOnly(2024, 7, 2));
        var months = await store.ListMonthsAsync();
        // Twelve months from July 2024 back to August 2023. Counting from the first of the month
        // keeps AddMonths from ever shortening the day.
        Assert.Equal(Enumerable.Range(0, 12).Select(b => ServingMonth(new DateOnly(2024, 7, 1).AddMonths(-b))), months.Select(m => m.MonthId));
        Assert.Equal("July", months[0].Title);
        var moved = (await store.GetArtworkAsync(5001))!;
        // The artwork keeps its day and takes the new month, and its date moves with it, from 1
        // May to 1 July.
        Assert.Equal((202407, 1, "2024-07-01 00:00:00"), (moved.MonthId, moved.DailyDay, moved.DateCreated));
        // Offset 1, day 31: June has no 31st, so the artwork waits out of every list.
        Assert.Equal(DailyMonths.Unplaced, (await store.GetArtworkAsync(5006))!.MonthId);
        // Artwork 5002 stands one month behind the serving month, so it moves to June and not to
        // July.
        Assert.Equal(202406, (await store.GetArtworkAsync(5002))!.MonthId);
    }

    [Fact]
    public async Task Artworks_without_a_stamp_are_published_at_their_first_sync_and_keep_it_so_a_grown_library_pages_newest_first()
    {
        // Blanks the dates of the daily artworks too; those still get theirs from their month and
        // day, as the check on 5001 shows.
        foreach (var entry in _library.Index.dataList) entry.dateCreated = string.Empty;
        _library.Index.Find(1004)!.dateCreated = "2023-12-24 18:00:00";
        _library.Save();
        var store = stores.NewStore();
        await store.MigrateAsync();
        var sync = new LibrarySync(store, NullLogger.Instance);
        await sync.SyncAsync(_library.Root, May20);
        Assert.Equal("2024-05-20 09:00:00", (await store.GetArtworkAsync(1001))!.DateCreated);
        Assert.Equal("2023-12-24 18:00:00", (await store.GetArtworkAsync(1004))!.DateCreated);

        // A week later: one artwork is new, one rebuilt, and one lost its stamp in a catalog stored before stamps.
        _library.Add(new LibraryIndexEntry { itemID = 1100, category = "Animals", categoryID = 1, title = "New" });
        _library.Add(_library.Index.Find(1002)!, variant: 1);
        _library.Save();
        // Empties the stamp in the store only. The library entry is blank as well, so the next
        // sync has no earlier date to fall back on.
        await store.UpdatePlacementAsync((await store.GetArtworkAsync(1003))! with { DateCreated = string.Empty });
        var later = May20.AddDays(7);
        await sync.SyncAsync(_library.Root, later);

        Assert.Equal("2024-05-27 09:00:00", (await store.GetArtworkAsync(1100))!.DateCreated);
        // Rebuilding an artwork does not publish it again: 1002 keeps the time of its first sync,
        // while 1100 and 1003 get the later one.
        Assert.Equal("2024-05-20 09:00:00", (await store.GetArtworkAsync(1002))!.DateCreated);
        Assert.Equal("2024-05-27 09:00:00", (await store.GetArtworkAsync(1003))!.DateCreated);
        Assert.Equal("2024-05-01 00:00:00", (await store.GetArtworkAsync(5001))!.DateCreated);

        // Category 1 holds 1001 to 1003 and 1100; category 2 starts at 1004. Pages of one end where they should.
        var seen = new List<int>();
        var page = await store.ListArticlesAsync(new ArticleQuery(1, 2));
        // With a page size of two the pages are 1100 and 1003, then 1002 and 1001, then an empty
        // one that ends the loop. Both pairs share a date, so the higher id comes first.
        while (page.Count > 0)
        {
            Assert.True(seen.Count <= 4, "paging must end");
            seen.AddRange(page.Select(r => r.ArticleId));
            page = await store.ListArticlesAsync(new ArticleQuery(1, 2, page[^1].DateCreated, page[^1].ArticleId));
        }
        Assert.Equal([1100, 1003, 1002, 1001], seen);
    }

    /// <summary>
    /// Puts year and month into one number, the form of MonthId: July 2024 becomes 202407.
    /// </summary>
    private static int ServingMonth(DateOnly d) => d.Year * 100 + d.Month;
}
