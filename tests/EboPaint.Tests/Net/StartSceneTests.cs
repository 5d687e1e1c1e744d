/*
 * Runs the app's start and its background retry loop against a server that the tests can stop,
 * restart on the same port or replace. InitializeAsync sets the static state first (clock, device,
 * deployment, preferences), then starts the server, and last builds the host with the scenes, the
 * popup layer and BackgroundServices. Tests call Start to load the loading scene, or start the
 * background services directly, and then step frames with Until until a scene, dialog or state
 * appears. DisposeAsync puts the static state back and ends the isolation scope last.
 */
using System.Net;
using System.Net.Sockets;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Storage;
using EboPaint.Engine.Testing;
using EboPaint.Foundation.Isolation;
using EboPaint.Net;
using EboPaint.Server.Content.Storage;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Testing;
using Microsoft.Extensions.Logging;

namespace EboPaint.Tests.Net;

/// <summary>
/// The start scene and the background services against the real content server on loopback (SQLite, a small
/// library, 20 May 2024), stepped in a headless host with a manual clock.
/// </summary>
public sealed class StartSceneTests : IAsyncLifetime
{
    // First of all: every process-wide store this test touches is its own (see IsolationScope).
    private readonly IsolationScope _isolation = IsolationScope.Begin();

    private const string Next = "NextScene";
    /// <summary>
    /// The device's clock and the server's are both set to this moment, so they agree on the
    /// current month, 202405.
    /// </summary>
    private static readonly DateTime May20 = new(2024, 5, 20, 9, 0, 0);

    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-start-").FullName;
    private readonly TestLibrary _library = new(perCategory: 3, dailyCount: 6);
    /// <summary>
    /// Chosen once per test and written into the content endpoint, so a server that is stopped and
    /// started again is found at the same address.
    /// </summary>
    private readonly int _port = FreePort();
    private RunningServer? _server;
    private HeadlessHost _host = null!;

    private string Database => Path.Combine(_folder, "server.db");

    public async Task InitializeAsync()
    {
        // Comes before the data and preferences are loaded, so that whatever reads the date during
        // setup already sees the fixed day.
        DeviceClock.Source = () => May20;
        DeviceUtil.Configure(new DeviceFacts(1280, 720, 0f, "desktop", "host", "Linux"));
        GlobalData.Clear();
        GlobalData.Initialize(AppPaths.Resolve(Path.Combine(_folder, "app")), new DeploymentSettings
        {
            embeddedServer = false,
            contentEndpoint = $"http://127.0.0.1:{_port}/ebo/PostVantusv2.ashx",
        });
        GlobalGameState.Load(PreferenceStore.Open(AppPaths.Resolve(Path.Combine(_folder, "app"))));
        GlobalGameState.ONLINE_MODE = true;
        ServerUtil.Reset();
        await StartServerAsync();

        _host = HeadlessHost.Create();
        // Answers are handed to the host's main thread, so frames have to be stepped for them to
        // take effect.
        WebUtil.UseMainThread(_host.MainThread.Post);
        // The start hands over to an empty scene, so its arrival can be checked without loading a
        // menu.
        _host.Scenes.Register(Next, () => new EmptyScene());
        _host.Scenes.Register(LoadingSceneController.SceneName, () => new LoadingSceneController(new StartContext
        {
            NextScene = () => Next,
            BuiltInCategories = () => BuiltInCatalog.Categories(_library.Root),
        }));
        GlobalPopupController.Install(_host, withLoadingPanel: true);
        // Added to the persistent part of the scene tree so that the services outlive the change
        // from the loading scene to the next one.
        _host.Scenes.Persistent.AddChild(new BackgroundServices());
    }

    public async Task DisposeAsync()
    {
        _host.Dispose();
        // Null when a test has stopped the server and not started it again.
        if (_server is not null) await _server.DisposeAsync();
        GlobalData.Clear();
        GlobalGameState.ONLINE_MODE = true;
        ServerUtil.Reset();
        Constant.ResetDeployment();
        DeviceClock.Source = () => DateTime.Now;
        _library.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        // Last, because the resets above still write to the static state that belongs to this
        // scope.
        _isolation.Dispose();
    }

    /// <summary>
    /// Uses the same database file, library and port on each call, so a restarted server carries on
    /// with the data of the one before.
    /// </summary>
    private async Task StartServerAsync() =>
        _server = await RunningServer.StartAsync(StorageOptions.ForSqliteFile(Database), _library.Root, new PinnedTime(new DateTimeOffset(May20)), _port);

    private async Task StopServerAsync()
    {
        // Cleared after disposal so that DisposeAsync does not dispose the same server twice.
        await _server!.DisposeAsync();
        _server = null;
    }

    /// <summary>
    /// The cast relies on the loading scene being active as soon as Load returns; no frame has been
    /// stepped yet, so a test can take hold of its controls before any step runs.
    /// </summary>
    private LoadingSceneController Start()
    {
        _host.Scenes.Load(LoadingSceneController.SceneName);
        return (LoadingSceneController)_host.Scenes.Active!;
    }

    private bool Until(Func<bool> condition) => _host.StepUntil(condition, 20);

    private static GlobalPopupController Layer => GlobalPopupController.keepInstance!;

    [Fact]
    public void Online_the_four_steps_fill_the_bar_and_hand_over_with_the_catalog_in_place()
    {
        var scene = Start();
        // Bar and fill are taken now, because the scene is no longer the active one when they are
        // compared.
        var bar = scene.progressBar!;
        var fill = scene.panelProgress!;
        Assert.True(Until(() => _host.Scenes.ActiveName == Next));

        Assert.Equal(4, scene.currentTask);
        // A full bar means that the fill is as wide as the bar, compared to two decimals.
        Assert.Equal(bar.SizeDelta.X, fill.SizeDelta.X, 2);
        // Trending at index 0, Rewind at 2 and Multi Players at 3, as the service configures them.
        Assert.Equal([1403, 1, 1404, 1402, 2, 3], GlobalData.categoryList!.dataList.Select(c => c.categoryID));
        Assert.Equal(202405, GlobalData.dailyList!.dataList[0].categoryID);
        Assert.Equal(12, GlobalData.dailyList.dataList.Count);
        Assert.Equal("127.0.0.1", GlobalData.gameConfig!.IPAdress);
        // The six categories listed above were also saved on the device, where a later start can
        // find them.
        Assert.Equal(6, GlobalData.LoadLocalCategoryList()!.dataList.Count);
        Assert.True(GlobalGameState.ONLINE_MODE);
        // The loading panel may outlast the scene change by some frames, so its removal is waited
        // for.
        Assert.True(Until(() => Layer.panelLoading is null));
        // The address the server reported in the configuration is now part of the parameters sent
        // with requests.
        Assert.Equal("127.0.0.1", ServerUtil.GetDefaultParameters().GetValue(ServerUtil.IPAddress));
    }

    /// <summary>
    /// The rows sit on either side of the limit: a minimum of 380 still lets this app through, 381
    /// stops it.
    /// </summary>
    [Theory]
    [InlineData(380, false)]
    [InlineData(381, true)]
    public async Task A_service_that_wants_a_newer_app_shows_the_update_dialog_with_no_way_round(int minimum, bool blocked)
    {
        // Written to the running server's store before the scene loads, so the first configuration
        // it fetches carries the new minimum.
        await _server!.Store.SetSettingAsync("MinVersionCode", minimum.ToString());
        var scene = Start();
        // Either outcome ends the wait, so the same line serves both rows without running into the
        // timeout.
        Assert.True(Until(() => _host.Scenes.ActiveName == Next || Layer.panelError.IsShown));
        Assert.Equal(blocked, scene.State == StartState.Update);
        if (!blocked) return;
        _host.StepSeconds(1);
        Assert.Equal(LoadingSceneController.UpdateMessage, Layer.panelError.lbErrorMessage.Text);
        Assert.Equal("UPDATE", Layer.panelError.lbErrorAction.Text);
        // With the offline button hidden, the update cannot be avoided by playing offline.
        Assert.False(Layer.panelError.buttonPlayOffline.ActiveSelf);
        Assert.Equal(LoadingSceneController.SceneName, _host.Scenes.ActiveName);
    }

    [Fact]
    public async Task With_the_service_down_retry_waits_and_it_returns()
    {
        await StopServerAsync();
        var scene = Start();
        Assert.True(Until(() => Layer.panelError.IsShown));
        Assert.Equal(StartState.Error, scene.State);
        Assert.Equal(GlobalPopupController.DefaultErrorMessage, Layer.panelError.lbErrorMessage.Text);
        Assert.False(scene.progressBar!.ActiveSelf);

        await StartServerAsync();
        // Retry is clicked only after the server is back; the scene has to carry on from its error
        // state to the next scene.
        _host.Click(Layer.panelError.buttonRetry.ScreenRect.Center);
        Assert.True(Until(() => _host.Scenes.ActiveName == Next));
        Assert.True(GlobalGameState.ONLINE_MODE);
    }

    [Fact]
    public async Task Offline_a_first_start_opens_on_the_built_in_categories_and_goes_online_when_the_service_returns()
    {
        await StopServerAsync();
        Start();
        Assert.True(Until(() => Layer.panelError.IsShown));
        _host.Click(Layer.panelError.buttonPlayOffline.ScreenRect.Center);
        Assert.True(Until(() => _host.Scenes.ActiveName == Next));
        Assert.False(GlobalGameState.ONLINE_MODE);
        // Three built-in categories instead of the six the service delivers, which shows that no
        // server data was used.
        Assert.Equal([1, 2, 3], GlobalData.categoryList!.dataList.Select(c => c.categoryID));
        Assert.Equal("Café", GlobalData.categoryList.dataList[2].title);

        // Down for the first attempt: the loop waits again.
        double offlineAt = _host.Clock.UnscaledNow;
        // Goes just past the first wait, so the attempt made while the server is still down can
        // fail and the loop return to waiting.
        _host.StepSeconds(BackgroundServices.RetrySeconds + 0.5f);
        Assert.True(Until(() => BackgroundServices.instance!.State == BackgroundState.Waiting));
        await StartServerAsync();
        // The next attempt comes one wait after the failed one, and its three exchanges bring the app online. (The
        // exchanges themselves are timed in real time while frames run, so only the wait is measured on the clock.)
        Assert.True(Until(() => BackgroundServices.instance!.State == BackgroundState.Requesting));
        double retriedAfter = _host.Clock.UnscaledNow - offlineAt;
        // Two waits must have passed, one before the attempt that failed and one after it. The
        // extra 5 s allow for frames stepped while that attempt was failing.
        Assert.InRange(retriedAfter, 2 * BackgroundServices.RetrySeconds, 2 * BackgroundServices.RetrySeconds + 5);
        Assert.True(Until(() => GlobalGameState.ONLINE_MODE));
        Assert.Equal(202405, GlobalData.dailyList!.dataList[0].categoryID);
        Assert.NotNull(BackgroundServices.adConfigs);
        // The background services do not fetch the categories again: the offline ones stay.
        Assert.Equal(3, GlobalData.categoryList.dataList.Count);
    }

    [Fact]
    public async Task A_network_error_on_the_month_list_starts_the_wait_again_instead_of_leaving_the_app_offline()
    {
        // Frees the port, because the replacement server below must answer at the endpoint the app
        // was configured with.
        await StopServerAsync();
        int dailyCalls = 0;
        var builder = Microsoft.AspNetCore.Builder.WebApplication.CreateBuilder();
        Microsoft.AspNetCore.Hosting.HostingAbstractionsWebHostBuilderExtensions.UseUrls(builder.WebHost, $"http://127.0.0.1:{_port}");
        builder.Logging.ClearProviders();
        await using var flaky = builder.Build();
        // Answers by request number. The reply to 4001 assigns 11 to the advertising request and
        // 12 to the month list, so the numbers the app sends next are the ones matched here;
        // anything else gets 400.
        Microsoft.AspNetCore.Builder.EndpointRouteBuilderExtensions.MapPost(flaky, "/ebo/PostVantusv2.ashx", async (Microsoft.AspNetCore.Http.HttpContext c) =>
        {
            var form = await c.Request.ReadFormAsync();
            // The guard on "12" counts each month list request. The first makes the count 1 and
            // gets 503; the second makes it 2, the guard fails and the next arm sends the list.
            return form["RQAction"].ToString() switch
            {
                "4001" => Microsoft.AspNetCore.Http.Results.Text(Json.ToJson(new GameConfig { RQAdConfig = 11, RQDaily = 12 }), "application/json"),
                "11" => Microsoft.AspNetCore.Http.Results.Text(Json.ToJson(EboPaint.Server.Content.ContentService.AdvertisingConfiguration), "application/json"),
                // The first month list is lost on the way, as one dropped answer would be.
                "12" when Interlocked.Increment(ref dailyCalls) == 1 => Microsoft.AspNetCore.Http.Results.StatusCode(503),
                "12" => Microsoft.AspNetCore.Http.Results.Text("{\"dataList\":[{\"categoryID\":202405}]}", "application/json"),
                _ => Microsoft.AspNetCore.Http.Results.StatusCode(400),
            };
        });
        await flaky.StartAsync();

        // The loading scene is not run here, so the offline state it would leave is set by hand
        // before the loop starts.
        GlobalGameState.ONLINE_MODE = false;
        BackgroundServices.StartBackgroundServices();
        _host.StepSeconds(BackgroundServices.RetrySeconds + 0.1f);
        // The loop also waits before its first attempt, so the state alone would prove nothing;
        // the count shows that the list was asked for and lost.
        Assert.True(Until(() => dailyCalls == 1 && BackgroundServices.instance!.State == BackgroundState.Waiting));
        Assert.False(GlobalGameState.ONLINE_MODE);
        _host.StepSeconds(BackgroundServices.RetrySeconds + 0.1f);
        Assert.True(Until(() => GlobalGameState.ONLINE_MODE));
        // One lost request and one that succeeded: the loop neither repeated the call within an
        // attempt nor went on asking after it was online.
        Assert.Equal(2, dailyCalls);
        await flaky.StopAsync();
    }

    /// <summary>
    /// Binds to port 0 so that the system assigns a free port, reads the number and releases it on
    /// return for the server to use.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed class EmptyScene : Scene
    {
        public EmptyScene() : base(Next) { }
    }
}
