using EboPaint.Data;
using EboPaint.Engine.UI;

namespace EboPaint.Widgets;

/// <summary>The owner of an <see cref="HScrollViewController"/>: it makes the cards and sizes them.</summary>
public interface HScrollViewDelegate
{
    /// <summary>A card was chosen; the strip itself never calls it (cards report to their owner).</summary>
    void OnItemSelected(int itemIndex, UINode cardObject);

    /// <summary>The strip scrolled; the strip itself never calls it.</summary>
    void OnScroll(float delta);

    /// <summary>Makes the card of an entry under <paramref name="parent"/> (the strip's content), placed at the entry's offsets.</summary>
    IHScrollCard CreateCell(UINode parent, HScrollItemPosition itemPosition);

    /// <summary>The card's preferred size for a data item; the strip scales it to its item height.</summary>
    Size GetCellPreferedSize(object dataItem);
}
