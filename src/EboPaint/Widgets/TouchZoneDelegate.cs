using System.Numerics;

namespace EboPaint.Widgets;

/// <summary>
/// Receives the gestures a <see cref="TouchZoneController"/> recognises over its zone. Positions are screen
/// positions in pixels (window pixels, y down) with z = 0.
/// </summary>
public interface TouchZoneDelegate
{
    /// <summary>A two-finger pinch has started to move about <paramref name="zoomPosition"/>; this first step carries no zoom.</summary>
    void OnStartZoom(Vector3 zoomPosition);

    /// <summary>
    /// A pinch step about <paramref name="zoomCenter"/>: <paramref name="deltaScale"/> is the change of the fingers'
    /// distance in pixels times 0.03, positive when they move apart (zoom in).
    /// </summary>
    void OnZoomChanged(Vector3 zoomCenter, float deltaScale);

    /// <summary>One finger has begun to drag, at <paramref name="position"/>.</summary>
    void OnStartDrag(Vector3 position);

    /// <summary>The dragging finger is now at <paramref name="position"/>.</summary>
    void OnDrag(Vector3 position);

    /// <summary>The end of a drag. The touch zone never calls it: a drag simply stops stepping.</summary>
    void OnEndDrag(Vector3 position);

    /// <summary>A tap: pressed and lifted within 500 ms and about 14 pixels.</summary>
    void OnClicked(Vector3 position);

    /// <summary>A press held still for more than half a second, at the point it was pressed.</summary>
    void OnHold(Vector3 position);
}
