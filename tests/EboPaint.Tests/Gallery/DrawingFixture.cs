using System.Numerics;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Testing;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Drawing;

namespace EboPaint.Tests.Gallery;

/// <summary>A headless host showing one drawing page (or a bare piece view) on a canvas, the frames stepped by hand.</summary>
internal sealed class DrawingFixture : IDisposable
{
    private DrawingFixture(HeadlessHost host, Canvas canvas)
    {
        Host = host;
        Canvas = canvas;
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public DrawingPage? Page { get; private init; }
    public PieceView View { get; private init; } = null!;

    public static DrawingFixture WithPage(params DrawingPieceSource[] sources)
    {
        var (host, canvas) = Start();
        var page = canvas.AddChild(new DrawingPage(sources));
        var fixture = new DrawingFixture(host, canvas) { Page = page, View = page.View };
        host.Step(2);
        return fixture;
    }

    public static DrawingFixture WithView(DrawingPieces pieces)
    {
        var (host, canvas) = Start();
        var view = canvas.AddChild(new PieceView(pieces));
        var fixture = new DrawingFixture(host, canvas) { View = view };
        host.Step(2);
        return fixture;
    }

    /// <summary>Where the centre of piece <paramref name="k"/>'s label is on the screen now.</summary>
    public Vector2 ScreenOf(int k) => View.Camera.WorldToScreen(View.Pieces.Pieces[k].LabelCenter);

    public Engine.Mathx.Rgba32 PixelAt(Vector2 screen) =>
        Host.HeadlessBackend.HeadlessGraphics.CaptureScreen().GetPixel((int)screen.X, (int)screen.Y);

    /// <summary>Steps frames until <paramref name="done"/> holds (background work posts its results to a frame).</summary>
    public void StepUntil(Func<bool> done, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the page did not get there in time");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => Host.Dispose();

    private static (HeadlessHost, Canvas) Start()
    {
        var host = HeadlessHost.Create();
        var scene = new DrawingTestScene();
        host.Scenes.Register("Drawing", () => scene);
        host.Scenes.Load("Drawing");
        var canvas = scene.AddChild(new Canvas("Canvas"));
        return (host, canvas);
    }

    private sealed class DrawingTestScene() : Scene("Drawing");
}
