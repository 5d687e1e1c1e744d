using System.Globalization;
using System.Net;
using EboPaint.Data;
using EboPaint.Server.Content.Storage;
using Microsoft.AspNetCore.Http;

namespace EboPaint.Server.Content;

/// <summary>
/// Answers the actions of the content endpoint from the store: the configuration, the category, month and page
/// lists, artwork lists with their paging, artwork records and package files, the advertising configuration,
/// and the play commits, which it stores.
/// </summary>
public sealed class ContentService(IContentStore store, ServingCalendar calendar, MonthKeeper months)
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

    public async Task<IResult> AnswerAsync(int action, ContentForm form, IPAddress? client, CancellationToken cancel) => action switch
    {
        ContentActions.Configuration => await ConfigurationAsync(client, cancel),
        ContentActions.Category => ContentAnswer.Json(await CategoriesAsync(cancel)),
        ContentActions.Daily => ContentAnswer.Json(await MonthsAsync(cancel)),
        ContentActions.TopPage => ContentAnswer.Json(await PagesAsync(cancel)),
        ContentActions.TopPageThumb => await PageImageAsync(form, cancel),
        ContentActions.Article => await ArticlesAsync(form, cancel),
        ContentActions.DailyArticle => await MonthArticlesAsync(form, cancel),
        ContentActions.TrendingArticle => ContentAnswer.Json(Records(await store.ListTrendingAsync(calendar.UtcNow.AddDays(-TrendingDays), FeatureListSize, cancel))),
        ContentActions.RewindArticle => ContentAnswer.Json(Records(await store.ListRewindAsync(calendar.StampOf(calendar.Today.AddDays(-RewindMinimumAgeDays)), FeatureListSize, cancel))),
        ContentActions.ArticleDetail => await ArticleDetailAsync(form, cancel),
        ContentActions.ArticleThumb => await FileAsync(form, PackageFileKind.Thumbnail, ContentAnswer.PngType, cancel),
        ContentActions.ArticleRaw => await FileAsync(form, PackageFileKind.ColorDocument, ContentAnswer.BinaryType, cancel),
        ContentActions.ArticleRegion => await FileAsync(form, PackageFileKind.RegionMap, ContentAnswer.PngType, cancel),
        ContentActions.ArticleMesh => await FileAsync(form, PackageFileKind.MeshDocument, ContentAnswer.BinaryType, cancel),
        ContentActions.AdConfig => ContentAnswer.Json(AdvertisingConfiguration),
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

    /// <summary>The client's address as the service sees it, IPv4 where the connection is IPv4 over IPv6.</summary>
    public static string ClientAddress(IPAddress? address) =>
        address is null ? string.Empty : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();

    private async Task<IResult> ConfigurationAsync(IPAddress? client, CancellationToken cancel)
    {
        var settings = new ContentSettings(await store.GetSettingsAsync(cancel));
        return ContentAnswer.Json(settings.ToGameConfig(ClientAddress(client)));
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

    private async Task<CategoryList> MonthsAsync(CancellationToken cancel)
    {
        await months.EnsureCurrentAsync(cancel);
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
            ? ContentAnswer.File(await store.GetPageImageAsync(pageId, cancel), ContentAnswer.PngType)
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
        return ContentAnswer.Json(Records(await store.ListArticlesAsync(query, cancel)));
    }

    private async Task<IResult> MonthArticlesAsync(ContentForm form, CancellationToken cancel)
    {
        if (form.Integer(Constant.CategoryID) is not { } monthId) return ContentAnswer.BadRequest;
        await months.EnsureCurrentAsync(cancel);
        var rows = await store.ListMonthArticlesAsync(monthId, calendar.EndOfTodayStamp, MonthListLimit, cancel);
        return ContentAnswer.Json(Records(rows));
    }

    private async Task<IResult> ArticleDetailAsync(ContentForm form, CancellationToken cancel)
    {
        if (form.Integer(Constant.ArticleID) is not { } articleId) return ContentAnswer.BadRequest;
        var row = await store.GetArtworkAsync(articleId, cancel);
        return row is null ? ContentAnswer.NotFound : ContentAnswer.Json(Records([row]));
    }

    private async Task<IResult> FileAsync(ContentForm form, PackageFileKind kind, string contentType, CancellationToken cancel) =>
        form.Integer(Constant.ArticleID) is { } articleId
            ? ContentAnswer.File(await store.GetFileAsync(articleId, kind, cancel), contentType)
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
