using EboPaint.Data;
using EboPaint.Engine.UI;

namespace EboPaint.Widgets.Collection;

/// <summary>Reports a tap on a card of the grid: the item's index in the grid's whole list and its data item.</summary>
public delegate void ItemClickedDelegate(int itemIndex, object? dataItem);

/// <summary>
/// A card of a <see cref="CollectionViewController"/>. The grid shows, hides and destroys it and asks it to load
/// its picture; the rest serves the card's owner.
/// </summary>
public interface ICollectionViewCell
{
    /// <summary>Makes a tap on the card call <paramref name="callback"/> with the card's item (replacing any earlier binding).</summary>
    void BindUI(ItemClickedDelegate callback);

    /// <summary>The card's node under the grid's content.</summary>
    UINode GetView();

    /// <summary>Drops the card's picture and shows its placeholder again.</summary>
    void Clean();

    /// <summary>Releases the card's picture and removes its view for good.</summary>
    void Destroy();

    /// <summary>Starts loading the card's picture; called again and again, a card loads it once.</summary>
    void LoadSprites();

    /// <summary>The item's preferred size.</summary>
    Size GetCellSize();

    void Show();
    void Hide();
    bool IsActive();

    /// <summary>Shows the item's marks again after they changed.</summary>
    void Refresh();

    /// <summary>A number identifying the card's item (an artwork's id).</summary>
    int GetKey();
}
