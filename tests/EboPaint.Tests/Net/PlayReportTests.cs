/*
 * Plays short visits in a headless game and checks which rows they leave in the server's plays
 * table. Open connects a game to the running server, optionally offline or without a
 * configuration; the test then paints, lets game time pass or leaves, and Plays reads the table
 * through a connection of its own. Two clocks matter: StepSeconds moves game time quickly, while
 * requests need real time, so an expected row is awaited with WaitFor and an absent one is checked
 * after Settle. Server log lines are counted where the point is that no request was sent at all.
 */
using System.Text;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Net;
using EboPaint.Server.Content.Storage;
using EboPaint.State;
using EboPaint.Testing;
using EboPaint.Tests.Game;
using Microsoft.Data.Sqlite;

namespace EboPaint.Tests.Net;

/// <summary>
/// The game's play reports through the real request layer to the real content server on loopback (SQLite),
/// read back from the server's database.
/// </summary>
public sealed class PlayReportTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-plays-").FullName;
    private readonly TestLibrary _library = new(perCategory: 1, dailyCount: 0);
    /// <summary>
    /// Written by the server's threads and read by the test, so each access takes the lock on the
    /// list.
    /// </summary>
    private readonly List<string> _serverLog = new();
    private RunningServer _server = null!;

    private string Database => Path.Combine(_folder, "server.db");

    public async Task InitializeAsync()
    {
        // The server knows the artworks the game plays.
        foreach (var artwork in new[] { TestArtworks.Trio, TestArtworks.Grid })
            _library.Add(new LibraryIndexEntry { itemID = artwork.ItemID, category = "Animals", categoryID = 1, title = artwork.Record.title });
        // The index has to be on disk before the server starts on this folder.
        _library.Save();
        _server = await RunningServer.StartAsync(StorageOptions.ForSqliteFile(Database), _library.Root, log: line =>
        {
            lock (_serverLog) _serverLog.Add(line);
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _library.Dispose();
        // Pooled SQLite connections keep the database file open after they are disposed; clearing
        // the pools releases it so that the folder can be deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Opens the game with the content play reports, online and configured by the server unless told otherwise.</summary>
    private GameFixture Open(TestArtwork artwork, bool online = true, bool configured = true)
    {
        var f = GameFixture.Open(artwork, playReports: new ContentPlayReports(),
            deployment: new DeploymentSettings { embeddedServer = false, contentEndpoint = _server.ContentUrl });
        WebUtil.UseMainThread(f.Host.MainThread.Post);
        GlobalGameState.ONLINE_MODE = online;
        if (configured)
        {
            // Fetches the configuration as the app's start would, because these tests open the
            // game directly. With configured false this is skipped and no configuration is loaded
            // here.
            var answer = WebUtil.UploadValues(ServerUtil.GetRQ(), ServerUtil.GetParameters(ServerUtil.RQ_AUTHENTIC_DEVICE)).GetAwaiter().GetResult();
            GlobalData.gameConfig = Json.Parse<GameConfig>(Encoding.ASCII.GetString(answer));
        }
        // Drops the configuration request from the log, so ContentRequests counts from the opened
        // game on.
        lock (_serverLog) _serverLog.Clear();
        return f;
    }

    /// <summary>
    /// A record compares by value, so one assertion checks all the columns of a row.
    /// </summary>
    private sealed record Play(int ArticleId, PlayKind Kind, string DeviceId, int Pieces, bool Finished);

    private List<Play> Plays()
    {
        using var connection = new SqliteConnection($"Data Source={Database}");
        connection.Open();
        using var command = connection.CreateCommand();
        // Ordered by key so that the list has a stable order; finished is stored as a number and
        // any value but 0 reads as true.
        command.CommandText = "SELECT article_id, kind, device_id, pieces, finished FROM plays ORDER BY play_id";
        using var reader = command.ExecuteReader();
        var plays = new List<Play>();
        while (reader.Read())
            plays.Add(new Play(reader.GetInt32(0), (PlayKind)reader.GetInt32(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4) != 0));
        return plays;
    }

    private static bool WaitFor(GameFixture f, Func<bool> condition) => f.Host.StepUntil(condition, 10);

    /// <summary>Steps the game for a second of real time, so a request sent by mistake would have arrived.</summary>
    private static void Settle(GameFixture f)
    {
        // Measured with a stopwatch because the frames' own clock says nothing about how long a
        // loopback request takes; the short sleep leaves the server's threads time to work.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(1)) { f.Host.Step(); Thread.Sleep(5); }
    }

    private int ContentRequests()
    {
        lock (_serverLog) return _serverLog.Count(l => l.Contains("Content action", StringComparison.Ordinal));
    }

    [Fact]
    public void Completing_stores_the_visit_result_as_finished_with_every_piece()
    {
        using var f = Open(TestArtworks.Trio);
        foreach (int k in new[] { 2, 0, 1 }) f.TapPiece(k);
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));

        Assert.True(WaitFor(f, () => Plays().Count == 1));
        // Three taps on a picture of three pieces: the row says 3 pieces and finished.
        Assert.Equal(new Play(TestArtworks.Trio.ItemID, PlayKind.DeviceInfo, ServerUtil.GetDeviceID(), 3, true), Plays().Single());
        // Finished before three minutes: no art-play record follows.
        f.Host.StepSeconds(200, dt: 1f);
        Settle(f);
        // Game time is now past the three-minute mark, so a second row would mean that the
        // finished visit was still being timed.
        Assert.Single(Plays());
    }

    [Fact]
    public void Leaving_with_changes_stores_the_visit_result_unfinished_and_leaving_without_changes_stores_nothing()
    {
        // This visit ends and is checked before the next one opens. Both write to the same table,
        // so the count of 1 further down relies on it being empty here.
        using (var untouched = Open(TestArtworks.Grid))
        {
            untouched.Game.OnButtonBackClicked();
            Assert.True(untouched.Host.StepUntil(() => untouched.InReturnScene, 20));
            Settle(untouched);
            Assert.Empty(Plays());
        }

        using var f = Open(TestArtworks.Grid);
        // Taps the piece of one region that is still visible, which gives the 1 piece and the
        // unfinished state expected below.
        f.TapPiece(f.Game.activeColorController!.regionManager!.visualRegions[0].PieceIndex);
        f.Game.OnButtonBackClicked();
        Assert.True(f.Host.StepUntil(() => f.InReturnScene, 20));

        Assert.True(WaitFor(f, () => Plays().Count == 1));
        Assert.Equal(new Play(TestArtworks.Grid.ItemID, PlayKind.DeviceInfo, ServerUtil.GetDeviceID(), 1, false), Plays().Single());
    }

    [Fact]
    public void Three_minutes_into_a_visit_the_art_play_record_is_stored_once()
    {
        using var f = Open(TestArtworks.Grid);
        // 170 s is short of the 180 s mark, so nothing may be stored yet.
        f.Host.StepSeconds(170, dt: 1f);
        Settle(f);
        Assert.Empty(Plays());

        // 170 + 15 = 185 s crosses the mark once; the 120 s after it would reveal a record that
        // repeats.
        f.Host.StepSeconds(15, dt: 1f);
        Assert.True(WaitFor(f, () => Plays().Count == 1));
        f.Host.StepSeconds(120, dt: 1f);
        Settle(f);
        // Nothing was painted, hence 0 pieces. Single also fails if a second row has arrived.
        Assert.Equal(new Play(TestArtworks.Grid.ItemID, PlayKind.ArtPlay, ServerUtil.GetDeviceID(), 0, false), Plays().Single());
    }

    [Fact]
    public void Offline_the_visit_result_is_not_sent_and_without_a_configuration_nothing_is()
    {
        // The configuration is loaded here, so being offline is the only thing that can hold the
        // report back.
        using (var offline = Open(TestArtworks.Grid, online: false))
        {
            offline.TapPiece(offline.Game.activeColorController!.regionManager!.visualRegions[0].PieceIndex);
            offline.Game.OnButtonBackClicked();
            Assert.True(offline.Host.StepUntil(() => offline.InReturnScene, 20));
            Settle(offline);
            Assert.Equal(0, ContentRequests());
        }

        using var f = Open(TestArtworks.Trio, configured: false);
        // 200 s passes the three-minute mark and the taps then finish the picture, so both kinds
        // of report fall due in this one visit.
        f.Host.StepSeconds(200, dt: 1f);
        foreach (int k in new[] { 2, 0, 1 }) f.TapPiece(k);
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));
        Settle(f);
        Assert.Equal(0, ContentRequests());
        Assert.Empty(Plays());
    }
}
