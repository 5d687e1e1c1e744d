using System.Numerics;

namespace EboPaint.Engine.Input;

/// <summary>
/// Turns "which fingers are down where" per frame into touches with phases: Began on the first frame,
/// Moved or Stationary while held, and one frame of Ended (or Canceled) after the finger is gone.
/// Touches of a tracker made with <c>emulated</c> carry <see cref="Touch.IsEmulated"/>.
/// </summary>
internal sealed class FingerTracker(bool emulated = false)
{
    private readonly Dictionary<int, Vector2> down = new();
    private readonly List<int> seen = new();
    private readonly List<int> gone = new();

    public int Count => down.Count;

    /// <summary>Emits the touches for this frame's fingers; fingers missing since last frame end.</summary>
    public void Update(IReadOnlyList<(int Id, Vector2 Position)> fingers, List<Touch> output, TouchPhase endPhase = TouchPhase.Ended)
    {
        seen.Clear();
        foreach (var (id, position) in fingers)
        {
            if (seen.Contains(id)) continue;
            seen.Add(id);
            if (down.TryGetValue(id, out var previous))
            {
                var delta = position - previous;
                output.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, emulated));
            }
            else
            {
                output.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began, emulated));
            }
            down[id] = position;
        }
        gone.Clear();
        foreach (var id in down.Keys)
            if (!seen.Contains(id)) gone.Add(id);
        foreach (var id in gone)
        {
            output.Add(new Touch(id, down[id], Vector2.Zero, endPhase, emulated));
            down.Remove(id);
        }
    }

    /// <summary>Ends a held finger at a known position (the mouse reports where its button came up).</summary>
    public void End(int id, Vector2 position, List<Touch> output)
    {
        if (!down.Remove(id, out var previous)) return;
        output.Add(new Touch(id, position, position - previous, TouchPhase.Ended, emulated));
    }

    /// <summary>Ends every held finger with <paramref name="phase"/>.</summary>
    public void EndAll(List<Touch> output, TouchPhase phase) => Update(Array.Empty<(int, Vector2)>(), output, phase);
}
