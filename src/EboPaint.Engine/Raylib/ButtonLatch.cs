namespace EboPaint.Engine.Raylib;

/// <summary>
/// One mouse button's state per frame from the presses and releases that arrived since the last frame, however
/// many: a click quicker than a frame shows as pressed in one frame and released in the next, and a double click
/// inside one frame as two such clicks. Changes are held back at most a few frames; a longer burst keeps its
/// latest clicks.
/// </summary>
internal sealed class ButtonLatch
{
    private const int MaxHeldChanges = 4;

    private readonly Queue<bool> held = new();
    // The button's state after the last change held back, or the one reported when none is.
    private bool last;

    /// <summary>The state to report this frame, given the button's changes since the last frame (oldest first) and its state now.</summary>
    public bool Next(IEnumerable<bool> changes, bool now)
    {
        foreach (bool down in changes)
        {
            if (down == last) continue;
            // Dropping a press and its release together keeps the held states alternating.
            if (held.Count >= MaxHeldChanges)
            {
                held.Dequeue();
                held.Dequeue();
            }
            held.Enqueue(down);
            last = down;
        }
        bool reported = held.Count > 0 ? held.Dequeue() : now;
        if (held.Count == 0) last = reported;
        return reported;
    }
}
