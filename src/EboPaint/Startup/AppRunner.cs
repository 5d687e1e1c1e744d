using EboPaint.Authoring;
using EboPaint.Catalog;
using EboPaint.Catalog.Download;
using EboPaint.Catalog.Menu;
using EboPaint.Device;
using EboPaint.Engine.Core;
using EboPaint.Engine.Headless;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Rendering;
using EboPaint.Foundation.Files;
using EboPaint.Gallery;
using EboPaint.Game;
using EboPaint.Net;
using EboPaint.Services;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Startup;

/// <summary>
/// Runs the app over a prepared environment: starts the embedded content server when the settings want it,
/// makes the backend (the window, or none with --headless), the engine host with the objects that outlive
/// scenes (the popup layer, the sound manager and the background services), registers the scenes and opens
/// the first one,
/// then runs frames until the window closes or, for a screenshot or headless run, until the frames asked
/// for are drawn.
/// </summary>
public sealed class AppRunner
{
    public const string WindowTitle = "Ebo Paint by Number";
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    private const float HeadlessFrameSeconds = 1f / 60f;

    private readonly AppOptions _options;
    private readonly AppEnvironment _environment;

    /// <summary>How long the player is told that nothing can be saved: longer than a plain toast, as it matters more.</summary>
    public const float SaveProblemToastSeconds = 5f;

    public AppRunner(AppOptions options, AppEnvironment environment)
    {
        _options = options;
        _environment = environment;
    }

    /// <summary>Runs to the end; the process's exit code (0 when all went well).</summary>
    public int Run()
    {
        var clock = _options.Headless ? new ManualClock() : null;
        IBackend backend;
        try
        {
            backend = CreateBackend();
        }
        catch (InvalidOperationException e)
        {
            // Standard error reaches the log file as well.
            Console.Error.WriteLine($"EboPaint: {e.Message}. Use --headless to run without a window.");
            return 1;
        }
        using var host = new EngineHost(backend, clock) { ClearColor = Theme.Background };
        return Run(host, clock);
    }

    /// <summary>Runs the app on a host made elsewhere (tests hand in a headless one); <paramref name="clock"/> is stepped per frame when given.</summary>
    public int Run(EngineHost host, ManualClock? clock)
    {
        var services = ContentServices.Start(_environment);
        try
        {
            return Run(host, clock, services);
        }
        finally
        {
            services.Dispose();
        }
    }

    private int Run(EngineHost host, ManualClock? clock, ContentServices services)
    {
        host.Error += (where, error) => _environment.Log.Error($"{where} failed", error);
        // A still screen is not drawn again: the window keeps its picture and the machine its cores.
        host.Redraw.SkipUnchangedFrames = true;
        DeviceUtil.Configure(host.Platform, () => host.Graphics.ScreenSize);
        WebUtil.UseMainThread(host.MainThread.Post);
        GameServices.Current.PlayReports = new ContentPlayReports();
        string first = SceneNames.First(_options);
        GlobalPopupController.Install(host, withLoadingPanel: _options.OpenItemID is null && first == SceneNames.START);
        host.Scenes.Persistent.AddChild(new BackgroundServices());
        CloudServicesSetup.Install(host, _environment.Paths.DataDir, _environment.Settings, _environment.Preferences, services.Ready,
            ContentLocator.FindPackagesRoot(ContentLocator.FindContentRoot()));
        var capture = _options.ScreenshotPath is null ? null : new ScreenshotCapture(host);

        RegisterScenes(host, services);
        if (_options.OpenItemID is int itemID)
            GameLauncher.Open(host, GameLauncher.Prepare(itemID, ContentLocator.FindPackagesRoot(ContentLocator.FindContentRoot())));
        else
            host.Scenes.Load(first);
        if (_environment.SaveProblem is not null)
            GlobalPopupController.ShowToastDialog(ErrorMessage.Error_Data_Folder_Not_Writable, SaveProblemToastSeconds);

        // A desktop session that logs out, or a terminal's Ctrl+C, asks the app to quit: close as the window's
        // close button does, so the game saves first, instead of dying mid-frame.
        using var quitSignals = QuitSignals.CloseOn(host.Backend);

        int frames = 0;
        while (!host.Backend.CloseRequested)
        {
            if (_options.RunsFixedFrames && frames == _options.Frames - 1 && capture is not null) capture.CaptureNextFrame = true;
            clock?.Advance(HeadlessFrameSeconds);
            host.RunFrame();
            frames++;
            if (_options.RunsFixedFrames && frames >= _options.Frames) break;
        }
        host.RaiseClosing();
        return capture is null ? 0 : SaveScreenshot(capture, _options.ScreenshotPath!);
    }

    private void RegisterScenes(EngineHost host, ContentServices services)
    {
        var log = _environment.Log;
        var authoring = new AuthoringContext(_environment.Preferences, _environment.Paths.DataDir)
        {
            ReturnScene = SceneNames.Gallery,
            Log = line => log.Info($"authoring: {line}"),
        };
        AuthoringScenes.Register(host.Scenes, authoring);
        string? content = ContentLocator.FindContentRoot();
        var gallery = new GalleryContext(_environment.Paths.DataDir, ContentLocator.FindPackagesRoot(content), content, authoring);
        host.Scenes.Register(SceneNames.Gallery, () => new GalleryScene(gallery));
        host.Scenes.Register(GameScene.SceneName, () => new GameScene(SceneNames.AfterGame(host.Scenes.ActiveName)));
        host.Scenes.Register(SceneNames.MAINMENU, () => new MenuScene());
        host.Scenes.Register(SceneNames.DOWNLOAD, () => new DownloadScene());
        var start = new StartContext
        {
            NextScene = () => SceneNames.AfterStart(host.Scenes.IsRegistered),
            ServiceReady = services.Ready,
            BuiltInCategories = () => BuiltInCatalog.Categories(ContentLocator.FindPackagesRoot(content)),
        };
        host.Scenes.Register(SceneNames.START, () => new LoadingSceneController(start));
    }

    private IBackend CreateBackend() =>
        _options.Headless ? new HeadlessBackend(WindowWidth, WindowHeight) : WindowBackend.Create(WindowTitle, WindowWidth, WindowHeight);

    private int SaveScreenshot(ScreenshotCapture capture, string path)
    {
        if (capture.Image is not { } image)
        {
            _environment.Log.Error($"no frame could be read back for the screenshot {path}");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.WriteAllBytes(path, ImageCodec.EncodePng(image));
            _environment.Log.Info($"saved a {image.Width}×{image.Height} screenshot to {Path.GetFullPath(path)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _environment.Log.Error($"the screenshot could not be written to {path}", e);
            return 1;
        }
    }
}
