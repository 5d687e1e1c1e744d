using System.Numerics;

namespace EboPaint.Game;

public sealed partial class SampleSVGTest
{
    /// <summary>The point of the picture at the middle of the drawing area as of the last frame.</summary>
    private Vector2 viewMiddle;

    /// <summary>Remembers what the middle of the drawing area shows, for a resize to keep it there.</summary>
    private void TrackViewMiddle() => viewMiddle = currentMap.ToLocal(MainCamera.ScreenToWorld(ui.ContentPivotScreen));

    /// <summary>Pans the picture by a screen distance in pixels (x right, y down), as a drag would.</summary>
    public void PanByScreen(Vector2 pixels)
    {
        float ppu = MainCamera.PixelsPerUnit;
        if (ppu <= 0) return;
        currentMap.Position += new Vector2(pixels.X, -pixels.Y) / ppu;
    }

    /// <summary>
    /// The window changed size: the fit is worked out again for the new drawing area, the zoom stays the same share
    /// of the range, label levels keep their place in it, and the point at the middle of the drawing area stays there.
    /// </summary>
    public void OnScreenResized()
    {
        if (originImageWidth <= 0 || originImageHeight <= 0 || Host is not { } host) return;
        float oldMax = maxCameraSize;
        float share = MainCamera.OrthographicSize / MathF.Max(oldMax, 1e-6f);
        var middle = viewMiddle;
        var (w, h) = host.Graphics.ScreenSize;
        MainCamera.TargetSize = new Vector2(w, h);
        MainCamera.Viewport = new Engine.Mathx.RectF(0, 0, w, h);

        FitCamera();
        float scale = maxCameraSize / MathF.Max(oldMax, 1e-6f);
        currentCameraSize *= scale;
        foreach (var level in arrayFonts) level.TargetCameraSize *= scale;

        var position = MainCamera.Position;
        CenterCameraOnContent();
        MainCamera.Position = position;
        MainCamera.OrthographicSize = maxCameraSize * share;
        if (gameFinished)
        {
            LayOutFinishedControls();
            currentMap.Position = originMapPosition;
            (MainCamera.OrthographicSize, MainCamera.Position) = FinishedFraming();
            return;
        }
        MainCamera.Position += currentMap.ToWorld(middle) - MainCamera.ScreenToWorld(ui.ContentPivotScreen);
    }
}
