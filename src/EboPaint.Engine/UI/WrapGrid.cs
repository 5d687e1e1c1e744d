using System.Numerics;

namespace EboPaint.Engine.UI;

/// <summary>
/// Lays its active children out in rows, left to right at their own sizes, starting a new row when the next
/// child would pass the grid's width, and takes the height the rows need.
/// </summary>
public sealed class WrapGrid(float gap, string? name = null) : ChildLayout(gap, name)
{
    protected internal override void OnLayout()
    {
        float width = Width, x = 0, y = 0, rowHeight = 0;
        foreach (var node in LaidOutChildren())
        {
            var size = node.Size;
            if (x > 0 && x + size.X > width)
            {
                x = 0;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            node.AnchorMin = node.AnchorMax = node.Pivot = Vector2.Zero;
            node.SizeDelta = size;
            node.AnchoredPosition = new Vector2(x, y);
            x += size.X + Gap;
            rowHeight = MathF.Max(rowHeight, size.Y);
        }
        Height = y + rowHeight;
    }
}
