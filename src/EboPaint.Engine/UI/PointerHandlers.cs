namespace EboPaint.Engine.UI;

// Pointer events go to the front-most raycast target under the pointer and from there to the nearest
// node, itself or above it, that implements the handler for that event.

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>Gets the release of a press it received, wherever the pointer is by then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A press and release over the same handler, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>The first movement past the drag threshold; call <see cref="PointerEventData.PassDragToParent"/> to refuse it.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>
/// Wheel notches over the node (<see cref="PointerEventData.ScrollDelta"/>, positive = away from the user, and
/// <see cref="PointerEventData.ScrollDeltaX"/> sideways). The handler takes them all unless it passes some on with
/// <see cref="PointerEventData.PassScrollToParent"/>.
/// </summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>A node that takes keyboard focus (text fields).</summary>
public interface IFocusable
{
    void OnFocus();
    void OnBlur();
}
