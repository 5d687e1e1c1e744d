using System.Globalization;
using System.Net;
using EboPaint.Data;
using EboPaint.Server.Content.Storage;
using Microsoft.AspNetCore.Http;

namespace EboPaint.Server.Content;

/// <summary>
/// Answers the actions of the content endpoint from the store: the configuration, the category, month and page
/// lists, artwork lists with their paging, artwork records and package files, the advertising configuration,
/// and the play commits, which it stores. Every answer read from the catalog goes through the answer cache,
/// keyed by what the answer depends on.
/// </summary>
public sealed class ContentService(IContentStore store, ServingCalendar calendar, MonthKeeper months, AnswerCache cache)
{
    /// <summary>Artworks per page of a category.</summary>
    public const int PageSize = 24;

    /// <summary>Artworks of the trending and rewind lists (one page, never continued).</summary>
    public const int FeatureListSize = 30;

    /// <summary>Plays within this many days make an artwork trend.</summary>
    public const int TrendingDays = 7;

    /// <summary>Rewind offers artworks published at least this many days ago first.</summary>
    public const int RewindMinimumAgeDays = 30;

    /// <summary>A month holds at most one artwork a day, with room to spare for imports.</summary>
    private const int MonthListLimit = 100;

    /// <summary>The trending and rewind lists follow plays, which do not change the catalog: they are kept this long.</summary>
    public static readonly TimeSpan PlayListMaxAge = TimeSpan.FromSeconds(10);

    public async Task<IResult> AnswerAsync(int action, ContentForm form, IPAddress? client, CancellationToken cancel) => action switch
    {
        ContentActions.Configuration => await ConfigurationAsync(client, cancel),
        ContentActions.Category => await CachedAsync("categories", async () => ContentAnswer.JsonBytes(await CategoriesAsync(cancel)), cancel),
        ContentActions.Daily => await MonthsAsync(cancel),
        ContentActions.TopPage => await CachedAsync("pages", async () => ContentAnswer.JsonBytes(await PagesAsync(cancel)), cancel),
        ContentActions.TopPageThumb => await PageImageAsync(form, cancel),
        ContentActions.Article => await ArticlesAsync(form, cancel),
        ContentActions.DailyArticle => await MonthArticlesAsync(form, cancel),
        ContentActions.TrendingArticle => await TrendingAsync(cancel),
        ContentActions.RewindArticle => await RewindAsync(cancel),
        ContentActions.ArticleDetail => await ArticleDetailAsync(form, cancel),
        ContentActions.ArticleThumb => await FileAsync(form, PackageFileKind.Thumbnail, ContentAnswer.PngType, cancel),
        ContentActions.ArticleRaw => await FileAsync(form, PackageFileKind.ColorDocument, ContentAnswer.BinaryType, cancel),
        ContentActions.ArticleRegion => await FileAsync(form, PackageFileKind.RegionMap, ContentAnswer.PngType, cancel),
        ContentActions.ArticleMesh => await FileAsync(form, PackageFileKind.MeshDocument, ContentAnswer.BinaryType, cancel),
        ContentActions.AdConfig => ContentAnswer.Bytes(AdvertisingAnswer),
        ContentActions.CommitArtPlay => await CommitAsync(form, client, PlayKind.ArtPlay, cancel),
        ContentActions.CommitDeviceInfo => await CommitAsync(form, client, PlayKind.DeviceInfo, cancel),
        ContentActions.Ping or ContentActions.CommitFeedback => ContentAnswer.Accepted,
        _ => ContentAnswer.BadRequest,
    };

    /// <summary>
    /// The advertising rotation. The desktop app shows no third-party advertising; its rewarded videos are the
    /// app's own, so the one entry names the house network.
    /// </summary>
    public static AdConfigs AdvertisingConfiguration { get; } = new()
    {
        listAdConfig = [new AdConfig { adProvider = "house", adKind = 3, step = 1, priority = 1 }],
        rotateBanner = false,
        rotateFullScreen = false,
        rotateReward = true,
    };

    private static readonly CachedAnswer AdvertisingAnswer = ContentAnswer.JsonBytes(AdvertisingConfiguration);

    /// <summary>The client's address as the service sees it, IPv4 where the connection is IPv4 over IPv6.</summary>
    public static string ClientAddress(IPAddress? address) =>
        address is null ? string.Empty : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();

    /// <summary>The answer kept under <paramref name="key"/> (one key per thing the answer depends on), else made now; 404 for none.</summary>
    private async Task<IResult> CachedAsync(string key, Func<Task<CachedAnswer?>> produce, CancellationToken cancel, TimeSpan? maxAge = null) =>
        await cache.GetAsync(key, produce, cancel, maxAge) is { } answer ? ContentAnswer.Bytes(answer) : ContentAnswer.NotFound;

    private async Task<IResult> ConfigurationAsync(IPAddress? client, CancellationToken cancel)
    {
        string address = ClientAddress(client);
        return await CachedAsync("config|" + address, async () =>
            ContentAnswer.JsonBytes(new ContentSettings(await store.GetSettingsAsync(cancel)).ToGameConfig(address)), cancel);
    }

    private async Task<CategoryList> CategoriesAsync(CancellationToken cancel)
    {
        var list = new CategoryList();
        foreach (var row in await store.ListCategoriesAsync(cancel))
            list.dataList.Add(new Category
            {
                title = row.Title,
                categoryID = row.CategoryId,
                requestUrl = string.Empty,
                columns = 2,
                columnWidth = 450,
                columnSpacing = 60,
                target = Category.TARGET_LIST_GAME,
            });
        return list;
    }

    private async Task<IResult> MonthsAsync(CancellationToken cancel)
    {
        await months.EnsureCurrentAsync(cancel);
        return await CachedAsync("months", async () => ContentAnswer.JsonBytes(await MonthListAsync(cancel)), cancel);
    }

    private async Task<CategoryList> MonthListAsync(CancellationToken cancel)
    {
        var list = new CategoryList();
        foreach (var month in await store.ListMonthsAsync(cancel))
            list.dataList.Add(new Category
            {
                title = month.Title,
                categoryID = month.MonthId,
                requestUrl = string.Empty,
                columns = 2,
                columnWidth = 450,
                columnSpacing = 60,
                // The menu shows a month's target as its header: the year.
                target = month.Year,
            });
        return list;
    }

    private async Task<PageItemList> PagesAsync(CancellationToken cancel)
    {
        var list = new PageItemList();
        foreach (var page in await store.ListPagesAsync(cancel))
            list.pages.Add(new PageItem { ItemID = page.PageId, TargetUrl = page.TargetUrl, EventName = page.EventName });
        return list;
    }

    private async Task<IResult> PageImageAsync(ContentForm form, CancellationToken cancel) =>
        form.Integer(Constant.ItemID) is { } pageId
            ? await CachedAsync($"page-image|{pageId}", async () => ContentAnswer.FileBytes(await store.GetPageImageAsync(pageId, cancel), ContentAnswer.PngType), cancel)
            : ContentAnswer.BadRequest;

    private async Task<IResult> ArticlesAsync(ContentForm form, CancellationToken cancel)
    {
        if (form.Integer(Constant.CategoryID) is not { } categoryId) return ContentAnswer.BadRequest;
        var query = new ArticleQuery(categoryId, PageSize);
        bool next = form.Flag(Constant.RQNext), newer = form.Flag(Constant.RQNew);
        if (next || newer)
        {
            // A cursor is the last artwork already shown (or, for newer ones, the first).
            if (form.Integer(Constant.ArticleID) is not { } cursorId || form.Text(Constant.DateCreated) is not { } cursorDate)
                return ContentAnswer.BadRequest;
            query = query with { CursorDate = cursorDate, CursorId = cursorId, Newer = newer && !next };
        }
        return await CachedAsync($"articles|{query.CategoryId}|{query.CursorId}|{query.Newer}|{query.CursorDate}",
            async () => ContentAnswer.JsonBytes(Records(await store.ListArticlesAsync(query, cancel))), cancel);
    }

    private async Task<IResult> MonthArticlesAsync(ContentForm form, CancellationToken cancel)
    {
        if (form.Integer(Constant.CategoryID) is not { } monthId) return ContentAnswer.BadRequest;
        await months.EnsureCurrentAsync(cancel);
        string publishedBy = calendar.EndOfTodayStamp;
        return await CachedAsync($"month|{monthId}|{publishedBy}",
            async () => ContentAnswer.JsonBytes(Records(await store.ListMonthArticlesAsync(monthId, publishedBy, MonthListLimit, cancel))), cancel);
    }

    private Task<IResult> TrendingAsync(CancellationToken cancel) =>
        CachedAsync("trending", async () => ContentAnswer.JsonBytes(Records(
            await store.ListTrendingAsync(calendar.UtcNow.AddDays(-TrendingDays), FeatureListSize, cancel))), cancel, PlayListMaxAge);

    private Task<IResult> RewindAsync(CancellationToken cancel)
    {
        string before = calendar.StampOf(calendar.Today.AddDays(-RewindMinimumAgeDays));
        return CachedAsync("rewind|" + before, async () => ContentAnswer.JsonBytes(Records(
            await store.ListRewindAsync(before, FeatureListSize, cancel))), cancel, PlayListMaxAge);
    }

    private async Task<IResult> ArticleDetailAsync(ContentForm form, CancellationToken cancel) =>
        form.Integer(Constant.ArticleID) is { } articleId
            ? await CachedAsync($"detail|{articleId}", async () =>
                await store.GetArtworkAsync(articleId, cancel) is { } row ? ContentAnswer.JsonBytes(Records([row])) : null, cancel)
            : ContentAnswer.BadRequest;

    private async Task<IResult> FileAsync(ContentForm form, PackageFileKind kind, string contentType, CancellationToken cancel) =>
        form.Integer(Constant.ArticleID) is { } articleId
            ? await CachedAsync($"file|{articleId}|{(int)kind}", async () => ContentAnswer.FileBytes(await store.GetFileAsync(articleId, kind, cancel), contentType), cancel)
            : ContentAnswer.BadRequest;

    private async Task<IResult> CommitAsync(ContentForm form, IPAddress? client, PlayKind kind, CancellationToken cancel)
    {
        if (form.Integer(Constant.ArticleID) is not { } articleId || await store.GetArtworkAsync(articleId, cancel) is null)
            return ContentAnswer.BadRequest;
        int pieces = Math.Max(0, form.Integer(Constant.Piece) ?? 0);
        await store.RecordPlayAsync(new PlayRow(articleId, kind, form.Text("DeviceID") ?? string.Empty, pieces, form.Flag(Constant.Finished),
            ClientAddress(client), calendar.UtcNow), cancel);
        return ContentAnswer.Accepted;
    }

    /// <summary>The catalog records of stored artworks, as the app reads them.</summary>
    public static GameDataList Records(IEnumerable<ArtworkRow> rows)
    {
        var list = GameDataList.Create();
        foreach (var row in rows) list.dataList.Add(ToGameData(row));
        return list;
    }

    public static GameData ToGameData(ArtworkRow row) => new()
    {
        itemID = row.ArticleId,
        itemKind = row.ItemKind,
        width = row.Width,
        height = row.Height,
        isNew = row.IsNew,
        dateCreated = row.DateCreated,
        dailyDay = row.IsDaily ? row.DailyDay : 0,
        timeNew = row.TimeNew,
        totalPieces = row.TotalPieces,
        totalColors = row.TotalColors,
        hardLevel = row.HardLevel,
        title = row.Title,
    };
}
