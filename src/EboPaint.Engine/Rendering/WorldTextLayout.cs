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
        float maxPixels = labels.MaxPixelSize > 0 ? labels.MaxPixelSize : float.PositiveInfinity;
        foreach (var label in visible)
        {
            var font = label.Bold && labels.BoldFont != null ? labels.BoldFont : labels.Font;
            var text = Text(camera, font, label.Text, label.Position, label.FittedHeight, label.Color, maxPixels);
            if (label.Halo.A > 0f) AddHalo(text, label.Halo);
            placed.Add(text);
        }
        return placed;
    }

    public static ScreenText Text(Camera2D camera, IFont font, string text, Vector2 worldCenter, float worldHeight, Color color,
        float maxPixelSize = float.PositiveInfinity)
    {
        float pixelSize = MathF.Min(worldHeight * camera.PixelsPerUnit, maxPixelSize);
        var screen = camera.WorldToScreen(worldCenter);
        var size = font.Measure(text, pixelSize);
        return new ScreenText(font, text, new Vector2(screen.X - size.X / 2f, screen.Y - size.Y / 2f), pixelSize, color);
    }

    /// <summary>Copies nudged all round under the text make a thin rim in the halo colour that reads over any pattern.</summary>
    private void AddHalo(ScreenText text, Color halo)
    {
        float d = Math.Clamp(text.PixelSize * 0.05f, 1f, 1.6f);
        foreach (var (dx, dy) in HaloOffsets)
            placed.Add(text with { TopLeft = text.TopLeft + new Vector2(dx * d, dy * d), Color = halo });
    }

    private static readonly (float, float)[] HaloOffsets =
        [(-1, 0), (1, 0), (0, -1), (0, 1), (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f)];
}
