using System.Globalization;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Input;
using EboPaint.Engine.Raylib;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Drawing;
using EboPaint.State;

namespace EboPaint.Bench;

/// <summary>
/// The gallery's drawing page in the real window at 1,000 and 10,000 pieces: the frame time with the numbers
/// hidden beside the floor (the same triangles as bare raylib meshes, measured in the same run), what the
/// numbers add per 1,000 on screen and what those outside the view add, our own CPU time per frame, and the
/// draw calls. Each comparison alternates short blocks of its two sides, so load on the machine weighs on
/// both alike. Run it under xvfb-run for the software renderer's figures.
/// </summary>
public sealed class DrawingBench : IBenchSuite
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly int[] Counts = [1_000, 10_000, 40_000];

    public string Name => "drawing";

    public bool NeedsWindow => true;

    public void Run(TextWriter output)
    {
        var sources = Counts.Select(n => DrawingPieceSource.Generated(n)).ToList();
        using var backend = new DrawingTimedBackend(new RaylibBackend("Ebo Paint drawing benchmark", Width, Height, targetFps: 0, withAudio: false));
        using var host = new EngineHost(backend) { ClearColor = Theme.Background };
        var page = Open(host, sources);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"window {host.Graphics.ScreenSize.Width} x {host.Graphics.ScreenSize.Height}; times are medians and 99th percentiles of frames"));

        for (int i = 0; i < Counts.Length; i++)
        {
            page.ShowSource(i);
            while (page.IsLoading) host.RunFrame();
            page.SetNumbers(false);
            page.View.FitToView(animate: false);
            host.RunFrame();
            output.WriteLine(string.Create(c,
                $"{Counts[i]:N0} pieces ({page.View.Pieces.TriangleCount:N0} triangles in {page.View.PieceDrawCalls} meshes), whole artwork in view:"));
            int blocks = Counts[i] switch { >= 40_000 => 12, >= 10_000 => 40, _ => 60 };
            MeasureAgainstFloor(output, host, backend, page, blocks);
            MeasureLabels(output, host, backend, page, blocks);
        }
    }

    private static DrawingPage Open(EngineHost host, IReadOnlyList<DrawingPieceSource> sources)
    {
        var scene = new BenchScene();
        host.Scenes.Register("Drawing", () => scene);
        host.Scenes.Load("Drawing");
        var canvas = scene.AddChild(new Canvas("Canvas"));
        var page = canvas.AddChild(new DrawingPage(sources));
        host.RunFrame();
        return page;
    }

    private static void MeasureAgainstFloor(TextWriter output, EngineHost host, DrawingTimedBackend backend, DrawingPage page, int blocks)
    {
        var c = CultureInfo.InvariantCulture;
        using var bare = new DrawingFloor(page.View.Batch);
        var clear = new Raylib_cs.Color(255, 246, 236, 255);
        var camera = page.View.Camera;
        var (pageFrames, floorFrames) = DrawingFrames.Alternate(blocks,
            () => DrawingFrames.PageFrame(host, backend),
            () => DrawingFrames.Timed(() => bare.DrawFrame(camera, clear)),
            () => Present(backend));
        var stats = host.Graphics.LastFrameStats;
        output.WriteLine(string.Create(c, $"  numbers hidden: {pageFrames.Describe()}"));
        output.WriteLine(string.Create(c, $"  floor, bare meshes with a trivial shader: {floorFrames.Describe()}"));
        output.WriteLine(string.Create(c,
            $"  page / floor: {pageFrames.Median / floorFrames.Median:F2} at the median, {pageFrames.P99 / floorFrames.P99:F2} at the 99th percentile (goal: at most 1.25)"));
        output.WriteLine(string.Create(c,
            $"  our CPU per frame: {pageFrames.OwnMs:F2} ms; the GL driver's drawing and presenting take the rest"));
        output.WriteLine(string.Create(c,
            $"  draw calls per frame: {stats.DrawCalls} in all, {page.View.PieceDrawCalls} of them the pieces (the floor: {bare.DrawCalls})"));
    }

    private static void MeasureLabels(TextWriter output, EngineHost host, DrawingTimedBackend backend, DrawingPage page, int blocks)
    {
        var view = page.View;
        var c = CultureInfo.InvariantCulture;
        float readable = view.LabelMinPixels;

        // Small numbers, 4 px and up, at the zoom that puts the most of them on screen.
        view.LabelMinPixels = 4f;
        page.SetNumbers(true);
        float zoom = MostLabelsZoom(host, view);
        int shown = view.CountLabelsInView();
        var (without, with) = CompareLabels(host, backend, page, blocks);
        double added = with.Median - without.Median;
        output.WriteLine(string.Create(c,
            $"  numbers on screen: {shown:N0} (at {zoom:0.#}x, 4 px and up) add {added:F2} ms, {added * 1000 / Math.Max(shown, 1):F2} ms per 1,000; " +
            $"their CPU {with.LabelMs * 1000 / Math.Max(shown, 1):F2} ms per 1,000"));

        // So far in that nearly all of them lie outside the view.
        view.LabelMinPixels = readable;
        view.FitToView(animate: false);
        host.RunFrame();
        view.ZoomBy(12f, view.Camera.PixelRect.Center);
        page.SetNumbers(true);
        host.RunFrame();
        shown = view.CountLabelsInView();
        (without, with) = CompareLabels(host, backend, page, blocks);
        added = with.Median - without.Median;
        output.WriteLine(string.Create(c,
            $"  numbers outside the view: {view.Pieces.Count - shown:N0} of them, {shown} in view (at 12x): {without.Median:F2} ms without, " +
            $"{with.Median:F2} ms with ({added:+0.00;-0.00} ms); their CPU {with.LabelMs:F3} ms"));
        page.SetNumbers(false);
    }

    /// <summary>Zooms in from the fitted view in small steps and stays at the step that shows the most labels.</summary>
    private static float MostLabelsZoom(EngineHost host, PieceView view)
    {
        view.FitToView(animate: false);
        host.RunFrame();
        float best = 1f, zoom = 1f;
        int most = view.CountLabelsInView();
        for (int step = 0; step < 24; step++)
        {
            view.ZoomBy(1.12f, view.Camera.PixelRect.Center);
            zoom *= 1.12f;
            int count = view.CountLabelsInView();
            if (count > most) (most, best) = (count, zoom);
        }
        view.FitToView(animate: false);
        host.RunFrame();
        if (best > 1f) view.ZoomBy(best, view.Camera.PixelRect.Center);
        host.RunFrame();
        return best;
    }

    private static (DrawingFrames Without, DrawingFrames With) CompareLabels(EngineHost host, DrawingTimedBackend backend, DrawingPage page, int blocks) =>
        DrawingFrames.Alternate(blocks,
            () => { page.SetNumbers(false); return DrawingFrames.PageFrame(host, backend); },
            () => { page.SetNumbers(true); return DrawingFrames.PageFrame(host, backend); },
            () => { });

    /// <summary>Shows the page's last frame before something else draws in the window.</summary>
    private static void Present(DrawingTimedBackend backend) => backend.PollInput(new RawInput());

    private sealed class BenchScene() : Scene("Drawing");
}
