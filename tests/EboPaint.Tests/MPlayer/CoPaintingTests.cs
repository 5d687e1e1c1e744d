/*
 * Runs two game clients against real servers to check that coloured pieces, player lists,
 * completion and blocking travel between them. xUnit creates a new instance for each test case:
 * InitializeAsync fills the artwork library, the test starts its servers through StartAsync, and
 * DisposeAsync takes it all down. The first player enters without a session, and the second joins
 * with the id read by SessionOf. Changes arrive only through exchanges with the server, so the
 * tests step the receiving device until the expected state shows, instead of checking at once.
 */
using EboPaint.Data;
using EboPaint.MPlayer;
using EboPaint.Server.Content.Storage;
using EboPaint.Testing;
using EboPaint.Tests.Game;

namespace EboPaint.Tests.MPlayer;

/// <summary>
/// Two players' apps, each with its own data folder and session state, co-painting one artwork through the real
/// multiplayer server on loopback: over the default store, and over two server instances sharing a real Redis
/// (each player talking to its own instance).
/// </summary>
public sealed class CoPaintingTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-copaint-").FullName;
    private readonly TestLibrary _library = new(perCategory: 0, dailyCount: 0);
    private readonly List<RunningServer> _servers = new();

    public async Task InitializeAsync()
    {
        foreach (var artwork in new[] { TestArtworks.Grid, TestArtworks.Trio })
        {
            // The server's library gets its colours from the same package the players open, so
            // piece indexes mean the same on both sides.
            var colors = ZipUtil.ReadDocument<ColorNumberDataList>(Path.Combine(artwork.Folder, GameData.GetRawUrl(artwork.ItemID)), Constant.Password);
            _library.Add(new LibraryIndexEntry { itemID = artwork.ItemID, category = "Animals", categoryID = 1, title = artwork.Record.title }, colors);
        }
        _library.Save();
        await Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The servers stop before their library and databases go. Pooled SQLite connections keep
        // database files open even after they are closed, so the pools are cleared before the
        // folder is deleted; a file still in use then only leaves a temporary folder behind.
        foreach (var server in _servers) await server.DisposeAsync();
        _library.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The endpoints the two players use: one server, or two instances on one Redis.</summary>
    private async Task<(string First, string Second)> StartAsync(bool redis)
    {
        // A fresh prefix for each call, "c" and eight hex digits, is shared by both instances so
        // that they see the same sessions, while keeping them apart from other runs on the same
        // Redis.
        string prefix = "c" + Guid.NewGuid().ToString("N")[..8];
        for (int i = 0; i < (redis ? 2 : 1); i++)
        {
            var settings = redis
                ? new Dictionary<string, string?> { ["MPlayer:Storage"] = "redis", ["MPlayer:RedisConfiguration"] = RedisServer.Instance.Configuration, ["MPlayer:RedisPrefix"] = prefix }
                : new Dictionary<string, string?> { ["MPlayer:SqlitePath"] = Path.Combine(_folder, "mplayer.db") };
            // Each instance has its own content database, content0.db and content1.db, so with
            // Redis the multiplayer store is what links the two.
            _servers.Add(await RunningServer.StartAsync(StorageOptions.ForSqliteFile(Path.Combine(_folder, $"content{i}.db")), _library.Root, settings: settings));
        }
        // With one server the last entry is also the first, so both players get the same address.
        return (_servers[0].MPlayerUrl, _servers[^1].MPlayerUrl);
    }

    /// <summary>
    /// The session id is a static field, so it must be read inside the device's Run, where that
    /// player's own state applies.
    /// </summary>
    private static int SessionOf(PlayerDevice device) => device.Run(() => MPlayerRequestHandler.sessionID);

    /// <summary>
    /// Takes the front of the active number's list, which the tests rely on being a piece not yet
    /// coloured on that device.
    /// </summary>
    private static int FirstUncoloured(PlayerDevice device) =>
        device.Get(f => f.Game.activeColorController!.regionManager!.visualRegions[0].PieceIndex);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Pieces_coloured_by_one_player_appear_on_the_others_picture_and_a_joiner_starts_with_the_session_so_far(bool redis)
    {
        var (first, second) = await StartAsync(redis);
        using var ann = PlayerDevice.Enter(TestArtworks.Grid, first, "Ann");
        int early = FirstUncoloured(ann);
        ann.Run(f => f.TapPiece(early));
        // An empty queue means Ann's piece has reached the server. Without this wait Bob could
        // join before it was there, and the next check would depend on timing.
        Assert.True(ann.StepUntil(f => f.Game.mplayerHandler.PendingMessages.Count == 0));

        using var bob = PlayerDevice.Enter(TestArtworks.Grid, second, "Bob", SessionOf(ann));
        Assert.True(bob.Get(f => f.Region(early).colored), "the joiner's picture starts with the session's pieces");

        int piece = FirstUncoloured(bob);
        bob.Run(f => f.TapPiece(piece));
        Assert.True(ann.StepUntil(f => f.Region(piece).colored));
        // One piece is Ann's own and one is Bob's; the message below counts just the one that came
        // from Bob.
        Assert.Equal(2, ann.Get(f => f.Game.onprogress.dataList.Count));
        Assert.Equal("[1] new pieces found...", ann.Get(f => f.Ui.pnlMPlayer.lbMessage.Text));
        Assert.Equal(["Ann", "Bob"], ann.Get(_ => MPlayerRequestHandler.colorUsers.Select(u => u.fn).ToList()));

        // Bob leaves: Ann sees him as gone.
        bob.Run(f => f.Game.OnButtonBackClicked());
        Assert.True(bob.StepUntil(f => f.InReturnScene));
        // A player who leaves stays in the list with a changed status, so the test looks for that
        // status and not for a missing entry.
        Assert.True(ann.StepUntil(_ => MPlayerRequestHandler.colorUsers.Any(u => u.fn == "Bob" && u.s == MPlayerConfig.DEVICE_STATUS_OUT)));
    }

    [Fact]
    public async Task When_one_player_finishes_the_other_completes_the_artwork_too()
    {
        var (first, second) = await StartAsync(redis: false);
        using var ann = PlayerDevice.Enter(TestArtworks.Trio, first, "Ann");
        using var bob = PlayerDevice.Enter(TestArtworks.Trio, second, "Bob", SessionOf(ann));
        foreach (int k in new[] { 0, 1, 2 }) ann.Run(f => f.TapPiece(k));
        Assert.True(ann.Get(f => f.Game.gameFinished));
        Assert.True(bob.StepUntil(f => f.Game.gameFinished && f.Ui.pnlFinishedControls.Interactable));
        // Bob tapped nothing, so all three stored pieces came from Ann through the session.
        Assert.Equal([0, 1, 2], bob.Get(f => f.StoredProgress()!.Order().ToList()));
    }

    [Fact]
    public async Task A_lost_exchange_loses_no_piece()
    {
        var (first, _) = await StartAsync(redis: false);
        await using var proxy = await DroppingProxy.StartAsync(first);
        using var ann = PlayerDevice.Enter(TestArtworks.Grid, proxy.Url, "Ann");
        using var bob = PlayerDevice.Enter(TestArtworks.Grid, first, "Bob", SessionOf(ann));

        // Armed before the tap, so that the exchange carrying the piece is the one lost. Only Ann
        // goes through the proxy; Bob talks to the server directly.
        proxy.DropNextExchangeWithMessages();
        int piece = FirstUncoloured(ann);
        ann.Run(f => f.TapPiece(piece));
        Assert.True(ann.StepUntil(f => f.Game.mplayerHandler.PendingMessages.Count == 0));
        // Proves that an exchange was really lost; otherwise the test would pass without the piece
        // ever having been sent again.
        Assert.Equal(1, proxy.Dropped);
        Assert.True(bob.StepUntil(f => f.Region(piece).colored));
    }

    [Fact]
    public async Task The_owner_blocks_a_player_who_then_gets_the_session_end_dialog_and_plays_on_alone()
    {
        var (first, second) = await StartAsync(redis: false);
        using var ann = PlayerDevice.Enter(TestArtworks.Grid, first, "Ann");
        using var bob = PlayerDevice.Enter(TestArtworks.Grid, second, "Bob", SessionOf(ann));
        // Both players must be known to Ann before she opens the list, as the row at index 1 is
        // used below.
        Assert.True(ann.StepUntil(_ => MPlayerRequestHandler.colorUsers.Count == 2));

        ann.Run(f =>
        {
            f.Host.Click(f.Ui.pnlMPlayer.btnUsers.ScreenRect.Center);
            f.Host.StepSeconds(0.5f);
            f.Host.Click(f.Ui.pnlMPlayerUsers.tabFullBackground.ScreenRect.Center);
            f.Host.StepSeconds(0.1f);
            var rows = f.Ui.pnlMPlayerUsers.mPlayerUsers.Where(r => r.ActiveSelf).ToList();
            Assert.True(rows[0].ScreenRect.Top < rows[1].ScreenRect.Top, "the rows go down in the session's order");
            Assert.False(rows[0].button.ActiveSelf, "no button on the owner's own row");
            Assert.Equal("Block", rows[1].lbAction.Text);
            f.Host.Click(rows[1].button.ScreenRect.Center);
        });
        Assert.True(ann.StepUntil(f => f.Ui.pnlMPlayerUsers.mPlayerUsers[1].lbAction.Text == "Unblock"));
        Assert.True(bob.StepUntil(f => f.Ui.pnlMPlayerSessionEnd.ActiveSelf && !f.Ui.pnlMPlayer.ActiveSelf));
        Assert.False(bob.Get(_ => MPlayerRequestHandler.mplayEnable));

        int piece = FirstUncoloured(bob);
        bob.Run(f =>
        {
            f.Host.StepSeconds(0.5f);
            f.Host.Click(f.Ui.pnlMPlayerSessionEnd.btnOk.ScreenRect.Center);
            f.Host.StepSeconds(0.5f);
            Assert.False(f.Ui.pnlMPlayerSessionEnd.ActiveSelf);
            f.TapPiece(piece);
        });
        Assert.True(bob.Get(f => f.Region(piece).colored), "play goes on alone");
        // An absence cannot be waited for, so Ann gets three seconds of play in which Bob's piece
        // would have time to arrive if it were still shared.
        ann.Run(f => f.Host.StepSeconds(3));
        Assert.False(ann.Get(f => f.Region(piece).colored));
    }
}
