using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.UI;

/// <summary>
/// The root of a screen interface. Its rectangle is the window, measured in reference units: the
/// <see cref="Scaler"/> decides how many pixels one unit covers, so the UI under it keeps its
/// proportions at every window size and follows resizes on the next frame.
/// </summary>
public class Canvas : Node
{
    private Vector2 _screenSize;

    public Canvas(string? name = null) : base(name) { }

    public CanvasScaler Scaler { get; } = new();

    /// <summary>Pixels per reference unit at the current window size.</summary>
    public float ScaleFactor => Scaler.ComputeScale(ScreenSize);

    /// <summary>The window's drawable size in pixels, as last seen.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (Host is { } host)
            {
                var (w, h) = host.Graphics.ScreenSize;
                _screenSize = new Vector2(w, h);
            }
            return _screenSize;
        }
    }

    /// <summary>The canvas rectangle in reference units: the window divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return s > 0 ? ScreenSize / s : Vector2.Zero;
        }
    }

    internal UIFrame Frame
    {
        get
        {
            var size = Size;
            float s = ScaleFactor;
            return new UIFrame(new RectF(0, 0, size.X, size.Y), new UITransform(Vector2.Zero, new Vector2(s, s)));
        }
    }

    /// <summary>The host's event system (null while the canvas is not in a running tree).</summary>
    public EventSystem? EventSystem => Host?.EventSystem;

    /// <summary>Lets every node under the canvas arrange its children, deepest first.</summary>
    public void LayoutNow() => LayoutSubtree(this);

    protected internal override void Draw(IWorldGraphics g)
    {
        _screenSize = new Vector2(g.ScreenSize.Width, g.ScreenSize.Height);
        LayoutNow();
    }

    private static void LayoutSubtree(Node node)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        for (int i = 0; i < node.Children.Count; i++) LayoutSubtree(node.Children[i]);
        if (node is UINode u)
        {
            try { u.OnLayout(); }
            catch (Exception e) { EngineLog.Error($"layout of '{u.Name}' failed", e); }
        }
    }
}
