using EboPaint.Engine.Hosting;
using EboPaint.Engine.Rendering;

namespace EboPaint.Startup;

/// <summary>Reads back the window's pixels once the frame has been drawn in full, popups included, when asked to.</summary>
public sealed class ScreenshotCapture
{
    public ScreenshotCapture(EngineHost host)
    {
        this.host = host;
        host.FrameDrawn += OnFrameDrawn;
    }

    private readonly EngineHost host;
    private bool captureNextFrame;

    /// <summary>When set, the next frame is drawn and its pixels are kept in <see cref="Image"/>.</summary>
    public bool CaptureNextFrame
    {
        get => captureNextFrame;
        set
        {
            captureNextFrame = value;
            if (value) host.RequestRedraw();
        }
    }

    /// <summary>The pixels of the captured frame, row 0 at the top.</summary>
    public ImageData? Image { get; private set; }

    private void OnFrameDrawn(IWorldGraphics g)
    {
        if (!CaptureNextFrame) return;
        CaptureNextFrame = false;
        Image = g.CaptureScreen();
    }
}
