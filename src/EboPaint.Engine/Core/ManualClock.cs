namespace EboPaint.Engine.Core;

/// <summary>A clock that moves only when told to: <see cref="Advance"/> queues time, the next tick takes it.</summary>
public sealed class ManualClock : FrameClock
{
    private double pending;

    public ManualClock()
    {
        // Tests step long frames on purpose; they should get exactly what they ask for.
        MaxDelta = float.MaxValue;
    }

    /// <summary>Adds real time for the next frame to take.</summary>
    public void Advance(float seconds)
    {
        if (seconds > 0 && float.IsFinite(seconds)) pending += seconds;
    }

    protected override double TakeElapsedSeconds()
    {
        var elapsed = pending;
        pending = 0;
        return elapsed;
    }
}
