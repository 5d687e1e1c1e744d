using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// Where world-space text stands on the screen, the same for every backend: centred on its world point
/// and as tall as its world height at the camera's pixels per unit. Of a label layer, only the labels
/// in view are laid out.
/// </summary>
internal sealed class WorldTextLayout
{
    private readonly List<WorldLabel> visible = new();
    private readonly List<ScreenText> placed = new();

    /// <summary>The layer's labels in the camera's view, bold ones in the layer's bold font where it has one.</summary>
    public IReadOnlyList<ScreenText> Labels(WorldLabelLayer labels, Camera2D camera)
    {
        visible.Clear();
        placed.Clear();
        labels.Query(camera.WorldBounds, camera.PixelsPerUnit, visible);
        foreach (var label in visible)
        {
            var font = label.Bold && labels.BoldFont != null ? labels.BoldFont : labels.Font;
            placed.Add(Text(camera, font, label.Text, label.Position, label.FittedHeight, label.Color));
        }
        return placed;
    }

    public static ScreenText Text(Camera2D camera, IFont font, string text, Vector2 worldCenter, float worldHeight, Color color)
    {
        float pixelSize = worldHeight * camera.PixelsPerUnit;
        var screen = camera.WorldToScreen(worldCenter);
        var size = font.Measure(text, pixelSize);
        return new ScreenText(font, text, new Vector2(screen.X - size.X / 2f, screen.Y - size.Y / 2f), pixelSize, color);
    }
}
