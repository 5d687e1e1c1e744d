using EboPaint.Data;
using EboPaint.Engine.UI;

namespace EboPaint.Widgets;

/// <summary>A card in an <see cref="HScrollViewController"/>.</summary>
public interface IHScrollCard
{
    /// <summary>Connects the card's taps to <paramref name="itemClickedDelegate"/> (none: the card keeps its own wiring).</summary>
    void BindUI(ItemClickedDelegate? itemClickedDelegate);

    /// <summary>The card's node in the strip's content; the strip moves, scales and destroys it.</summary>
    UINode GetCardObject();

    void Show();
    void Hide();
    bool IsActive();
    void SetSelected(bool isSelected);
    Size GetCellSize();

    /// <summary>Stops the card's own animations.</summary>
    void StopMotion();
}
