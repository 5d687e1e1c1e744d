using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Testing;

namespace EboPaint.Engine.Tests.Rendering;

/// <summary>A node that runs a test's drawing in the frame's screen pass.</summary>
internal sealed class ScreenPass(Action<IGraphics> draw) : Node
{
    protected internal override void Draw(IWorldGraphics g) => draw(g);

    /// <summary>Steps one frame that draws <paramref name="draw"/> over a screen cleared to <paramref name="clear"/>, and captures the screen.</summary>
    public static ImageData Capture(HeadlessHost host, Node scene, Color clear, Action<IGraphics> draw)
    {
        host.ClearColor = clear;
        scene.AddChild(new ScreenPass(draw));
        host.Step();
        return host.HeadlessBackend.HeadlessGraphics.CaptureScreen();
    }
}
