using System.Diagnostics;
using System.Globalization;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Rendering;

namespace EboPaint.Bench;

/// <summary>
/// Opening an artwork, from the player's request to the end of the first frame in which the game takes taps: its
/// wall time, the frames it spread over, and how each frame's time splits into the loading's own work (the routines
/// that load, and the scene's activation) and the rest of the frame (input, updates, drawing the loading screen),
/// beside the time it takes merely to read and decode the four files the game loads.
/// </summary>
internal static class GameLoad
{
    private const int DecodeRepeats = 5;

    public readonly record struct Figures(double LoadMs, int Frames, double WorkMs, double DecodeMs, int BuildFrames, double BuildMs)
    {
        /// <summary>What one frame cost apart from the loading's work.</summary>
        public double FrameMs => Frames == 0 ? 0 : (LoadMs - WorkMs) / Frames;
    }

    public static Figures Measure(GameBenchApp app, DrawingTimedBackend backend, int itemID)
    {
        var game = app.Prepare(itemID);
        double decode = DecodeMs(app.DataFolder, itemID);

        var probe = new LateUpdateProbe();
        app.Host.Scenes.DontDestroyOnLoad(probe);
        long activatedAt = 0;
        void OnActivated(Engine.Scenes.Scene _) => activatedAt = Stopwatch.GetTimestamp();
        app.Host.Scenes.Activated += OnActivated;
        try
        {
            long start = Stopwatch.GetTimestamp();
            long work = 0;
            int frames = 0;
            app.Open(game);
            while (!app.IsPlaying)
            {
                if (Stopwatch.GetElapsedTime(start).TotalSeconds > 120) throw new TimeoutException($"artwork {itemID} did not load");
                activatedAt = 0;
                app.Host.RunFrame();
                frames++;
                // Routines, tweens and audio run between the last late update and the drawing.
                work += Math.Max(0, backend.DrawBegan - probe.At);
                if (activatedAt != 0) work += Math.Max(0, activatedAt - backend.PollEnded);
            }
            double load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var built = app.Game.Figures;
            return new Figures(load, frames, Ms(work), decode, built.BuildFrames, built.BuildTime.TotalMilliseconds);
        }
        finally
        {
            app.Host.Scenes.Activated -= OnActivated;
            probe.Destroy();
        }
    }

    public static void Print(TextWriter output, Figures f)
    {
        var c = CultureInfo.InvariantCulture;
        double left = f.LoadMs - f.Frames * f.FrameMs;
        output.WriteLine(string.Create(c,
            $"  load to the first interactive frame: {f.LoadMs:F0} ms over {f.Frames} frames (the loading waited them; {f.BuildFrames} of them building pieces, {f.BuildMs:F0} ms)"));
        output.WriteLine(string.Create(c,
            $"  reading and decoding the four files alone: {f.DecodeMs:F0} ms; a loading frame's own cost {f.FrameMs:F2} ms on average"));
        output.WriteLine(string.Create(c,
            $"  load less those frames: {left:F0} ms = {left / Math.Max(f.DecodeMs, 1e-3):F2} x the decode (goal: at most 3)"));
    }

    /// <summary>The median time to read and decode the colour document, the mesh document, the region map and the progress document.</summary>
    private static double DecodeMs(string dataFolder, int itemID)
    {
        var times = new double[DecodeRepeats];
        for (int i = -1; i < DecodeRepeats; i++)
        {
            long start = Stopwatch.GetTimestamp();
            var documents = ArtworkPackageReader.ReadDocuments(new ArtworkPackageFiles(dataFolder, itemID), Constant.Password);
            if (documents.Value is null) throw new InvalidOperationException($"artwork {itemID} does not read: {documents.Problem?.Message}");
            var png = File.ReadAllBytes(Path.Combine(dataFolder, GameData.GetRegionUrl(itemID)));
            var pixels = ImageCodec.TryDecode(png, out _) ?? throw new InvalidOperationException($"the region map of {itemID} does not decode");
            RegionMap.FromRgba(pixels.Width, pixels.Height, pixels.Pixels);
            string progress = Path.Combine(dataFolder, GameData.GetOnProgress(itemID));
            if (File.Exists(progress)) ZipUtil.TryReadDocument<IntDataList>(progress, Constant.LocalPassword, out _);
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[DecodeRepeats / 2];
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Kept across scenes, last in the tree: its late update is the last hook before the routines step.</summary>
    private sealed class LateUpdateProbe() : Node("LoadProbe")
    {
        public long At { get; private set; }

        protected internal override void LateUpdate() => At = Stopwatch.GetTimestamp();
    }
}
