using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// A set of world labels drawn together. Labels are binned in a grid of world cells, so a frame looks only at
/// the cells in view: labels outside the view, hidden ones and ones too small to read cost nothing.
/// </summary>
public sealed class WorldLabelLayer
{
    private readonly Dictionary<(int, int), List<WorldLabel>> cells = new();
    private readonly float cellSize;
    private int count;
    private float maxHalfExtent;

    public WorldLabelLayer(IFont font, float cellSize = 4f)
    {
        Font = font;
        this.cellSize = MathF.Max(cellSize, 1e-3f);
    }

    public IFont Font { get; }
    public IFont? BoldFont { get; set; }
    public bool Visible { get; set; } = true;
    public int Count => count;

    /// <summary>Labels smaller than this on screen are not drawn.</summary>
    public float MinPixelSize { get; set; } = 4f;

    /// <summary>Labels never draw taller than this on screen, however far the camera zooms in (0 = no cap).</summary>
    public float MaxPixelSize { get; set; }

    public WorldLabel Add(string text, Vector2 position, float height, Color color)
    {
        var label = new WorldLabel(this, text, position, height, color);
        label.Cell = CellOf(position);
        Bin(label).Add(label);
        Grow(label);
        count++;
        return label;
    }

    public void Remove(WorldLabel label)
    {
        if (label.Layer != this || label.IsRemoved) return;
        if (cells.TryGetValue(label.Cell, out var list)) list.Remove(label);
        label.IsRemoved = true;
        count--;
    }

    public void Clear()
    {
        foreach (var list in cells.Values) foreach (var l in list) l.IsRemoved = true;
        cells.Clear();
        count = 0;
    }

    /// <summary>Adds to <paramref name="into"/> every visible label whose bounds meet <paramref name="worldView"/>.</summary>
    public void Query(RectF worldView, float pixelsPerUnit, List<WorldLabel> into)
    {
        if (!Visible || count == 0) return;
        // Labels are binned by their centre; the margin catches text of the largest label poking into the view.
        var view = worldView.Inflate(maxHalfExtent);
        int x0 = (int)MathF.Floor(view.X / cellSize), x1 = (int)MathF.Floor(view.Right / cellSize);
        int y0 = (int)MathF.Floor(view.Y / cellSize), y1 = (int)MathF.Floor(view.Bottom / cellSize);
        long cellsInView = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (cellsInView > cells.Count)
        {
            foreach (var list in cells.Values) Collect(list, worldView, pixelsPerUnit, into);
            return;
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (cells.TryGetValue((x, y), out var list)) Collect(list, worldView, pixelsPerUnit, into);
    }

    internal void Rebin(WorldLabel label)
    {
        if (label.IsRemoved) return;
        Grow(label);
        var cell = CellOf(label.Position);
        if (cell == label.Cell) return;
        if (cells.TryGetValue(label.Cell, out var list)) list.Remove(label);
        label.Cell = cell;
        Bin(label).Add(label);
    }

    private void Collect(List<WorldLabel> list, RectF view, float ppu, List<WorldLabel> into)
    {
        foreach (var label in list)
        {
            if (!label.Visible || label.Color.A <= 0f) continue;
            float h = label.FittedHeight;
            if (h * ppu < MinPixelSize) continue;
            var b = label.WorldBounds;
            if (b.Right < view.X || b.X > view.Right || b.Bottom < view.Y || b.Y > view.Bottom) continue;
            into.Add(label);
        }
    }

    private void Grow(WorldLabel label)
    {
        float h = label.MaxWidth > 0 ? MathF.Min(label.Height * label.WidthPerHeight, label.MaxWidth) : label.Height * label.WidthPerHeight;
        maxHalfExtent = MathF.Max(maxHalfExtent, MathF.Max(h, label.Height) / 2f);
    }

    private List<WorldLabel> Bin(WorldLabel label)
    {
        if (!cells.TryGetValue(label.Cell, out var list)) cells[label.Cell] = list = new List<WorldLabel>();
        return list;
    }

    private (int, int) CellOf(Vector2 p) => ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Y / cellSize));
}
