using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// A backend's world pass: the camera, fitted to the screen, that world draws go through between
/// BeginWorld and EndWorld, and where world text lands on the screen through it. Outside a pass
/// world draws draw nothing.
/// </summary>
internal sealed class WorldPass
{
    private readonly WorldTextLayout layout = new();

    /// <summary>The open pass's camera, or null when no pass is open.</summary>
    public Camera2D? Camera { get; private set; }

    public bool IsOpen => Camera != null;

    public void Begin(Camera2D camera, (int Width, int Height) screenSize)
    {
        camera.TargetSize = new Vector2(screenSize.Width, screenSize.Height);
        Camera = camera;
    }

    /// <summary>Closes the pass; false when none was open, so the backend has nothing to undo.</summary>
    public bool End()
    {
        if (Camera == null) return false;
        Camera = null;
        return true;
    }

    public IReadOnlyList<ScreenText> Labels(WorldLabelLayer labels) => Camera == null ? [] : layout.Labels(labels, Camera);

    public ScreenText? Text(IFont font, string text, Vector2 worldCenter, float worldHeight, Color color) =>
        Camera == null ? null : WorldTextLayout.Text(Camera, font, text, worldCenter, worldHeight, color);
}
