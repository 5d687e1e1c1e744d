/*
 * Exercises the content endpoint by posting form bodies to a server started for the test and
 * comparing the answers with the library that seeded it. xUnit builds a new instance per test, so
 * InitializeAsync starts a server and DisposeAsync stops it around every test, while the store
 * kind is shared by the class. Apart from the configuration request itself, action codes are
 * looked up by name in the answer of Config, which therefore comes first in the tests. The two
 * sealed classes at the end close the generic over a store kind, which runs the same tests against
 * SQLite and PostgreSQL.
 */
using System.Net;
using System.Text.Json;
using EboPaint.Data;
using EboPaint.Server.Content;
using EboPaint.Testing;

namespace EboPaint.Server.Tests;

/// <summary>
/// Every action of the content endpoint over real HTTP, answered from a store seeded with a small library,
/// on a pinned day (20 May 2024). The client writes its forms by hand.
/// </summary>
public abstract class ContentProtocolContract<TKind> : IClassFixture<TKind>, IAsyncLifetime where TKind : StoreKind
{
    /// <summary>
    /// The expected months and days below follow from this instant. Moving it to 26 May, for
    /// example, would let the 25th appear in the May list, and another month would shift the whole
    /// list of months.
    /// </summary>
    protected static readonly PinnedTime Time = new(new DateTimeOffset(2024, 5, 20, 9, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Shared by the tests of one class, so it must hand out storage free of earlier plays: the
    /// play test expects exactly four for its artwork.
    /// </summary>
    private readonly TKind _kind;
    private readonly TestLibrary _library = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body, hence the null-forgiving
    /// start value here and on the client.
    /// </summary>
    private RunningServer _server = null!;
    private ProtocolClient _client = null!;

    protected ContentProtocolContract(TKind kind) => _kind = kind;

    /// <summary>
    /// The server has to run before the client is made, because the content address is read from
    /// the running server.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await RunningServer.StartAsync(_kind.NewStorage(), _library.Root, Time);
        _client = new ProtocolClient(_server.ContentUrl);
    }

    /// <summary>
    /// Takes things down in reverse order of use: the client, then the server it talks to, then the
    /// library whose folder the server was started with.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        _library.Dispose();
    }

    /// <summary>
    /// Asks for the configuration with 4001, the one action code the tests write out themselves;
    /// the others come from this answer.
    /// </summary>
    private async Task<JsonElement> Config() => await _client.JsonAsync("RQAction=4001&DeviceID=abc");

    /// <summary>
    /// GetProperty throws when the name is missing, so an action dropped from the configuration
    /// fails the test at the lookup and not later with a misleading answer.
    /// </summary>
    private static int Code(JsonElement config, string name) => config.GetProperty(name).GetInt32();

    [Fact]
    public async Task The_configuration_gives_distinct_codes_clear_of_the_menus_keys_and_the_client_address()
    {
        var config = await Config();
        string[] actions = ["RQCategory", "RQDaily", "RQTopPage", "RQTopPageThumb", "RQArticle", "RQArticleDetail", "RQDailyArticle",
            "RQArticleThumb", "RQArticleRaw", "RQArticleRegion", "RQArticleMesh", "RQCommitFeedback", "RQAdConfig", "RQCommitDeviceInfo",
            "RQPing", "RQCommitArtPlay", "RQTrendingArticle", "RQRewindArticle"];
        var codes = actions.Select(a => Code(config, a)).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        // The listed numbers are taken by the menus, the keys and the configuration request, so an
        // action sharing one of them would be ambiguous; zero and negative codes are ruled out as
        // well.
        Assert.DoesNotContain(codes, c => c is 1001 or 1002 or 1003 or 2001 or 2002 or 4001 or <= 0);
        Assert.Equal("127.0.0.1", config.GetProperty("IPAdress").GetString());
        Assert.True(config.GetProperty("EnableTrending").GetBoolean());
        Assert.Equal(0, config.GetProperty("MinVersionCode").GetInt32());
    }

    [Fact]
    public async Task Lists_answer_categories_months_pages_and_the_advertising_configuration()
    {
        var config = await Config();
        var categories = (await _client.JsonAsync($"RQAction={Code(config, "RQCategory")}")).GetProperty("dataList");
        Assert.Equal([1, 2, 3], categories.EnumerateArray().Select(c => c.GetProperty("categoryID").GetInt32()));
        Assert.All(categories.EnumerateArray(), c => Assert.Equal(Category.TARGET_LIST_GAME, c.GetProperty("target").GetInt32()));

        var months = (await _client.JsonAsync($"RQAction={Code(config, "RQDaily")}")).GetProperty("dataList").EnumerateArray()
            .Select(m => m.GetProperty("categoryID").GetInt32()).ToList();
        // Twelve months counting the pinned one: May 2024 comes first and eleven months back gives
        // June 2023 as the last.
        Assert.Equal(12, months.Count);
        Assert.Equal(202405, months[0]);
        Assert.Equal(202306, months[^1]);

        var pages = (await _client.JsonAsync($"RQAction={Code(config, "RQTopPage")}")).GetProperty("pages").EnumerateArray().ToList();
        Assert.Equal(3, pages.Count);
        int pageId = pages[0].GetProperty("ItemID").GetInt32();
        Assert.StartsWith("http", pages[0].GetProperty("TargetUrl").GetString());
        byte[] picture = await _client.BytesAsync($"RQAction={Code(config, "RQTopPageThumb")}&ItemID={pageId}");
        // The page's id is used as an artwork id here: the picture of a top page must be the
        // thumbnail of the artwork with the same number.
        Assert.Equal(_library.File(pageId, GameData.GetThumbUrl(pageId)), picture);

        var ads = await _client.JsonAsync($"RQAction={Code(config, "RQAdConfig")}");
        Assert.NotEmpty(ads.GetProperty("listAdConfig").EnumerateArray());
    }

    [Fact]
    public async Task A_category_pages_to_its_end_with_every_artwork_once_in_date_and_id_order()
    {
        int action = Code(await Config(), "RQArticle");
        var seen = new List<JsonElement>();
        var page = await ArticlePage(action, 2, null);
        // The end of the category is shown by an empty page, not by a short one, so one more
        // request follows the last artworks.
        while (page.Count > 0)
        {
            Assert.True(page.Count <= ContentService.PageSize);
            // Stops a cursor that does not advance. Without this check a server repeating the same
            // page would keep the loop running forever.
            Assert.True(seen.Count <= _library.Index.dataList.Count, "paging must end");
            seen.AddRange(page);
            page = await ArticlePage(action, 2, page[^1]);
        }
        // Dates are compared as ordinal strings, and the id, also descending, settles equal dates.
        // Comparing the full sequence catches repeats and gaps as well as wrong order.
        var expected = _library.InCategory(2).OrderByDescending(e => e.dateCreated, StringComparer.Ordinal).ThenByDescending(e => e.itemID)
            .Select(e => e.itemID);
        Assert.Equal(expected, seen.Select(e => e.GetProperty("itemID").GetInt32()));
    }

    /// <summary>
    /// Fetches the first page when after is null. Otherwise the id and date of the last artwork
    /// seen form the cursor; both are needed because several artworks may share a date. The date is
    /// escaped since it goes into a form body.
    /// </summary>
    private async Task<List<JsonElement>> ArticlePage(int action, int category, JsonElement? after)
    {
        string body = $"RQAction={action}&CategoryID={category}&Target=1401";
        if (after is { } last)
            body += $"&ArticleID={last.GetProperty("itemID").GetInt32()}&RQNext=True&RQNew=False&DateCreated={Uri.EscapeDataString(last.GetProperty("dateCreated").GetString()!)}";
        return (await _client.JsonAsync(body)).GetProperty("dataList").EnumerateArray().ToList();
    }

    [Fact]
    public async Task Months_list_their_artworks_of_past_days_with_the_day()
    {
        var config = await Config();
        var may = (await _client.JsonAsync($"RQAction={Code(config, "RQDailyArticle")}&CategoryID=202405&Target=2024")).GetProperty("dataList")
            .EnumerateArray().ToList();
        // Offsets 0 hold days 1, 13 and 25: the 25th of May has not come yet on the 20th.
        Assert.Equal([13, 1], may.Select(a => a.GetProperty("dailyDay").GetInt32()));
        // This request leaves Target out, unlike the one for May, and must be answered all the
        // same.
        var april = (await _client.JsonAsync($"RQAction={Code(config, "RQDailyArticle")}&CategoryID=202404")).GetProperty("dataList");
        // Offset 1 holds days 7, 19 and 31; April has no 31st.
        Assert.Equal([19, 7], april.EnumerateArray().Select(a => a.GetProperty("dailyDay").GetInt32()));
    }

    [Fact]
    public async Task Package_files_come_byte_for_byte_and_open_as_archive_picture_and_mesh_document()
    {
        var config = await Config();
        const int id = 1005;
        // The date is deliberately no date: the files are found by ArticleID, and the other fields
        // must not get in the way.
        string artwork = $"&DateCreated=x&ArticleID={id}&RQPng=true&ItemKind=1001";
        byte[] raw = await _client.BytesAsync($"RQAction={Code(config, "RQArticleRaw")}{artwork}");
        byte[] region = await _client.BytesAsync($"RQAction={Code(config, "RQArticleRegion")}{artwork}");
        byte[] mesh = await _client.BytesAsync($"RQAction={Code(config, "RQArticleMesh")}{artwork}");
        byte[] thumb = await _client.BytesAsync($"RQAction={Code(config, "RQArticleThumb")}{artwork}");
        Assert.Equal(_library.File(id, GameData.GetRawUrl(id)), raw);
        Assert.Equal(_library.File(id, GameData.GetRegionUrl(id)), region);
        Assert.Equal(_library.File(id, GameData.GetMeshUrl(id)), mesh);
        Assert.Equal(_library.File(id, GameData.GetThumbUrl(id)), thumb);

        // The reader works on a folder, so the downloads are written under the names it expects.
        // Only the raw and mesh files are needed for reading the documents.
        string folder = Directory.CreateTempSubdirectory("ebo-download-").FullName;
        File.WriteAllBytes(Path.Combine(folder, GameData.GetRawUrl(id)), raw);
        File.WriteAllBytes(Path.Combine(folder, GameData.GetMeshUrl(id)), mesh);
        var documents = ArtworkPackageReader.ReadDocuments(new ArtworkPackageFiles(folder, id), Constant.Password);
        Assert.True(documents.Succeeded, documents.Problem?.Message);
        // The first four bytes of the PNG signature, so the region file is a picture as delivered,
        // without unpacking. The mesh, in contrast, must be gunzipped before its JSON text shows.
        Assert.Equal([137, 80, 78, 71], region[..4]);
        Assert.StartsWith("{\"l\":", System.Text.Encoding.ASCII.GetString(ProtocolClient.Gunzip(mesh)));

        var detail = (await _client.JsonAsync($"RQAction={Code(config, "RQArticleDetail")}&ArticleID={id}")).GetProperty("dataList");
        Assert.Equal(id, detail[0].GetProperty("itemID").GetInt32());
        // A well-formed id that matches no artwork gives 404.
        Assert.Equal(404, await _client.StatusAsync($"RQAction={Code(config, "RQArticleRaw")}&ArticleID=999999"));
    }

    [Fact]
    public async Task Play_commits_are_stored_and_make_an_artwork_trend()
    {
        var config = await Config();
        // Three plays from three device ids, with an empty date that must be accepted. The
        // device-info commit after the loop counts as a play too, which makes four.
        for (int i = 0; i < 3; i++)
            await _client.BytesAsync($"RQAction={Code(config, "RQCommitArtPlay")}&DeviceID=d{i}&DateCreated=&ArticleID=1040&RQPng=true&ItemKind=1001");
        await _client.BytesAsync($"RQAction={Code(config, "RQCommitDeviceInfo")}&DeviceID=d&ArticleID=1040&Piece=2&Finished=True");
        Assert.Equal(4, await _server.Store.CountPlaysAsync(1040));

        var trending = (await _client.JsonAsync($"RQAction={Code(config, "RQTrendingArticle")}&CategoryID=1403&Target=1403")).GetProperty("dataList");
        Assert.Equal(1040, trending[0].GetProperty("itemID").GetInt32());
        var rewind = (await _client.JsonAsync($"RQAction={Code(config, "RQRewindArticle")}&CategoryID=1404&Target=1404")).GetProperty("dataList");
        Assert.Equal(1040, rewind[0].GetProperty("itemID").GetInt32());
        // Artworks with a daily day stay out of the rewind list; a dailyDay of zero or less marks
        // the ordinary ones.
        Assert.DoesNotContain(rewind.EnumerateArray(), a => a.GetProperty("dailyDay").GetInt32() > 0);
    }

    [Fact]
    public async Task Answers_are_gzip_when_accepted_and_keep_non_ascii_as_escapes()
    {
        var config = await Config();
        using var response = await _client.PostAsync($"RQAction={Code(config, "RQCategory")}", gzip: true);
        Assert.Equal("gzip", Assert.Single(response.Content.Headers.ContentEncoding));
        // ASCII decoding turns any raw non-ASCII byte into a question mark, so the escape searched
        // for next can only be found if the server really wrote it as six plain characters.
        string json = System.Text.Encoding.ASCII.GetString(ProtocolClient.Gunzip(await response.Content.ReadAsByteArrayAsync()));
        Assert.Contains("Caf\\u00E9", json);
        // Parsing must bring the accent back; index 2 is the third category.
        Assert.Equal("Café", Json.ParseOrNull<CategoryList>(json)!.dataList[2].title);
    }
}

/// <summary>
/// xUnit does not run tests of an abstract class, so this empty subclass is what makes the
/// inherited ones run on SQLite.
/// </summary>
public sealed class SqliteContentProtocolTests(SqliteStores kind) : ContentProtocolContract<SqliteStores>(kind);

/// <summary>
/// The same inherited tests on PostgreSQL; a test added to the base class runs here without further
/// work.
/// </summary>
public sealed class PostgresContentProtocolTests(PostgresStores kind) : ContentProtocolContract<PostgresStores>(kind);
