using System.Numerics;

namespace EboPaint.Widgets;

/// <summary>A finger the touch zone knows of, from the step it first saw it.</summary>
public sealed class TouchInfo
{
    /// <summary>The engine's finger id.</summary>
    public int touchID;

    /// <summary>The finger came down inside the zone; one that did not is ignored for its whole life.</summary>
    public bool accepted;

    /// <summary>Screen position where the finger was first seen.</summary>
    public Vector2 startPosition;
}
