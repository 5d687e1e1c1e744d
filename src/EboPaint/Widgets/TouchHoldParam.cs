using System.Numerics;

namespace EboPaint.Widgets;

/// <summary>What a pending hold check needs to know about the press that started it.</summary>
public sealed class TouchHoldParam
{
    public int touchID;

    /// <summary>When the press came down, in seconds of the host's real-time clock.</summary>
    public double startHold;

    public Vector2 startPosition;

    /// <summary>The press's serial number: the check fires only while no newer press has come.</summary>
    public int requestKey;

    public static TouchHoldParam Create(int touchID, double startHold, Vector2 startPosition, int requestKey) => new()
    {
        touchID = touchID,
        startHold = startHold,
        startPosition = startPosition,
        requestKey = requestKey,
    };
}
