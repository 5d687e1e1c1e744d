/*
 * Checks what the server relies on from a content store: repeatable migration, stable paging,
 * files kept with their artwork, text never run as SQL, and the order of the trending, rewind and
 * month lists. InitializeAsync takes a store from the shared kind and migrates it before each
 * test, and the tests then fill it through Art and Files and read it back through the same
 * interface. The sealed classes at the end run the whole set once per database.
 */
using EboPaint.Server.Content.Storage;

namespace EboPaint.Server.Tests;

/// <summary>The store's promises, held by SQLite and PostgreSQL alike.</summary>
public abstract class ContentStoreContract<TKind> : IClassFixture<TKind>, IAsyncLifetime where TKind : StoreKind
{
    /// <summary>
    /// Several tests count rows over the whole store, so NewStore must give one without rows from
    /// other tests.
    /// </summary>
    private readonly TKind _kind;
    protected IContentStore Store = null!;

    protected ContentStoreContract(TKind kind) => _kind = kind;

    /// <summary>
    /// Migration comes first because the tests write at once and need the tables to be there.
    /// </summary>
    public async Task InitializeAsync()
    {
        Store = _kind.NewStore();
        await Store.MigrateAsync();
    }

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// An ordinary imported artwork by default; tests turn it into a daily one with a
    /// with-expression that sets MonthId and DailyDay.
    /// </summary>
    private static ArtworkRow Art(int id, string date, int category = 1, string title = "") =>
        new() { ArticleId = id, CategoryId = category, DateCreated = date, Title = title, TotalPieces = id % 7, Source = ContentSource.Import };

    /// <summary>
    /// Four files that differ in their first byte, with the artwork's id as the second, so that
    /// swapped kinds or swapped artworks would show. The first is the color document, the fourth
    /// the thumbnail. The cast keeps only the low eight bits of the id.
    /// </summary>
    private static PackageBytes Files(int id) => new([1, (byte)id], [2, (byte)id], [3, (byte)id], [4, (byte)id]);

    [Fact]
    public async Task Migrating_again_or_from_several_instances_at_once_keeps_the_data()
    {
        await Store.UpsertArtworkAsync(Art(1, "2024-01-01 00:00:00"), Files(1));
        var storage = _kind.NewStorage();
        var stores = Enumerable.Range(0, 4).Select(_ => storage.CreateStore()).ToList();
        // The four stores share one storage and migrate at the same time; WhenAll passes on the
        // failure of any of them. Writing through the first and reading through the last then
        // shows that they see the same data.
        await Task.WhenAll(stores.Select(s => s.MigrateAsync()));
        await stores[0].UpsertArtworkAsync(Art(2, "x"), Files(2));
        Assert.Equal(2, (await stores[3].GetArtworkAsync(2))!.ArticleId);

        await Store.MigrateAsync();
        Assert.NotNull(await Store.GetArtworkAsync(1));
    }

    [Fact]
    public async Task Paging_by_date_and_id_visits_every_artwork_once_even_where_dates_are_shared()
    {
        // 25 artworks on 5 dates, inserted out of order; another category and a daily artwork stay out.
        var ids = Enumerable.Range(1, 25).OrderBy(i => (i * 7) % 25).ToList();
        // Since 7 and 25 share no factor, the sort key differs for every id and the insertion
        // order starts 25, 18, 11. The date is 1 + id % 5, so five artworks share each day: 24,
        // 19, 14, 9 and 4 all fall on 5 March, and a page of four ends in the middle of them.
        foreach (int id in ids) await Store.UpsertArtworkAsync(Art(id, $"2024-03-0{1 + id % 5} 10:00:00"), Files(id));
        await Store.UpsertArtworkAsync(Art(99, "2024-03-09 10:00:00", category: 2), Files(99));
        // Has category 1 and the newest date, so it would head the list if daily artworks were not
        // kept out.
        await Store.UpsertArtworkAsync(Art(98, "2024-03-09 10:00:00") with { MonthId = 202403, CategoryId = 1, DailyDay = 9 }, Files(98));

        var seen = new List<ArtworkRow>();
        var page = await Store.ListArticlesAsync(new ArticleQuery(1, 4));
        while (page.Count > 0)
        {
            Assert.True(seen.Count <= 25, "paging must end");
            seen.AddRange(page);
            var last = page[^1];
            page = await Store.ListArticlesAsync(new ArticleQuery(1, 4, last.DateCreated, last.ArticleId));
        }
        var expected = Enumerable.Range(1, 25).OrderByDescending(i => 1 + i % 5).ThenByDescending(i => i).ToList();
        Assert.Equal(expected, seen.Select(r => r.ArticleId));

        // Index 10 is artwork 22, the first of 3 March. Asking for newer ones must give the three
        // directly before it, 13, 8 and 3, still newest first, and not the three at the top of the
        // list.
        var newer = await Store.ListArticlesAsync(new ArticleQuery(1, 3, seen[10].DateCreated, seen[10].ArticleId, Newer: true));
        Assert.Equal(seen.Skip(7).Take(3).Select(r => r.ArticleId), newer.Select(r => r.ArticleId));
    }

    [Fact]
    public async Task Files_come_back_byte_for_byte_and_go_with_their_artwork_and_pages()
    {
        // Large and random, so truncation or a text conversion would show; the fixed seed repeats
        // the same bytes on each run.
        var big = new byte[300_000];
        new Random(5).NextBytes(big);
        await Store.UpsertArtworkAsync(Art(7, "d"), new PackageBytes(big, [2], [3], [4]));
        await Store.UpsertPageAsync(new PageRow(70, 7, "https://example.org/", "page_7", 0, ContentSource.Import), [9, 9]);
        Assert.Equal(big, await Store.GetFileAsync(7, PackageFileKind.ColorDocument));
        Assert.Equal([9, 9], await Store.GetPageImageAsync(70));

        // The same id again replaces both the row and its files instead of failing or adding a
        // second artwork.
        await Store.UpsertArtworkAsync(Art(7, "d", title: "again"), new PackageBytes([1], [2], [3], [5]));
        Assert.Equal([5], await Store.GetFileAsync(7, PackageFileKind.Thumbnail));
        Assert.Equal("again", (await Store.GetArtworkAsync(7))!.Title);

        // Removal takes the files and page 70, which points at artwork 7, along with it. The
        // result tells whether there was anything to remove, so the second call gives false.
        Assert.True(await Store.RemoveArtworkAsync(7));
        Assert.Null(await Store.GetFileAsync(7, PackageFileKind.ColorDocument));
        Assert.Null(await Store.GetPageImageAsync(70));
        Assert.False(await Store.RemoveArtworkAsync(7));
    }

    [Fact]
    public async Task Text_that_looks_like_sql_is_stored_and_matched_as_plain_text()
    {
        const string hostile = "x'); DROP TABLE artworks; --";
        await Store.UpsertArtworkAsync(Art(3, hostile, title: hostile), Files(3));
        await Store.SetSettingAsync(hostile, hostile);
        Assert.Equal(hostile, (await Store.GetArtworkAsync(3))!.Title);
        Assert.Equal(hostile, (await Store.GetSettingsAsync())[hostile]);
        // As plain text this cursor sorts before the stored date, which begins with x, so nothing
        // is older and the page is empty. Run as SQL, its condition would be true and let the
        // artwork through.
        Assert.Empty(await Store.ListArticlesAsync(new ArticleQuery(1, 5, "' OR '1'='1", int.MaxValue)));
        Assert.Single(await Store.ListAllArtworksAsync());
    }

    [Fact]
    public async Task Trending_follows_recent_plays_and_rewind_all_plays_of_older_artworks()
    {
        var now = new DateTime(2024, 5, 20, 12, 0, 0, DateTimeKind.Utc);
        for (int id = 1; id <= 4; id++) await Store.UpsertArtworkAsync(Art(id, $"2024-0{id}-01 00:00:00"), Files(id));
        async Task Play(int id, int times, DateTime at)
        {
            for (int i = 0; i < times; i++) await Store.RecordPlayAsync(new PlayRow(id, PlayKind.ArtPlay, "dev", 0, false, "127.0.0.1", at));
        }
        // Artwork 1 has the most plays, but all of them lie outside the seven-day window used for
        // trending.
        await Play(1, 5, now.AddDays(-30));
        await Play(2, 2, now.AddDays(-1));
        await Play(3, 1, now.AddHours(-1));

        var trending = await Store.ListTrendingAsync(now.AddDays(-7), 10);
        // Two recent plays beat one; 4 and 1 have none in the window and fill the list by date,
        // newest first.
        Assert.Equal([2, 3, 4, 1], trending.Select(r => r.ArticleId));
        // Published before April first, by plays of all time, then the younger ones: a young catalog still has a list.
        var rewind = await Store.ListRewindAsync("2024-04-01 00:00:00", 10);
        Assert.Equal([1, 2, 3, 4], rewind.Select(r => r.ArticleId));
        // Artwork 4 is dated exactly at the cutoff and so does not count as older: even nine plays
        // leave it last. With the June cutoff all four are older, and the plays, 9, 5, 2 and 1,
        // decide alone.
        await Play(4, 9, now);
        Assert.Equal([1, 2, 3, 4], (await Store.ListRewindAsync("2024-04-01 00:00:00", 10)).Select(r => r.ArticleId));
        Assert.Equal([4, 1, 2, 3], (await Store.ListRewindAsync("2024-06-01 00:00:00", 10)).Select(r => r.ArticleId));
        Assert.Equal(17, await Store.CountPlaysAsync());
        Assert.Equal(5, await Store.CountPlaysAsync(1));
    }

    [Fact]
    public async Task A_month_lists_only_what_is_published_by_the_stamp_newest_first()
    {
        for (int day = 1; day <= 5; day++)
            await Store.UpsertArtworkAsync(Art(100 + day, $"2024-05-0{day} 00:00:00", category: 0) with { MonthId = 202405, DailyDay = day }, Files(day));
        // The stamp is the last second of 3 May, so days 4 and 5 are held back although they are
        // stored for the same month.
        var listed = await Store.ListMonthArticlesAsync(202405, "2024-05-03 23:59:59", 50);
        Assert.Equal([103, 102, 101], listed.Select(r => r.ArticleId));
        Assert.All(listed, r => Assert.True(r.IsDaily));
    }
}

/// <summary>
/// Closes the generic over SQLite so that xUnit, which passes over abstract classes, runs the
/// inherited tests.
/// </summary>
public sealed class SqliteContentStoreTests(SqliteStores kind) : ContentStoreContract<SqliteStores>(kind);

public sealed class PostgresContentStoreTests(PostgresStores kind) : ContentStoreContract<PostgresStores>(kind);
