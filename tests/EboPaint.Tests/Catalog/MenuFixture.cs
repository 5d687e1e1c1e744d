using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text.RegularExpressions;
using EboPaint.Catalog;
using EboPaint.Catalog.Cards;
using EboPaint.Catalog.Download;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Storage;
using EboPaint.Engine.Testing;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.Game;
using EboPaint.MPlayer;
using EboPaint.Net;
using EboPaint.Server.Content.Storage;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Testing;

namespace EboPaint.Tests.Catalog;

/// <summary>
/// The app from the start scene on, headless, against the real content server on loopback (SQLite, a small library
/// of three categories of 30 artworks and six of the day, 20 May 2024): the start scene hands over to the menu, the
/// menu opens the real game and download scenes. The server's log tells which actions were asked for.
/// </summary>
internal sealed partial class MenuFixture : IAsyncDisposable
{
    public static readonly DateTime May20 = new(2024, 5, 20, 9, 0, 0);

    private static readonly Regex ActionLine = new(@"Content action (\d+) answered", RegexOptions.Compiled);

    private readonly IsolationScope _isolation = IsolationScope.Begin();
    private readonly ConcurrentQueue<int> _actions = new();
    private RunningServer? _server;

    /// <summary>
    /// Makes the app around a test; call it from the test class's constructor (not from an async method), so the
    /// isolation scope it begins holds for the test. Then <see cref="StartServerAsync"/>.
    /// </summary>
    public MenuFixture(int width = 1280, int height = 720, int perCategory = 30, bool multiplayer = false)
    {
        Services = new MenuServices { Multiplayer = multiplayer ? MenuMultiplayer.Attach : _ => Multiplayer };
        Folder = Directory.CreateTempSubdirectory("ebo-menu-").FullName;
        Library = new TestLibrary(perCategory: perCategory, dailyCount: 6);
        Port = FreePort();
        Now = May20;
        DeviceClock.Source = () => Now;
        DeviceUtil.Configure(new DeviceFacts(width, height, 0f, "desktop", "host", "Linux"));
        GlobalData.Clear();
        var paths = AppPaths.Resolve(Path.Combine(Folder, "app"));
        GlobalData.Initialize(paths, new DeploymentSettings
        {
            embeddedServer = false,
            contentEndpoint = $"http://127.0.0.1:{Port}/ebo/PostVantusv2.ashx",
            multiplayerEndpoint = $"http://127.0.0.1:{Port}{MPlayerConfig.Path}",
        });
        GlobalGameState.Load(PreferenceStore.Open(paths));
        GlobalGameState.ONLINE_MODE = true;
        ServerUtil.Reset();

        Host = HeadlessHost.Create(width, height);
        WebUtil.UseMainThread(Host.MainThread.Post);
        Host.Scenes.Register(LoadingSceneController.SceneName, () => new LoadingSceneController(new StartContext
        {
            NextScene = () => MenuScene.SceneName,
            BuiltInCategories = () => BuiltInCatalog.Categories(Library.Root),
        }));
        Host.Scenes.Register(MenuScene.SceneName, () => new MenuScene(Services));
        Host.Scenes.Register(GameScene.SceneName, () => new GameScene(MenuScene.SceneName));
        Host.Scenes.Register(DownloadScene.SceneName, () => new DownloadScene());
        GlobalPopupController.Install(Host, withLoadingPanel: true);
        Host.Scenes.Persistent.AddChild(new BackgroundServices());
    }

    public string Folder { get; }
    public TestLibrary Library { get; }
    public int Port { get; }
    public HeadlessHost Host { get; }
    public DateTime Now { get; set; }
    public MenuServices Services { get; }
    public RecordingMultiplayer Multiplayer { get; } = new();
    public RunningServer Server => _server!;

    public async Task StartServerAsync() =>
        _server = await RunningServer.StartAsync(StorageOptions.ForSqliteFile(Path.Combine(Folder, "server.db")), Library.Root,
            new PinnedTime(new DateTimeOffset(May20)), Port, line =>
            {
                if (ActionLine.Match(line) is { Success: true } match) _actions.Enqueue(int.Parse(match.Groups[1].Value));
            }, new Dictionary<string, string?> { ["MPlayer:SqlitePath"] = Path.Combine(Folder, "mplayer.db") });

    public async Task StopServerAsync()
    {
        if (_server is null) return;
        await _server.DisposeAsync();
        _server = null;
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await StopServerAsync();
        GlobalData.Clear();
        GlobalGameState.ONLINE_MODE = true;
        ServerUtil.Reset();
        Constant.ResetDeployment();
        DeviceClock.Source = () => DateTime.Now;
        Library.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        _isolation.Dispose();
    }

    // Where the app stands.

    public MenuScene? Menu => Host.Scenes.Active as MenuScene;
    public MenuSceneController Controller => Menu!.Controller;
    public MenuSceneObjects Ui => Menu!.Objects;
    public GlobalPopupController Layer => GlobalPopupController.keepInstance!;
    public GameConfig Config => GlobalData.gameConfig!;

    public bool Until(Func<bool> condition, float seconds = 20) => Host.StepUntil(condition, seconds);

    /// <summary>Runs the start scene up to the menu's first category and clears the day's panels away.</summary>
    public void ToMenu()
    {
        Host.Scenes.Load(LoadingSceneController.SceneName);
        Assert.True(Until(() => Menu is { Controller.IsStarted: true }),
            $"the menu did not start: {Host.Scenes.ActiveName}, {(Host.Scenes.Active as LoadingSceneController)?.State}");
        DismissDayPanels();
    }

    /// <summary>Waits for the menu (after a scene change) and for its first category; clears the day's panels.</summary>
    public void WaitForMenu()
    {
        Assert.True(Until(() => Menu is { Controller.IsStarted: true }), "the menu did not come back");
        DismissDayPanels();
    }

    /// <summary>Lets the day's checks run, then closes the gift panel and the daily-goal dialog they showed.</summary>
    public void DismissDayPanels()
    {
        Host.StepSeconds(0.5f);
        if (Ui.pnlDailyReward.ActiveSelf)
        {
            Ui.pnlDailyReward.btnCloseDailyReward.Click();
            Host.StepSeconds(0.6f);
        }
        if (Layer.pnlDailyReward.IsShown)
        {
            GlobalPopupController.CloseDailyDialog();
            Host.StepSeconds(0.6f);
        }
        Host.StepSeconds(0.3f);
    }

    /// <summary>The actions the server answered since the last call.</summary>
    public List<int> TakeActions()
    {
        // The server logs after it answers; give its last lines a moment.
        Thread.Sleep(50);
        var list = new List<int>();
        while (_actions.TryDequeue(out int action)) list.Add(action);
        return list;
    }

    /// <summary>Selects a category of the bar by tapping it.</summary>
    public void TapCategory(int index)
    {
        Assert.True(Until(() => Ui.categoryController.Ready()));
        var item = Ui.categoryController.categories[index];
        Host.Click(item.ScreenRect.Center);
        Host.StepSeconds(0.3f);
    }

    public void TapTab(int tab)
    {
        Host.Click(Ui.bottomMenu.Item(tab).ScreenRect.Center);
        Assert.True(Until(() => Ui.categoryController.Ready() && Ui.categoryController.categories.Count > 0));
        Host.StepSeconds(0.3f);
    }

    /// <summary>The menu's cards now shown, in item order.</summary>
    public List<GameCardDataSource> ShownCards() =>
        Ui.collectionViewController.collectionViewColumns.SelectMany(c => c.itemPositions)
            .Where(s => s.cell is GameCardDataSource { ActiveSelf: true }).OrderBy(s => s.itemIndex)
            .Select(s => (GameCardDataSource)s.cell!).ToList();

    public bool GridShows(int count) => Ui.collectionViewController.gameDatas.Count == count && ShownCards().Count > 0;

    /// <summary>Taps a card of the grid and waits for the action sheet to be up.</summary>
    public void LiftCard(GameCardDataSource card)
    {
        Host.Click(card.button.ScreenRect.Center);
        Assert.True(Until(() => Ui.actionSheetController.IsShown && Controller.suspendClickAction), "the card was not lifted");
        Host.StepSeconds(0.4f);
    }

    public void ChooseAction(int itemID)
    {
        var row = Ui.actionSheetController.Rows.Single(r => r.itemID == itemID);
        Host.Click(row.ScreenRect.Center);
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public sealed class RecordingMultiplayer : IMultiplayerFlow
    {
        public List<(int ItemID, bool Unlocked)> Sessions { get; } = new();
        public int SessionLists { get; private set; }

        public void OpenSession(GameData game, bool unlockedSession) => Sessions.Add((game.itemID, unlockedSession));

        public void ShowSessions(Category category) => SessionLists++;

        public void HideSessions() { }

        public void ShowSessionDetail(GameData game) { }

        public void OnPlayStartFailed() { }
    }
}
