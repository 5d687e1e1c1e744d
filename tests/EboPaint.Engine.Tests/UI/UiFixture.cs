using System.Numerics;
using EboPaint.Engine.Tests.Core;
using EboPaint.Engine.Testing;
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Tests.UI;

/// <summary>A headless host at the reference resolution (one pixel per unit) with a canvas in its active scene.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        (Host, Scene) = Hosts.WithScene();
        Host.HeadlessBackend.HeadlessGraphics.Resize(width, height);
        Canvas = Scene.AddChild(new Canvas("Canvas"));
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public TestScene Scene { get; }
    public Canvas Canvas { get; }

    /// <summary>Adds a node at a fixed rectangle of the canvas (top-left corner and size, in units).</summary>
    public T Place<T>(T node, float x, float y, float width, float height) where T : UINode
    {
        Canvas.AddChild(node);
        At(node, x, y, width, height);
        return node;
    }

    public static T At<T>(T node, float x, float y, float width, float height) where T : UINode
    {
        node.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return node;
    }
}
