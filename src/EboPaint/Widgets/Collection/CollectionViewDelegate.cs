using EboPaint.Data;
using EboPaint.Engine.UI;

namespace EboPaint.Widgets.Collection;

/// <summary>What a <see cref="CollectionViewController"/> asks of its owner: card views and sizes, and taps and scrolling in return.</summary>
public interface CollectionViewDelegate
{
    /// <summary>A card was tapped: its item's index and the card's view.</summary>
    void OnItemSelected(int itemIndex, UINode view);

    /// <summary>The scroll offset changed by <paramref name="delta"/> since the previous frame (positive towards later cards).</summary>
    void OnScroll(float delta);

    /// <summary>Makes a card view under <paramref name="parent"/> for the slot, binds the slot to it and places it on the slot's rectangle.</summary>
    ICollectionViewCell CreateCell(UINode parent, ItemPosition itemPosition);

    /// <summary>The item's preferred size; its height over its width gives the card's proportions.</summary>
    Size GetCellPreferedSize(object dataItem);
}
