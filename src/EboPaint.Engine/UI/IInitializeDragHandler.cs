namespace EboPaint.Engine.UI;

/// <summary>
/// Told of every press that may turn into its drag (it is the nearest drag handler above the press),
/// before the press's own handlers run: a moving scroll view stops under the finger here.
/// </summary>
public interface IInitializeDragHandler
{
    void OnInitializeDrag(PointerEventData e);
}
