using System.Diagnostics;
using System.Globalization;
using EboPaint.Authoring;
using EboPaint.Engine.Raylib;
using EboPaint.Gallery;
using EboPaint.Startup;

namespace EboPaint.Bench;

/// <summary>
/// What a screen on which nothing moves costs the process, at the window's usual 60 frames a second: the game on the
/// 10,000-piece artwork and gallery pages in this process, with unchanged frames skipped and (for comparison) drawn;
/// then the app itself, started on each large artwork as a player starts it, its CPU use on the still game screen and
/// its peak resident memory.
/// </summary>
internal static class StillScreens
{
    private const int Fps = 60;
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Sample = TimeSpan.FromSeconds(5);

    private static readonly int[] AppArtworks = [1073, 1074, 1075];
    private static readonly GalleryPageKind[] GalleryPages = [GalleryPageKind.Popups, GalleryPageKind.Credits, GalleryPageKind.Widgets];

    public static void Run(TextWriter output, RaylibBackend window, GameBenchApp app)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"a still screen, {Fps} frames a second, CPU of the whole process in cores ({Environment.ProcessorCount} here):"));
        window.TargetFps = Fps;
        try
        {
            app.OpenAndSettle(1075);
            Compare(output, app, "game, 10,108 pieces, fitted view");
            app.Leave();

            var gallery = new GalleryContext(app.DataFolder, app.PackagesRoot, ContentLocator.FindContentRoot(), new AuthoringContext(app.Preferences, app.DataFolder));
            app.Host.Scenes.Register(GalleryScene.SceneName, () => new GalleryScene(gallery));
            foreach (var page in GalleryPages)
            {
                gallery.LastPage = page;
                app.Host.Scenes.Load(GalleryScene.SceneName);
                app.Settle(240);
                Compare(output, app, $"gallery, {page} page{(page == GalleryPageKind.Widgets ? " (its tween demonstration plays on in a loop)" : "")}");
            }
            app.Host.Scenes.Load(GameBenchApp.ReturnScene);
            app.Settle(60);
        }
        finally
        {
            window.TargetFps = 0;
            app.Host.Redraw.SkipUnchangedFrames = false;
        }

        foreach (int itemID in AppArtworks) OfTheApp(output, itemID);
    }

    private static void Compare(TextWriter output, GameBenchApp app, string what)
    {
        var c = CultureInfo.InvariantCulture;
        var host = app.Host;
        host.Redraw.SkipUnchangedFrames = true;
        var (skipping, drawn) = CoresWhileRunning(app);
        host.Redraw.SkipUnchangedFrames = false;
        var (always, _) = CoresWhileRunning(app);
        output.WriteLine(string.Create(c,
            $"  {what}: {skipping:F2} cores skipping unchanged frames ({drawn:P0} of the frames drawn), {always:F2} cores drawing every frame"));
    }

    /// <summary>The process's CPU use over the sample after a settling time, and the share of frames that drew.</summary>
    private static (double Cores, double Drawn) CoresWhileRunning(GameBenchApp app)
    {
        var host = app.Host;
        Run(host, Settle);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        long drawn = host.Redraw.FramesDrawn, skipped = host.Redraw.FramesSkipped;
        var wall = Stopwatch.StartNew();
        Run(host, Sample);
        process.Refresh();
        double cores = (process.TotalProcessorTime - cpu).TotalSeconds / wall.Elapsed.TotalSeconds;
        long d = host.Redraw.FramesDrawn - drawn, s = host.Redraw.FramesSkipped - skipped;
        return (cores, d / (double)Math.Max(1, d + s));
    }

    private static void Run(Engine.Hosting.EngineHost host, TimeSpan time)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < time) host.RunFrame();
    }

    /// <summary>
    /// The app itself on <paramref name="itemID"/> in a fresh data folder: once its CPU use has come down (loaded, at
    /// rest) its use over the sample, then its peak resident memory so far.
    /// </summary>
    private static void OfTheApp(TextWriter output, int itemID)
    {
        var c = CultureInfo.InvariantCulture;
        string data = Directory.CreateTempSubdirectory("ebo-bench-app-").FullName;
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "EboPaint"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "--data-dir", data, "--open", itemID.ToString(c) }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var launched = Stopwatch.StartNew();
            // Loaded and at rest once a second of it costs less than half a core (or after half a minute).
            double cores = double.MaxValue;
            while (launched.Elapsed.TotalSeconds < 30 && !process.HasExited && (launched.Elapsed < TimeSpan.FromSeconds(4) || cores > 0.5))
                cores = Cores(process, TimeSpan.FromSeconds(1));
            if (process.HasExited) throw new InvalidOperationException($"the app stopped with exit code {process.ExitCode}");
            Thread.Sleep(Settle);
            double still = Cores(process, Sample);
            long? peak = AuthoringPeakMemory.HighWaterMark(process.Id);
            output.WriteLine(string.Create(c,
                $"  the app on artwork {itemID} (--open, at rest {launched.Elapsed.TotalSeconds - Sample.TotalSeconds:F0} s after start): {still:F2} cores; " +
                $"peak resident memory {(peak is { } p ? $"{p / 1048576.0:N0} MB" : "not measured (needs /proc)")}"));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static double Cores(Process process, TimeSpan over)
    {
        process.Refresh();
        var before = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(over);
        process.Refresh();
        return (process.TotalProcessorTime - before).TotalSeconds / wall.Elapsed.TotalSeconds;
    }
}
