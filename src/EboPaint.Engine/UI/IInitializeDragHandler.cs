namespace EboPaint.Engine.UI;

/// <summary>
/// Told of every press at or below it, before the press's own handlers run: a moving scroll view
/// stops under the finger here, even when the press lands on a control inside it.
/// </summary>
public interface IInitializeDragHandler
{
    void OnInitializeDrag(PointerEventData e);
}
