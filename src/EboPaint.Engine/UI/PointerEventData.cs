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

    /// <summary>Wheel notches (scroll events only), positive = away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Sideways wheel or trackpad notches (scroll events only), positive = towards the left.</summary>
    public float ScrollDeltaX { get; internal set; }

    /// <summary>The front-most raycast target under the press.</summary>
    public UINode? PressTarget { get; internal set; }

    public bool IsDragging { get; internal set; }

    internal bool DragRefused { get; set; }

    internal Vector2 ScrollPassed { get; private set; }

    internal bool ClickCanceled { get; set; }

    /// <summary>This press will not click, even if released in place (a tap that stops a moving list).</summary>
    public void CancelClick() => ClickCanceled = true;

    /// <summary>From an <see cref="IBeginDragHandler"/>: leave this drag to the next drag handler above.</summary>
    public void PassDragToParent() => DragRefused = true;

    /// <summary>
    /// From an <see cref="IScrollHandler"/>: hand the notches it did not use (x sideways, y vertical; at most what it got)
    /// on to the next scroll handler above, so a nested view never traps movement along an axis it cannot scroll.
    /// </summary>
    public void PassScrollToParent(Vector2 unused) =>
        ScrollPassed = new Vector2(Portion(unused.X, ScrollDeltaX), Portion(unused.Y, ScrollDelta));

    private static float Portion(float part, float whole) =>
        float.IsFinite(part) && whole != 0 ? MathF.Sign(whole) * Math.Clamp(part * MathF.Sign(whole), 0, MathF.Abs(whole)) : 0;
}
