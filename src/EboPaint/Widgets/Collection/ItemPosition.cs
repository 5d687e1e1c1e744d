using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.Widgets.Collection;

/// <summary>
/// One item's slot in a column of the grid. Offsets are in the scrolled content's space: x to the right from its
/// left edge, y upward from its top edge, so every slot lies at negative y.
/// </summary>
public sealed class ItemPosition
{
    /// <summary>The item's position in the grid's whole list.</summary>
    public int itemIndex;

    public int columnIndex;
    public int indexInColumn;

    /// <summary>Bottom-left corner.</summary>
    public Vector2 minOffset;

    /// <summary>Top-right corner.</summary>
    public Vector2 maxOffset;

    /// <summary>The card view, made the first time the slot came near the visible area; kept until the grid is cleared.</summary>
    public ICollectionViewCell? cell;

    public object? gameData;
    public int height;
    public int width;

    /// <summary>Puts <paramref name="view"/> (a child of the grid's content) on this slot's rectangle.</summary>
    public void Place(UINode view)
    {
        view.AnchorMin = view.AnchorMax = view.Pivot = Vector2.Zero;
        view.AnchoredPosition = new Vector2(minOffset.X, -maxOffset.Y);
        view.SizeDelta = new Vector2(width, height);
    }
}
