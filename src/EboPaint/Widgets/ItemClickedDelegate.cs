namespace EboPaint.Widgets;

/// <summary>Hears of a tap on a card of a strip.</summary>
public interface ItemClickedDelegate
{
    void OnItemClicked(IHScrollCard card);
}
