using EboPaint.Engine.Core;
using EboPaint.Engine.Rendering;

namespace EboPaint.Startup;

/// <summary>
/// Reads back the window's pixels at the very end of a frame's drawing, when asked to. It lives under the
/// persistent root and moves itself behind every other node each frame, so what it reads is the whole
/// frame, popups included.
/// </summary>
public sealed class ScreenshotCapture : Node
{
    public ScreenshotCapture() : base(nameof(ScreenshotCapture)) { }

    /// <summary>When set, the next frame's pixels are kept in <see cref="Image"/>.</summary>
    public bool CaptureNextFrame { get; set; }

    /// <summary>The pixels of the captured frame, row 0 at the top.</summary>
    public ImageData? Image { get; private set; }

    protected override void LateUpdate() => SetAsLastSibling();

    protected override void DrawAfterChildren(IGraphics g)
    {
        if (!CaptureNextFrame) return;
        CaptureNextFrame = false;
        Image = g is IWorldGraphics world ? world.CaptureScreen() : null;
    }
}
