using System.Globalization;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Input;
using EboPaint.Engine.Raylib;
using EboPaint.Engine.Rendering;
using EboPaint.State;

namespace EboPaint.Bench;

/// <summary>
/// The game scene in the real window on the 1,000-, 3,000- and 10,000-piece artworks of the built-in library: the
/// load to the first interactive frame, the frame time while zooming in and out through every label level with the
/// labels hidden and shown beside the floor measured in the same run (the same triangles, outlines and interface
/// panels as bare pre-uploaded meshes with a trivial shader), what labels cost per 1,000 on screen and that those
/// outside the view cost nothing, our own CPU time per frame idle and zooming, the draw calls and what a frame sends
/// to the GPU again; then what a still screen costs the process (see <see cref="StillScreens"/>). Comparisons
/// alternate short blocks of their two sides, so load on the machine weighs on both alike. Run it under xvfb-run.
/// </summary>
public sealed class GameBench : IBenchSuite
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Frames from the fitted view to the closest zoom, and as many back out.</summary>
    private const int StepsEachWay = 48;

    private static readonly int[] Artworks = [1073, 1074, 1075];

    public string Name => "game";

    public bool NeedsWindow => true;

    public void Run(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var window = new RaylibBackend("Ebo Paint game benchmark", Width, Height, targetFps: 0, withAudio: false);
        using var backend = new DrawingTimedBackend(window);
        using var host = new EngineHost(backend) { ClearColor = Theme.Background };
        using var app = GameBenchApp.Start(host);
        output.WriteLine(string.Create(c, $"window {host.Graphics.ScreenSize.Width} x {host.Graphics.ScreenSize.Height}; {Environment.ProcessorCount} cores; frame times are medians and 99th percentiles"));

        foreach (int itemID in Artworks)
        {
            var load = GameLoad.Measure(app, backend, itemID);
            app.Settle();
            var game = app.Game;
            var picture = game.picture!;
            output.WriteLine(string.Create(c,
                $"{game.currentGame?.title} ({itemID}): {game.visualRegions.Count:N0} pieces, {picture.Pieces.TriangleCount:N0} triangles with their outlines in {picture.Pieces.Chunks.Count} meshes, {game.arrayFonts.Count} label levels"));
            GameLoad.Print(output, load);
            Sweep(output, app, backend);
            Labels(output, app, backend);
            Work(output, app, backend);
            app.Leave();
        }
        output.WriteLine();
        StillScreens.Run(output, window, app);
    }

    /// <summary>Zooms in from the fitted view to the closest and back, one step a frame, beside the floor under the same cameras.</summary>
    private static void Sweep(TextWriter output, GameBenchApp app, DrawingTimedBackend backend)
    {
        var c = CultureInfo.InvariantCulture;
        var game = app.Game;
        var picture = game.picture!;
        var sizes = SweepSizes(game.maxCameraSize, game.minCameraSize);
        int rounds = game.visualRegions.Count >= 10_000 ? 3 : 5;
        int blocks = rounds * sizes.Length / DrawingFrames.BlockFrames;

        var panels = new PanelTriangles();
        backend.RecordPanels = panels;
        app.Host.RunFrame();
        backend.RecordPanels = null;
        float lineWidth = picture.PieceMaterial.GetFloat(Material.LineWidth);
        using var floor = new DrawingFloor(picture.Pieces, lineWidth, panels, exactPanels: true);
        using var lean = new DrawingFloor(picture.Pieces, lineWidth, panels, exactPanels: false);
        var clear = Floor(Theme.Background);

        foreach (bool shown in new[] { false, true })
        {
            picture.Labels.Visible = shown;
            int step = 0;
            var cameras = new Camera2D[DrawingFrames.BlockFrames];
            var sides = DrawingFrames.Rotate(blocks,
            [
                i =>
                {
                    app.ZoomTo(sizes[step++ % sizes.Length]);
                    var frame = DrawingFrames.PageFrame(app.Host, backend);
                    cameras[i] = app.PictureCamera();
                    return frame;
                },
                i => DrawingFrames.Timed(() => floor.DrawFrame(cameras[i], clear)),
                i => DrawingFrames.Timed(() => lean.DrawFrame(cameras[i], clear)),
            ], side => { if (side == 0) Present(backend); });
            var (page, bare, leanest) = (sides[0], sides[1], sides[2]);
            output.WriteLine(string.Create(c,
                $"  zooming through every label level, labels {(shown ? "shown" : "hidden")}: {page.Describe()}; floor {bare.Describe()}; " +
                $"game / floor {page.Median / bare.Median:F2} at the median, {page.P99 / bare.P99:F2} at the 99th percentile{(shown ? "" : " (goal: at most 1.25)")}"));
            output.WriteLine(string.Create(c,
                $"    beside a floor with the panels in the fewest triangles: {leanest.Describe()}, game / that floor {page.Median / leanest.Median:F2} and {page.P99 / leanest.P99:F2}"));
            output.WriteLine(string.Create(c,
                $"    our CPU per frame {page.OwnMs:F2} ms (goal while zooming: under 2 ms), of it drawing labels {page.LabelMs:F2} ms"));
            app.Settle();
        }
        output.WriteLine(string.Create(c,
            $"  the floor: {floor.DrawCalls} draw calls, the interface's {panels.ShapeCount} shapes in {floor.PanelTriangleCount:N0} triangles as the window tessellates them ({lean.PanelTriangleCount:N0} at the fewest): {panels.Describe()}"));
        picture.Labels.Visible = true;
        game.ZoomTo(game.maxCameraSize, game.Objects.ContentPivotScreen);
        app.Settle();
    }

    /// <summary>Label cost per 1,000 on screen, at the zoom that shows the most; and at the closest zoom, where nearly all lie outside the view.</summary>
    private static void Labels(TextWriter output, GameBenchApp app, DrawingTimedBackend backend)
    {
        var c = CultureInfo.InvariantCulture;
        var game = app.Game;
        var picture = game.picture!;
        int blocks = game.visualRegions.Count >= 10_000 ? 20 : 40;

        // Every level open, then out step by step to the zoom with the most labels in view.
        app.ZoomTo(game.minCameraSize);
        app.Settle();
        var sizes = SweepSizes(game.maxCameraSize, game.minCameraSize).Take(StepsEachWay).Reverse().ToArray();
        float best = game.minCameraSize;
        int most = 0;
        foreach (float size in sizes)
        {
            app.ZoomTo(size);
            app.Settle(240);
            int count = app.LabelsInView();
            if (count > most) (most, best) = (count, size);
        }
        app.ZoomTo(best);
        app.Settle();
        int shown = app.LabelsInView();
        var (without, with) = CompareLabels(app, backend, blocks);
        double added = with.Median - without.Median;
        output.WriteLine(string.Create(c,
            $"  labels on screen: {shown:N0} at {game.maxCameraSize / best:0.#}x add {added:F2} ms a frame, {added * 1000 / Math.Max(shown, 1):F2} ms per 1,000; " +
            $"their CPU {with.LabelMs * 1000 / Math.Max(shown, 1):F2} ms per 1,000; draw calls {without.DrawCalls} without them, {with.DrawCalls} with"));

        app.ZoomTo(game.minCameraSize);
        app.Settle();
        shown = app.LabelsInView();
        (without, with) = CompareLabels(app, backend, blocks);
        output.WriteLine(string.Create(c,
            $"  labels outside the view: {picture.Labels.Count - shown:N0} of {picture.Labels.Count:N0} made, {shown} in view (at {game.maxCameraSize / game.minCameraSize:0.#}x): " +
            $"{without.Median:F2} ms without, {with.Median:F2} ms with; their CPU {with.LabelMs:F3} ms a frame"));
        picture.Labels.Visible = true;
        game.ZoomTo(game.maxCameraSize, game.Objects.ContentPivotScreen);
        app.Settle();
    }

    private static (LabelFrames Without, LabelFrames With) CompareLabels(GameBenchApp app, DrawingTimedBackend backend, int blocks)
    {
        var labels = app.Game.picture!.Labels;
        int callsWithout = 0, callsWith = 0;
        var (without, with) = DrawingFrames.Alternate(blocks,
            () =>
            {
                labels.Visible = false;
                var frame = DrawingFrames.PageFrame(app.Host, backend);
                callsWithout = app.Host.Graphics.LastFrameStats.DrawCalls;
                return frame;
            },
            () =>
            {
                labels.Visible = true;
                var frame = DrawingFrames.PageFrame(app.Host, backend);
                callsWith = app.Host.Graphics.LastFrameStats.DrawCalls;
                return frame;
            },
            () => { });
        return (new LabelFrames(without, callsWithout), new LabelFrames(with, callsWith));
    }

    /// <summary>Our CPU time on a still frame, drawn and skipped; the draw calls; and what frames send to the GPU again, idle and after a fill.</summary>
    private static void Work(TextWriter output, GameBenchApp app, DrawingTimedBackend backend)
    {
        var c = CultureInfo.InvariantCulture;
        var host = app.Host;
        var game = app.Game;
        var picture = game.picture!;
        app.Settle();

        var drawn = DrawingFrames.Collect(60, () => DrawingFrames.PageFrame(host, backend));
        var stats = host.Graphics.LastFrameStats;
        int uploadsIdle = 0;
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            uploadsIdle = Math.Max(uploadsIdle, host.Graphics.LastFrameStats.UploadedVertices);
        }
        host.Redraw.SkipUnchangedFrames = true;
        var skipped = DrawingFrames.Collect(60, () => DrawingFrames.PageFrame(host, backend));
        long skippedCount = host.Redraw.FramesSkipped;
        host.Redraw.SkipUnchangedFrames = false;
        output.WriteLine(string.Create(c,
            $"  still screen, our CPU per frame: {drawn.OwnMs:F2} ms when drawn, {skipped.OwnMs:F3} ms when skipped (goal idle: under 1 ms); {skippedCount} of the frames skipped so far"));
        output.WriteLine(string.Create(c,
            $"  draw calls: {stats.DrawCalls} a frame in all, {picture.Pieces.Chunks.Count} of them the pieces and their outlines (at most {MeshBatch.MaxDrawCalls}); {stats.Triangles:N0} triangles"));

        // One fill of the selected number: its piece's and outline's colours go up, then the glow's frames send the piece's alone.
        var manager = app.SelectNumberWithMostPieces();
        if (manager.visualRegions.Count < 2)
        {
            output.WriteLine("  no number has two pieces left to fill");
            return;
        }
        var region = manager.visualRegions[0];
        int meshVertices = picture.Pieces.Chunks.Max(ch => ch.VertexCount);
        game.OnRegionHit(manager, region);
        int dirty = picture.Pieces.Chunks.Sum(ch => ch.DirtyTo - ch.DirtyFrom);
        host.RunFrame();
        int fillFrame = host.Graphics.LastFrameStats.UploadedVertices;
        int glowMax = 0, glowFrames = 0;
        var glow = System.Diagnostics.Stopwatch.StartNew();
        while (glow.Elapsed.TotalSeconds < 1.0)
        {
            host.RunFrame();
            int sent = host.Graphics.LastFrameStats.UploadedVertices;
            if (sent > 0) glowFrames++;
            glowMax = Math.Max(glowMax, sent);
        }
        int after = 0;
        for (int i = 0; i < 20; i++)
        {
            host.RunFrame();
            after = Math.Max(after, host.Graphics.LastFrameStats.UploadedVertices);
        }
        output.WriteLine(string.Create(c,
            $"  sent to the GPU again: {uploadsIdle} vertices a still frame; a fill {fillFrame:N0} vertices ({dirty:N0} changed: the piece and its outline; a mesh holds up to {meshVertices:N0}), " +
            $"its glow at most {glowMax:N0} a frame over {glowFrames} frames, then {after}"));
    }

    /// <summary>Camera sizes from the fitted view to the closest zoom in equal ratios, and back out.</summary>
    private static float[] SweepSizes(float max, float min)
    {
        var inward = Enumerable.Range(0, StepsEachWay).Select(i => max * MathF.Pow(min / max, i / (float)(StepsEachWay - 1))).ToArray();
        return [.. inward, .. inward.Reverse()];
    }

    private static Raylib_cs.Color Floor(Engine.Mathx.Color color)
    {
        var c = color.ToRgba32();
        return new Raylib_cs.Color(c.R, c.G, c.B, c.A);
    }

    /// <summary>Shows the game's last frame before the floor draws in the window.</summary>
    private static void Present(DrawingTimedBackend backend) => backend.PollInput(new RawInput());

    private readonly record struct LabelFrames(DrawingFrames Frames, int DrawCalls)
    {
        public double Median => Frames.Median;
        public double LabelMs => Frames.LabelMs;
    }
}
