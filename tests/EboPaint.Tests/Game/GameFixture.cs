using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Storage;
using EboPaint.Engine.Testing;
using EboPaint.Foundation.Isolation;
using EboPaint.Game;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Tests.Game;

/// <summary>
/// A game scene over a real package in a fresh data folder, on a headless host whose frames are stepped by hand:
/// the catalog store and the player state are bound to the folder as at start-up, the artwork is selected and the
/// scene loaded, and leaving goes to a plain scene named <see cref="ReturnScene"/>.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public const string ReturnScene = "Return";

    private readonly IsolationScope _isolation;

    private GameFixture(IsolationScope isolation, TestArtwork artwork, HeadlessHost host, string folder, TestServices services, PictureGallery gallery, string pictures)
    {
        _isolation = isolation;
        Artwork = artwork;
        Host = host;
        Folder = folder;
        Services = services;
        Gallery = gallery;
        PicturesFolder = pictures;
    }

    public TestArtwork Artwork { get; }
    public HeadlessHost Host { get; }
    public string Folder { get; }
    public TestServices Services { get; }
    public PictureGallery Gallery { get; }
    public string PicturesFolder { get; }
    public DateTime Now { get; set; } = new(2026, 12, 25, 10, 0, 0, DateTimeKind.Local);

    public GameScene Scene => (GameScene)Host.Scenes.Active!;
    public SampleSVGTest Game => Scene.Controller;
    public GameSceneObjects Ui => Scene.Objects;

    /// <summary>
    /// Opens the game on <paramref name="artwork"/>; <paramref name="prepare"/> may plant files in the data folder first.
    /// <paramref name="playReports"/> replaces the recording play reports (with <paramref name="deployment"/> naming their service);
    /// <paramref name="beforeScene"/> runs once the stores are ready, just before the game scene loads; <paramref name="services"/>
    /// may put the app's real services in place of the recording ones.
    /// </summary>
    public static GameFixture Open(TestArtwork artwork, Action<string>? prepare = null, int width = 1280, int height = 720,
        bool install = true, bool replay = false, bool waitLoaded = true, DeviceFacts? facts = null,
        IPlayReports? playReports = null, DeploymentSettings? deployment = null,
        Action<HeadlessHost>? beforeScene = null, Func<HeadlessHost, IGameServices>? services = null)
    {
        // First of all: the catalog store, the player state and the popup layer this game uses are the test's own.
        var isolation = IsolationScope.Begin();
        string root = Directory.CreateTempSubdirectory("ebo-game-").FullName;
        string folder = Path.Combine(root, "data");
        string pictures = Path.Combine(root, "Pictures");
        Directory.CreateDirectory(folder);
        if (install) artwork.InstallInto(folder);
        prepare?.Invoke(folder);

        var host = HeadlessHost.Create(width, height);
        // As in the app, a frame in which nothing changed is not drawn: renders and effects must ask for their frames.
        host.Redraw.SkipUnchangedFrames = true;
        var testServices = new TestServices(playReports);
        var gallery = new PictureGallery(() => pictures);
        var fixture = new GameFixture(isolation, artwork, host, folder, testServices, gallery, pictures);
        DeviceClock.Source = () => fixture.Now;
        DeviceUtil.Configure(facts ?? new DeviceFacts(width, height, 0f, "desktop", "test", "Linux"));
        GlobalData.Clear();
        GlobalData.Initialize(AppPaths.Resolve(folder), deployment ?? new DeploymentSettings());
        GlobalGameState.Load(PreferenceStore.Open(AppPaths.Resolve(folder)));
        GlobalData.InitGlobalData();
        GlobalData.selectedGameData = artwork.CopyRecord();
        GlobalData.requestReplay = replay;

        GlobalPopupController.Install(host);
        var gameServices = services?.Invoke(host) ?? testServices;
        host.Scenes.Register(ReturnScene, () => new ReturnTestScene());
        host.Scenes.Register(GameScene.SceneName, () => new GameScene(ReturnScene, gameServices, gallery));
        beforeScene?.Invoke(host);
        host.Scenes.Load(GameScene.SceneName);
        if (waitLoaded) fixture.WaitLoaded();
        return fixture;
    }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public bool InReturnScene => Host.Scenes.ActiveName == ReturnScene;

    public void WaitLoaded()
    {
        if (!Host.StepUntil(() => InReturnScene || Game.IsLoaded, 20)) throw new TimeoutException("the game did not finish loading");
        // The first number is selected a tenth of a second into the game.
        Host.StepSeconds(0.3f);
    }

    /// <summary>The region of a piece by its index in the artwork.</summary>
    public VisualRegion Region(int pieceIndex) => Game.visualRegions.First(r => r.PieceIndex == pieceIndex);

    /// <summary>Where a piece's label point (a point inside its visible part) is on the screen now.</summary>
    public Vector2 ScreenOf(int pieceIndex)
    {
        var rect = Region(pieceIndex).texturePiece.rect;
        var local = new Vector2(rect.X / 20f - Game.originImageWidth / 40f, Game.originImageHeight / 40f - rect.Y / 20f);
        return Game.MainCamera.WorldToScreen(Game.currentMap.ToWorld(local));
    }

    /// <summary>The pieces of palette number <paramref name="number"/>, in document order.</summary>
    public IReadOnlyList<VisualRegion> PiecesOf(int number) => Game.visualRegions.Where(r => r.texturePiece.colorNumber == number).ToList();

    /// <summary>Selects number <paramref name="number"/> by clicking its card and waits for the switch to end.</summary>
    public void Select(int number)
    {
        if (Game.activeColorController?.regionManager?.Number == number) return;
        var card = Cards().First(c => c.regionManager?.Number == number);
        Host.Click(card.button.ScreenRect.Center);
        Host.StepSeconds(0.2f);
        Assert.Equal(number, Game.activeColorController?.regionManager?.Number);
    }

    /// <summary>A click (press, then release a frame later) on the piece, and a few frames after it.</summary>
    public void TapPiece(int pieceIndex)
    {
        Host.Click(ScreenOf(pieceIndex));
        Host.Step(2);
    }

    public IReadOnlyList<ColorNumberController> Cards() =>
        Enumerable.Range(0, Ui.hscrollViewController.GetCardCount())
            .Select(i => Ui.hscrollViewController.GetCardAtIndex(i))
            .OfType<ColorNumberController>().Where(c => c.ActiveSelf).ToList();

    /// <summary>Texts of the toasts showing after the frame that puts up toasts asked for in this one.</summary>
    public IReadOnlyList<string> Toasts()
    {
        Host.Step(2);
        return GlobalPopupController.keepInstance?.ActiveToasts.Select(t => t.lbMessage.Text).ToList() ?? [];
    }

    /// <summary>The pieces coloured in the stored progress document, or null when there is none that opens.</summary>
    public List<int>? StoredProgress()
    {
        string path = PathOf(GameData.GetOnProgress(Artwork.ItemID));
        return File.Exists(path) ? ZipUtil.TryReadDocument<IntDataList>(path, Constant.LocalPassword, out _)?.dataList : null;
    }

    public void Dispose()
    {
        Host.Dispose();
        GlobalData.Clear();
        DeviceClock.Source = () => DateTime.Now;
        try { Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true); } catch (IOException) { }
        _isolation.Dispose();
    }

    private sealed class ReturnTestScene() : Scene(ReturnScene);
}

/// <summary>Services that remember what the game asked of them (play reports too, unless others are given); the video answers as told.</summary>
internal sealed class TestServices(IPlayReports? playReports = null) : IGameServices, IGameAnalytics, IPlayReports, IRewardedVideo
{
    public List<string> Events { get; } = new();
    public bool VideoAvailable { get; set; }
    public bool VideoWatched { get; set; } = true;

    public IGameAnalytics Analytics => this;
    public IPlayReports PlayReports => playReports ?? this;
    public IRewardedVideo Ads => this;

    public void AnalyticsPlayArt(int itemID, int totalRegion, int finished) => Events.Add($"play_art {itemID} {totalRegion} {finished}");
    public void AnalyticsUseBooster(string booster) => Events.Add(booster);
    public void AnalyticsGainReward(string reward) => Events.Add(reward);
    public void AnalyticsCompletedArt(int itemID) => Events.Add($"completed_art {itemID}");
    public void AnalyticsSaveArt(string saveKind) => Events.Add(saveKind);
    public void StatUserPlay(GameData game, int pieces, bool finished) => Events.Add($"stat {game.itemID} {pieces} {finished}");
    public void CommitArtPlay(GameData game) => Events.Add($"commit {game.itemID}");
    public bool RewardAvailable() => VideoAvailable;
    public void ShowRewardAd(Action<bool> onFinished) => onFinished(VideoWatched);
}
