/*
 * Drives the real menu scene and prints figures on scrolling, memory and play starts. Run builds a
 * scratch library, then keeps one window and one EngineHost through two phases: Prepare and
 * OpenMenu bring up the menu for Fling, after which the content endpoint is switched and
 * PlayStarts uses the same host. Frames advance when these methods call RunFrame, so each wait is
 * a loop of frames in RunUntil or RunFor. The phases share static state such as GlobalData and
 * GlobalGameState, so Prepare has to come first, and Run clears GlobalData at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Catalog.Cards;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Core;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Raylib;
using EboPaint.Engine.Storage;
using EboPaint.Game;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Server.Content;
using EboPaint.Bench.Loopback;

namespace EboPaint.Bench;

/// <summary>
/// The menu in the real window with a generated category of 1,000 artworks (the built-in library's packages and
/// thumbnails, in turn). Against the content server in a process of its own, so the figures are the app's:
/// flinging down through all of them and back, with the frame times, the frames over twice the median and
/// whether thumbnail uploads made them so, the main thread's time per thumbnail upload and the process's memory
/// before, at the peak, back at the top and after the grid is cleared. Then, against the content server embedded
/// in the process as the app ships, the play start of artworks not yet downloaded, from the tap on "PLAY THIS
/// ART" to the game's first interactive frame. Run it under xvfb-run for the software renderer's figures.
/// </summary>
public sealed class MenuBench : IBenchSuite
{
    private const int Width = 1280, Height = 720, Artworks = 1000;
    /// <summary>
    /// The library is written under this id, and OpenMenu and PlayStarts look the artworks up by
    /// it, so all three depend on the one value.
    /// </summary>
    private const int BenchCategory = 1;

    /// <summary>Offset speed of each fling (units per second) and the time between flings.</summary>
    private const float FlingSpeed = 6000f;
    /// <summary>
    /// Flings are spaced by the clock and not by frames, so a slow renderer gets as many of them
    /// per second as a fast one.
    /// </summary>
    private const double FlingEvery = 2.0;

    public string Name => "menu";

    public bool NeedsWindow => true;

    public void Run(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        string scratch = Directory.CreateTempSubdirectory("ebo-menu-bench-").FullName;
        try
        {
            string built = ChildServer.BuiltLibrary();
            string library = Path.Combine(scratch, "library");
            // Two artworks, with the fewest and the most pieces; only their itemID is used later,
            // to find the menu's own entries.
            var picks = MenuBenchLibrary.Write(library, built, Artworks, BenchCategory);
            string data = Path.Combine(scratch, "data");
            Directory.CreateDirectory(data);
            // The wrapper gathers driver time and upload times, which Fling reads after each
            // frame. The host is declared after the backend, so it is disposed first.
            using var backend = new DrawingTimedBackend(new RaylibBackend("Ebo Paint menu benchmark", Width, Height, targetFps: 0, withAudio: false));
            using var host = new EngineHost(backend) { ClearColor = Theme.Background };
            output.WriteLine(string.Create(c, $"window {Width} x {Height}; a category of {Artworks:N0} artworks; load average {LoadAverage()} at the start"));

            // The fling and the memory figures are the app's own: the server answers from a process of its own.
            using (var child = ChildServer.StartContentServer(library, ["--Storage:ConnectionString", $"Data Source={Path.Combine(scratch, "content.db")}"]))
            {
                Prepare(host, data, child.BaseUrl + ContentEndpoints.Path);
                var menu = OpenMenu(host);
                Fling(output, host, backend, menu);
            }

            // The play start as the app ships: the content service embedded in the app's process.
            string embedded = Directory.CreateDirectory(Path.Combine(scratch, "embedded")).FullName;
            // Lines may arrive from the server's own threads while this one waits, hence a
            // concurrent queue; it is read only to explain a failed start.
            var serverLog = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var server = EmbeddedServer.Start(embedded, library, 0, serverLog.Enqueue);
            var endpoints = server.Ready.GetAwaiter().GetResult()
                ?? throw new InvalidOperationException($"the embedded server did not start: {string.Join(" / ", serverLog)}");
            try
            {
                // Only the settings change here: the window, the registered scenes and the loaded
                // catalog stay from the first phase, so the artworks in picks can still be found
                // by id.
                Constant.Configure(new DeploymentSettings { embeddedServer = true, contentEndpoint = endpoints.Content });
                PlayStarts(output, host, picks);
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
            output.WriteLine($"load average {LoadAverage()} at the end (the machine's other work stretches the frame times)");
        }
        finally
        {
            GlobalData.Clear();
            // Pooled connections can keep a database file open after its users are gone, which on
            // some systems stops the directory from being deleted. A delete that still fails with
            // an IOException is ignored, so it neither fails the run nor hides an earlier
            // exception.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }

    private static void Prepare(EngineHost host, string data, string endpoint)
    {
        var paths = AppPaths.Resolve(data);
        GlobalData.Initialize(paths, new DeploymentSettings { embeddedServer = false, contentEndpoint = endpoint });
        var preferences = PreferenceStore.Open(paths);
        // Loaded before the setters below, so that they change the state the menu will see.
        GlobalGameState.Load(preferences);
        // The day's gift and goal are given already, so no panel stands in the way.
        GlobalGameState.SetDailyReward(DeviceClock.Format(DeviceClock.Today, MenuSceneController.DailyRewardDayFormat));
        GlobalGameState.SetDailyCommitment(DeviceClock.DayNumber(DeviceClock.Today));
        GlobalGameState.SetDailyCommitmentPieces(50);
        DeviceUtil.Configure(host.Platform, () => host.Graphics.ScreenSize);
        WebUtil.UseMainThread(host.MainThread.Post);
        // The loading scene is told to go on to the menu, which is the arrival OpenMenu waits for.
        host.Scenes.Register(LoadingSceneController.SceneName, () => new LoadingSceneController(new StartContext { NextScene = () => MenuScene.SceneName }));
        host.Scenes.Register(MenuScene.SceneName, () => new MenuScene());
        host.Scenes.Register(GameScene.SceneName, () => new GameScene(MenuScene.SceneName));
        GlobalPopupController.Install(host);
        host.Scenes.Persistent.AddChild(new BackgroundServices());
    }

    /// <summary>Through the start scene to the menu, on the generated category with all its pages in and the first cards' pictures shown.</summary>
    private static MenuScene OpenMenu(EngineHost host)
    {
        host.Scenes.Load(LoadingSceneController.SceneName);
        // The pattern is false while no scene is active or the menu has not started, so the cast
        // below cannot meet null.
        RunUntil(host, () => host.Scenes.Active is MenuScene { Controller.IsStarted: true }, 120);
        var menu = (MenuScene)host.Scenes.Active!;
        var bar = menu.Objects.categoryController;
        int index = bar.categories.ToList().FindIndex(i => i.category?.categoryID == BenchCategory);
        menu.Controller.OnSelectedCategory(index, bar.categories[index].category!);
        // This list is kept and watched: the loop below counts on pages being added to this same
        // instance, and would time out on a snapshot.
        var entry = GlobalData.SearchGameDataInCategory(BenchCategory).gameDatas;
        RunUntil(host, () => menu.Objects.collectionViewController.gameDatas.Count > 0, 60);
        while (entry.Count < Artworks)
        {
            int had = entry.Count;
            // The last entry held marks where the next page begins, so pages are asked for one at
            // a time, each after the previous one has arrived.
            menu.Controller.RequestRemoteGameData(GlobalData.GetSelectedCategory()!, entry[^1]);
            RunUntil(host, () => entry.Count > had, 60);
        }
        // The data can be complete before the grid shows it, and Fling needs the full scroll
        // height from the start.
        RunUntil(host, () => menu.Objects.collectionViewController.gameDatas.Count == Artworks, 60);
        RunFor(host, 3);
        return menu;
    }

    private static void Fling(TextWriter output, EngineHost host, DrawingTimedBackend backend, MenuScene menu)
    {
        var c = CultureInfo.InvariantCulture;
        var grid = menu.Objects.collectionViewController;
        var scroll = grid.scrollRect;
        long before = Settled();
        long managedBefore = GC.GetTotalMemory(true);
        var frames = new List<(double Ms, int Uploads, double UploadMs, int Cards, int Collections, double DriverMs)>();
        var own = new List<double>();
        var uploads = new List<double>();
        long peak = before;

        // Runs and records one frame. Timers and counters are read just before it, so the
        // differences afterwards belong to this frame alone.
        void Frame()
        {
            backend.ResetTimers();
            int cards = GameCardDataSource.registry.cardIndex;
            // Collections of higher generations raise the generation 0 count too, so this catches
            // a collection of any generation.
            int collections = GC.CollectionCount(0);
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            double driver = backend.DriverTicks * 1000.0 / Stopwatch.Frequency;
            frames.Add((ms, backend.Uploads.Count, backend.Uploads.Sum(), GameCardDataSource.registry.cardIndex - cards, GC.CollectionCount(0) - collections, driver));
            // What is left of the frame once the time inside the driver is taken out.
            own.Add(ms - driver);
            uploads.AddRange(backend.Uploads);
            // Sampled after the frame's time is taken, so the reading does not lengthen that
            // frame's figure. A rise that comes and goes between two samples is missed.
            if (frames.Count % 30 == 0) peak = Math.Max(peak, Resident());
        }

        // Flings in one direction until arrived is true. After 300 seconds it gives up without an
        // exception, and the report is still printed from the frames recorded so far.
        void Traverse(float direction, Func<bool> arrived)
        {
            var watch = Stopwatch.StartNew();
            double next = 0;
            while (!arrived() && watch.Elapsed.TotalSeconds < 300)
            {
                // The first fling comes on the first frame, then at 2 s, 4 s and so on. After a
                // stall, frames fling back to back until next has caught up with the clock.
                if (watch.Elapsed.TotalSeconds >= next)
                {
                    scroll.Fling(new Vector2(0, direction * FlingSpeed));
                    next += FlingEvery;
                }
                Frame();
            }
            // These two seconds of frames are recorded as well, so they count in the median and in
            // the total time.
            var settle = Stopwatch.StartNew();
            while (settle.Elapsed.TotalSeconds < 2) Frame();
        }

        var traverse = Stopwatch.StartNew();
        // The limit is read again after each frame, and one unit of slack allows for an offset
        // that stops just short of the end.
        Traverse(1, () => scroll.Offset.Y >= scroll.MaxOffset.Y - 1);
        Traverse(-1, () => scroll.Offset.Y <= 1);
        double seconds = traverse.Elapsed.TotalSeconds;
        long back = Settled();
        long managedBack = GC.GetTotalMemory(true);

        grid.Clear();
        // Clearing goes on over later frames, so the memory is measured only once the grid reports
        // its clean-up tasks done.
        RunUntil(host, grid.IsAllCleanTaskCompleted, 30);
        RunFor(host, 0.5);
        long cleared = Settled();
        long managedCleared = GC.GetTotalMemory(true);

        var times = frames.Select(f => f.Ms).ToList();
        double median = Percentile(times, 0.5), p99 = Percentile(times, 0.99);
        // With a median of 4 ms the limit is 8 ms. A 9 ms frame with 2 ms of uploads is slow, but
        // at 7 ms without them it counts as one the uploads pushed over.
        var slow = frames.Where(f => f.Ms > 2 * median).ToList();
        output.WriteLine(string.Create(c,
            $"fling down through {Artworks:N0} artworks and back ({grid.totalColoumn} columns, {seconds:F1} s, {frames.Count:N0} frames): median {median:F2} ms, p99 {p99:F2} ms, slowest {times.Max():F2} ms"));
        output.WriteLine(string.Create(c,
            $"  our CPU per frame: median {Percentile(own, 0.5):F2} ms; the GL driver's drawing and presenting take the rest"));
        output.WriteLine(string.Create(c,
            $"  frames over twice the median: {slow.Count} of {frames.Count:N0}; {slow.Count(f => f.Uploads > 0)} of them uploaded thumbnails, " +
            $"{slow.Count(f => f.Ms - f.UploadMs <= 2 * median)} would have been within twice the median without the uploads (goal: 0)"));
        output.WriteLine(string.Create(c,
            $"  of those: {slow.Count(f => f.Cards > 0)} made new cards, {slow.Count(f => f.Collections > 0)} collected garbage, " +
            $"median driver share {Percentile(slow.Select(f => f.DriverMs / f.Ms).ToList(), 0.5) * 100:F0} % (all frames: {Percentile(frames.Select(f => f.DriverMs / f.Ms).ToList(), 0.5) * 100:F0} %)"));
        // The total is taken from the running counter and so includes cards made before the
        // flinging; the per-frame figures cover recorded frames only.
        output.WriteLine(string.Create(c,
            $"  cards made: {GameCardDataSource.registry.cardIndex - 1:N0}; frames making cards: {frames.Count(f => f.Cards > 0):N0}, at most {frames.Max(f => f.Cards)} in one frame"));
        // Max throws on an empty list, so a run without uploads prints 0 here, as Percentile does.
        output.WriteLine(string.Create(c,
            $"  thumbnails uploaded: {uploads.Count:N0}; main-thread time per thumbnail: median {Percentile(uploads, 0.5):F3} ms, p99 {Percentile(uploads, 0.99):F3} ms, longest {(uploads.Count > 0 ? uploads.Max() : 0):F3} ms; " +
            $"at most {frames.Max(f => f.Uploads)} in one frame " +
            $"(decoding and scaling run in the background)"));
        // The format gives the change its sign: 400 MB before and 420 MB cleared prints +5.0 %.
        output.WriteLine(string.Create(c,
            $"memory (resident): before scrolling {Mb(before)}, peak {Mb(peak)}, back at the top {Mb(back)}, grid cleared {Mb(cleared)} " +
            $"({100.0 * (cleared - before) / before:+0.0;-0.0} % of before; goal: within 10 %)"));
        output.WriteLine(string.Create(c,
            $"memory (managed heap): before {Mb(managedBefore)}, back at the top {Mb(managedBack)}, grid cleared {Mb(managedCleared)}"));
    }

    /// <summary>From the tap on "PLAY THIS ART" to the first frame in which the game takes taps, for artworks not yet downloaded.</summary>
    private static void PlayStarts(TextWriter output, EngineHost host, IReadOnlyList<GameData> picks)
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var pick in picks)
        {
            if (host.Scenes.Active is not MenuScene current)
            {
                host.Scenes.Load(MenuScene.SceneName);
                RunUntil(host, () => host.Scenes.Active is MenuScene { Controller.IsStarted: true }, 60);
                current = (MenuScene)host.Scenes.Active!;
            }
            RunFor(host, 1);
            // The game must be the catalog's own entry, so it is looked up by id; the pick is a
            // separate object made when the library was written.
            var game = GlobalData.SearchGameDataInCategory(BenchCategory).gameDatas.First(g => g.itemID == pick.itemID);
            // Makes the artwork count as not downloaded, whatever an earlier step fetched;
            // File.Delete ignores a file that is not there.
            foreach (var name in PackageFiles.PlayNames(game.itemID)) File.Delete(GlobalData.PathOf(name));
            GlobalData.selectedGameData = game;
            var watch = Stopwatch.StartNew();
            // The handler is called directly, with the selection set by hand above, so the time
            // holds no input handling.
            current.Controller.OnActionSheetItemSelected(ActionSheetController.CONTINUE_ITEM_ID, 0);
            // Zero means not seen yet. Each time is taken at the first check that finds its
            // condition true, and checks fall between frames, so it is exact to about one frame.
            double files = 0, scene = 0;
            RunUntil(host, () =>
            {
                if (files == 0 && MenuSceneController.IsDownloaded(game)) files = watch.Elapsed.TotalMilliseconds;
                if (scene == 0 && host.Scenes.Active is GameScene) scene = watch.Elapsed.TotalMilliseconds;
                return host.Scenes.Active is GameScene { Controller.IsLoaded: true };
            }, 120);
            // The condition turns true between frames, so one more is run to include the first
            // frame with the game loaded.
            host.RunFrame();
            double total = watch.Elapsed.TotalMilliseconds;
            output.WriteLine(string.Create(c,
                $"play start of \"{game.title}\" ({game.totalPieces:N0} pieces), not downloaded: {total:F0} ms from the tap to the first interactive frame " +
                $"(files in at {files:F0} ms, game scene at {scene:F0} ms; the waiting popup's slide takes {GlobalPopupController.SlideSeconds * 1000:F0} ms of it)"));
            host.Scenes.Load(MenuScene.SceneName);
            RunUntil(host, () => host.Scenes.Active is MenuScene { Controller.IsStarted: true }, 60);
        }
    }

    /// <summary>
    /// Runs frames until the condition holds. It is tested before each frame, so one already true
    /// costs none; past the limit a TimeoutException ends the benchmark.
    /// </summary>
    private static void RunUntil(EngineHost host, Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the menu benchmark waited too long");
            host.RunFrame();
        }
    }

    private static void RunFor(EngineHost host, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) host.RunFrame();
    }

    /// <summary>The resident size after a full collection, with the C heap's free pages handed back.</summary>
    private static long Settled()
    {
        // The first collection queues objects with finalizers, the wait lets those run, and the
        // second collection frees what they were holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        MemoryReclaim.ReturnFreedMemoryAsync().GetAwaiter().GetResult();
        return Resident();
    }

    private static string LoadAverage()
    {
        try
        {
            // The first three fields are the averages over 1, 5 and 15 minutes. Where the file
            // does not exist, the exception is an IOException and the result is "unknown".
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static long Resident()
    {
        // A Process object caches its figures, so a new one is taken for each reading.
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }

    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:F0} MB");

    private static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        // Sorts a copy, because callers go on using their lists.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Nearest rank: of 10 values, 0.5 gives index 4, the fifth smallest, and 0.99 gives index
        // 9, the largest. The clamp keeps a fraction of 0 at index 0.
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
