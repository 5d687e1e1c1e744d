using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.Gallery.Controls;

/// <summary>
/// Lays its active children out left to right at their own widths, with a gap between them, centred
/// vertically in the row. The row keeps the size its parent gives it.
/// </summary>
public sealed class HorizontalRow : UINode
{
    public HorizontalRow(float gap, string? name = null) : base(name)
    {
        Gap = gap;
    }

    public float Gap { get; set; }

    /// <summary>The width the children take, gaps included, as last laid out.</summary>
    public float ContentWidth { get; private set; }

    protected override void OnLayout()
    {
        float x = 0;
        bool first = true;
        foreach (var child in Children)
        {
            if (child is not UINode node || !node.ActiveSelf || node.IsDestroyed) continue;
            if (!first) x += Gap;
            first = false;
            var size = node.Size;
            node.AnchorMin = node.AnchorMax = new Vector2(0, 0.5f);
            node.Pivot = new Vector2(0, 0.5f);
            node.SizeDelta = size;
            node.AnchoredPosition = new Vector2(x, 0);
            x += size.X;
        }
        ContentWidth = x;
    }
}
