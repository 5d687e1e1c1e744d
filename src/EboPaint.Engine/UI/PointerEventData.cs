using System.Numerics;

namespace EboPaint.Engine.UI;

/// <summary>One pointer (mouse or finger) as an event handler sees it. Positions are window pixels.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem, int pointerId)
    {
        EventSystem = eventSystem;
        PointerId = pointerId;
    }

    public EventSystem EventSystem { get; }

    /// <summary>The finger id (0 for the mouse's left button; -1 for the hovering mouse and the wheel).</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches (scroll events only).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The front-most raycast target under the press.</summary>
    public UINode? PressTarget { get; internal set; }

    public bool IsDragging { get; internal set; }

    internal bool DragRefused { get; set; }

    internal bool ClickCanceled { get; set; }

    /// <summary>This press will not click, even if released in place (a tap that stops a moving list).</summary>
    public void CancelClick() => ClickCanceled = true;

    /// <summary>From an <see cref="IBeginDragHandler"/>: leave this drag to the next drag handler above.</summary>
    public void PassDragToParent() => DragRefused = true;
}
