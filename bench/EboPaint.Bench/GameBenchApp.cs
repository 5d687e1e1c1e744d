using System.Numerics;
using EboPaint.Authoring.Library;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Storage;
using EboPaint.Engine.Testing;
using EboPaint.Game;
using EboPaint.Startup;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Bench;

/// <summary>
/// The app's game over a host made by a benchmark: a fresh data folder with the catalog store and the player state
/// bound to it as at start-up, the popup layer, and the game scene, which opens artworks of the built-in library the
/// way <c>--open</c> does and leaves to an empty scene.
/// </summary>
internal sealed class GameBenchApp : IDisposable
{
    public const string ReturnScene = "BenchReturn";

    private GameBenchApp(EngineHost host, string folder, string packagesRoot, PreferenceStore preferences)
    {
        Host = host;
        DataFolder = folder;
        PackagesRoot = packagesRoot;
        Preferences = preferences;
    }

    public EngineHost Host { get; }
    public string DataFolder { get; }
    public string PackagesRoot { get; }
    public PreferenceStore Preferences { get; }

    public GameScene? Scene => Host.Scenes.Active as GameScene;
    public SampleSVGTest Game => Scene?.Controller ?? throw new InvalidOperationException("no game is open");
    public bool IsPlaying => Scene?.Controller is { IsLoaded: true };

    public static GameBenchApp Start(EngineHost host)
    {
        string packages = ContentLocator.FindPackagesRoot(ContentLocator.FindContentRoot()) ?? BuildLibrary();
        string folder = Directory.CreateTempSubdirectory("ebo-bench-game-").FullName;
        var paths = AppPaths.Resolve(folder);
        GlobalData.Clear();
        GlobalData.Initialize(paths, new DeploymentSettings());
        var preferences = PreferenceStore.Open(paths);
        GlobalGameState.Load(preferences);
        GlobalData.InitGlobalData();
        DeviceUtil.Configure(host.Platform, () => host.Graphics.ScreenSize);
        GlobalPopupController.Install(host);
        host.Scenes.Register(ReturnScene, () => new EmptyScene());
        host.Scenes.Register(GameScene.SceneName, () => new GameScene(ReturnScene));
        host.Scenes.Load(ReturnScene);
        var app = new GameBenchApp(host, folder, packages, preferences);
        app.Frame();
        return app;
    }

    /// <summary>
    /// The built-in library beside the bench, as the app's build puts it beside the app (and where the app started from
    /// here finds it); built on the first run only, later runs keep what has not changed.
    /// </summary>
    private static string BuildLibrary()
    {
        string content = ContentLocator.FindContentRoot() ?? throw new InvalidOperationException("no content folder found above the bench or the working folder");
        var manifest = LibraryManifestReader.Load(Path.Combine(content, LibraryManifestReader.DefaultFileName));
        Console.WriteLine($"building the built-in library beside the bench in {LibraryLocation.BesideApp} (once)");
        var outcomes = new LibraryBuilder(manifest, content, LibraryLocation.BesideApp, new LibraryBuildSettings()).Build();
        foreach (var failed in outcomes.Where(o => o.Status == LibraryBuildStatus.Failed)) Console.WriteLine($"  {failed.Artwork.Source} did not build and is left out");
        return LibraryLocation.BesideApp;
    }

    /// <summary>One frame: of real time in the window, of a sixtieth of a second on a headless host's clock.</summary>
    public void Frame()
    {
        if (Host is HeadlessHost headless) headless.Step();
        else Host.RunFrame();
    }

    /// <summary>The artwork's record, its package installed into the data folder as <c>--open</c> installs it.</summary>
    public GameData Prepare(int itemID) => GameLauncher.Prepare(itemID, PackagesRoot);

    /// <summary>Asks for the game on <paramref name="game"/> (behind the loading popup); frames must run for it to load.</summary>
    public void Open(GameData game) => GameLauncher.Open(Host, game);

    /// <summary>Runs frames until the game is playable and every label routine of its opening has finished.</summary>
    public void OpenAndSettle(int itemID)
    {
        Open(Prepare(itemID));
        RunUntil(() => IsPlaying, 60);
        Settle();
    }

    /// <summary>Runs frames until ten in a row resumed no routine and moved no tween (label levels shown, effects over).</summary>
    public void Settle(int maxFrames = 600)
    {
        int quiet = 0;
        for (int i = 0; i < maxFrames && quiet < 10; i++)
        {
            long resumes = Host.Routines.Resumes;
            Frame();
            quiet = Host.Routines.Resumes == resumes && Host.Tweens.Count == 0 ? quiet + 1 : 0;
        }
    }

    public void RunUntil(Func<bool> condition, double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the game did not get there in time");
            Frame();
        }
    }

    /// <summary>Leaves the game (without changes nothing is saved) and runs frames until the return scene shows.</summary>
    public void Leave()
    {
        if (Scene is null) return;
        Game.OnButtonBackClicked();
        RunUntil(() => Host.Scenes.ActiveName == ReturnScene, 60);
        Settle(120);
    }

    /// <summary>The camera the picture is drawn through now: the game camera over the drawing root's space.</summary>
    public Camera2D PictureCamera()
    {
        var (w, h) = Host.Graphics.ScreenSize;
        var game = Game;
        return new Camera2D
        {
            TargetSize = new Vector2(w, h),
            Viewport = new RectF(0, 0, w, h),
            OrthographicSize = game.MainCamera.OrthographicSize,
            Position = game.currentMap.ToLocal(game.MainCamera.Position),
        };
    }

    /// <summary>The labels the picture would draw now: visible, large enough, in view.</summary>
    public int LabelsInView()
    {
        if (Game.picture is not { } picture) return 0;
        var camera = PictureCamera();
        var found = new List<WorldLabel>();
        bool visible = picture.Labels.Visible;
        picture.Labels.Visible = true;
        picture.Labels.Query(camera.WorldBounds, camera.PixelsPerUnit, found);
        picture.Labels.Visible = visible;
        return found.Count;
    }

    /// <summary>
    /// Selects, as a click on its card would, the number with the most uncoloured pieces among the cards the palette
    /// shows, and runs frames until the switch is over; returns it.
    /// </summary>
    public VisualRegionManager SelectNumberWithMostPieces()
    {
        var strip = Game.Objects.hscrollViewController;
        var card = Enumerable.Range(0, strip.GetCardCount())
            .Select(i => strip.GetCardAtIndex(i) as ColorNumberController)
            .Where(c => c?.regionManager is not null && c.ActiveSelf)
            .MaxBy(c => c!.regionManager!.visualRegions.Count) ?? throw new InvalidOperationException("the palette shows no card");
        if (!card.selected) Game.OnColorNumberClicked(card);
        Settle();
        return Game.activeColorController?.regionManager ?? throw new InvalidOperationException("no number got selected");
    }

    /// <summary>Zooms the game camera as the wheel does, about the middle of the drawing area.</summary>
    public void ZoomTo(float size) => Game.ZoomTo(size, Game.Objects.ContentPivotScreen);

    public void Dispose()
    {
        GlobalData.Clear();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }

    private sealed class EmptyScene() : Scene(ReturnScene);
}
