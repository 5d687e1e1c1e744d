/*
 * Starts a real server for each test, posts hand-written forms to its analytics and push
 * endpoints, then checks both the JSON answer and what reached the store. The stores are taken
 * from the server's own services, so the assertions read the same database the endpoints wrote to.
 * Time is pinned, which makes arrival times and idle periods exact. The tests live in an abstract
 * base, and the two sealed classes at the end run them once per database kind.
 */
using System.Net;
using System.Text.Json;
using EboPaint.Data;
using EboPaint.Server.Analytics;
using EboPaint.Server.Analytics.Storage;
using EboPaint.Server.Content.Storage;
using EboPaint.Server.Operator;
using EboPaint.Server.Push;
using EboPaint.Server.Push.Storage;
using EboPaint.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace EboPaint.Server.Tests;

/// <summary>The analytics and push endpoints of a real server over SQLite and PostgreSQL, through hand-written forms.</summary>
public abstract class ServicesEndpointContract<TKind> : IClassFixture<TKind>, IAsyncLifetime where TKind : StoreKind
{
    /// <summary>
    /// Starts at 09:00 UTC on 20 May 2024 and is handed to the server, so setting Now in a test
    /// moves the server's clock too. Each test has its own instance, so a moved clock does not
    /// carry over.
    /// </summary>
    private readonly PinnedTime Time = new(new DateTimeOffset(2024, 5, 20, 9, 0, 0, TimeSpan.Zero));
    private readonly TKind _kind;
    private StorageOptions _storage = null!;
    private RunningServer _server = null!;

    protected ServicesEndpointContract(TKind kind) => _kind = kind;

    /// <summary>
    /// xUnit awaits this before each test, which is why the two null! fields can be used freely
    /// afterwards. The kind is shared by the whole class, but the storage is new each time, so
    /// tests may expect empty tables.
    /// </summary>
    public async Task InitializeAsync()
    {
        _storage = _kind.NewStorage();
        _server = await RunningServer.StartAsync(_storage, time: Time);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private ProtocolClient Client(string path) => new(_server.BaseAddress.TrimEnd('/') + path);

    /// <summary>
    /// Keys and values are both escaped, so JSON holding &amp;, = or quotes travels as a single
    /// field.
    /// </summary>
    private static string Form(params (string Key, string Value)[] fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    /// <summary>
    /// The time is passed as text so that a test can send one that does not parse. Parameter names
    /// must be distinct, because ToDictionary throws on a duplicate.
    /// </summary>
    private static AnalyticsEvent Event(string name, string time, params (string, string)[] parameters) => new()
    {
        name = name,
        time = time,
        session = "s1",
        parameters = parameters.ToDictionary(p => p.Item1, p => p.Item2),
    };

    private static string Batch(params AnalyticsEvent[] events) => Json.ToJson(new AnalyticsEventDataList { dataList = events.ToList() });

    [Fact]
    public async Task A_batch_is_stored_with_its_device_and_counted_per_event_and_day()
    {
        using var client = Client(AnalyticsEndpoints.Path);
        // Six events go in and four are stored. The one with spaces and a semicolon in its name
        // and the one with a 500-character item_id are dropped without failing the batch. The
        // times 23:59:59.999 and 00:00:00 sit on either side of midnight UTC, so they must be
        // counted on the 18th and the 19th.
        string batch = Batch(
            Event("play_art", "2024-05-18T22:10:00.000Z", ("item_id", "1004"), ("value", "12"), ("success", "False")),
            Event("play_art", "2024-05-18T23:59:59.999Z", ("item_id", "1005"), ("value", "3"), ("success", "False")),
            Event("use_hint", "2024-05-19T00:00:00.000Z"),
            Event("finished_art_and", "not a time", ("item_id", "1004")),
            Event("bad name; DROP TABLE analytics_events", "2024-05-19T01:00:00.000Z"),
            Event("use_fill", "2024-05-19T02:00:00.000Z", ("item_id", new string('9', 500))));

        var answer = await client.JsonAsync(Form(("DeviceID", "device-1"), ("Events", batch)));

        Assert.Equal(6, answer.GetProperty("received").GetInt32());
        Assert.Equal(4, answer.GetProperty("stored").GetInt32());
        var store = _server.Services.GetRequiredService<IAnalyticsStore>();
        // Both bounds are included: the event with the unreadable time is counted on the 20th, the
        // last day asked for.
        var counts = await store.CountByDayAsync(new DateOnly(2024, 5, 18), new DateOnly(2024, 5, 20));
        Assert.Equal(
            [(new DateOnly(2024, 5, 18), "play_art", 2L), (new DateOnly(2024, 5, 19), "use_hint", 1L), (new DateOnly(2024, 5, 20), "finished_art_and", 1L)],
            counts.Select(c => (c.Day, c.Name, c.Count)));
        var stored = await store.ListDeviceEventsAsync("device-1", 10);
        Assert.All(stored, e => Assert.Equal("device-1", e.DeviceId));
        // The earliest and the latest stored events both carry item_id 1004, so this holds whether
        // the list starts with the oldest or the newest.
        Assert.Equal("1004", JsonDocument.Parse(stored[0].ParametersJson).RootElement.GetProperty("item_id").GetString());
        // The unreadable time became the time the batch arrived.
        Assert.Equal(Time.Now.UtcDateTime, stored.Single(e => e.Name == "finished_art_and").OccurredAt);
    }

    [Fact]
    public async Task The_operator_counts_events_per_day_on_the_servers_own_database()
    {
        using var client = Client(AnalyticsEndpoints.Path);
        // Two devices report use_hint, twice and once, so the expected count of 3 shows that the
        // command adds up over devices.
        await client.JsonAsync(Form(("DeviceID", "a"), ("Events", Batch(Event("use_hint", "2024-05-19T10:00:00Z"), Event("use_hint", "2024-05-19T11:00:00Z")))));
        await client.JsonAsync(Form(("DeviceID", "b"), ("Events", Batch(Event("use_hint", "2024-05-19T12:00:00Z"), Event("save_x720", "2024-05-20T08:00:00Z")))));

        var output = new StringWriter();
        var errors = new StringWriter();
        // The command gets the provider and connection string of the running server's storage, so
        // it opens the same database by itself instead of asking the server.
        int code = await OperatorCommands.RunAsync(
            ["analytics", "counts", "--from", "2024-05-19", "--to", "2024-05-20",
             "--Storage:Provider", _storage.Provider, "--Storage:ConnectionString", _storage.ConnectionString], output, errors);

        Assert.True(code == 0, errors.ToString());
        // Trimming removes the carriage return that Windows line ends leave behind; the tabs
        // between columns stay. The total in the last line is 3 + 1 = 4.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["day\tevent\tcount", "2024-05-19\tuse_hint\t3", "2024-05-20\tsave_x720\t1", "4 events from 2024-05-19 to 2024-05-20"], lines);
    }

    /// <summary>
    /// In order: events that are not JSON, a missing device id, a device id that spells a relative
    /// path, and missing events. The bodies are already escaped, so they bypass Form.
    /// </summary>
    [Theory]
    [InlineData("DeviceID=d&Events=%7Bnot%20json")]
    [InlineData("Events=%7B%22dataList%22%3A%5B%5D%7D")]
    [InlineData("DeviceID=..%2F..%2Fetc&Events=%7B%22dataList%22%3A%5B%5D%7D")]
    [InlineData("DeviceID=d")]
    public async Task A_malformed_batch_is_refused_and_nothing_is_stored(string body)
    {
        using var client = Client(AnalyticsEndpoints.Path);
        Assert.Equal(400, await client.StatusAsync(body));
        // One day inside each end of the DateOnly range: a step of one day past either bound still
        // gives a valid date, whereas stepping past MinValue or MaxValue throws.
        var counts = await _server.Services.GetRequiredService<IAnalyticsStore>().CountByDayAsync(DateOnly.MinValue.AddDays(1), DateOnly.MaxValue.AddDays(-1));
        Assert.Empty(counts);
    }

    [Fact]
    public async Task The_token_document_is_written_whole_with_the_servers_time_and_the_unsubscribe_clears_the_topic()
    {
        using var tokens = Client(PushEndpoints.DeviceTokensPath);
        // The form brings a timestamp of its own, from 1999; the answer must carry the server's
        // pinned time instead.
        var first = await tokens.JsonAsync(Form(("DeviceID", "device-1"), ("Token", "aaaa"), ("timestamp", "1999-01-01")));
        Assert.Equal("2024-05-20T09:00:00.000Z", first.GetProperty("timestamp").GetString());
        Assert.Equal("device-1", first.GetProperty("deviceId").GetString());

        var store = _server.Services.GetRequiredService<IPushStore>();
        // Forty days later device-1's token is 40 days old and device-2's is new. With the cut-off
        // 30 days back, just device-1 counts as idle, so one device is subscribed.
        Time.Now = Time.Now.AddDays(40);
        await tokens.JsonAsync(Form(("DeviceID", "device-2"), ("Token", "bbbb")));
        Assert.Equal(1, await store.SubscribeIdleAsync(CloudTopic, Time.Now.UtcDateTime.AddDays(-30), Time.Now.UtcDateTime));
        Assert.Equal(["device-1"], await store.ListSubscribersAsync(CloudTopic));

        // Writing a new token replaces the old one but leaves the subscription alone: the
        // unsubscribe below still reports that the device was subscribed.
        var second = await tokens.JsonAsync(Form(("DeviceID", "device-1"), ("Token", "cccc")));
        Assert.Equal("cccc", second.GetProperty("token").GetString());
        Assert.Equal("cccc", (await store.GetTokenAsync("device-1"))!.Token);
        using var topics = Client(PushEndpoints.UnsubscribePath);
        var left = await topics.JsonAsync(Form(("DeviceID", "device-1"), ("Topic", CloudTopic)));
        Assert.True(left.GetProperty("wasSubscribed").GetBoolean());
        Assert.Empty(await store.ListSubscribersAsync(CloudTopic));
    }

    /// <summary>
    /// In order: no device id, an empty token, and a token with a quote, a semicolon and spaces.
    /// Each must give 400 and leave the token table empty.
    /// </summary>
    [Theory]
    [InlineData("Token=abc")]
    [InlineData("DeviceID=d&Token=")]
    [InlineData("DeviceID=d&Token=a%27%3B%20DELETE%20FROM%20device_tokens")]
    public async Task A_token_write_without_a_proper_id_or_token_is_refused(string body)
    {
        using var tokens = Client(PushEndpoints.DeviceTokensPath);
        Assert.Equal((int)HttpStatusCode.BadRequest, await tokens.StatusAsync(body));
        Assert.Empty(await _server.Services.GetRequiredService<IPushStore>().ListTokensAsync());
    }

    private const string CloudTopic = "inactive_users";
}

/// <summary>
/// xUnit does not run the abstract base itself; the inherited tests run here with one SqliteStores
/// shared by the class.
/// </summary>
public sealed class SqliteServicesEndpointTests(SqliteStores kind) : ServicesEndpointContract<SqliteStores>(kind);

public sealed class PostgresServicesEndpointTests(PostgresStores kind) : ServicesEndpointContract<PostgresStores>(kind);
