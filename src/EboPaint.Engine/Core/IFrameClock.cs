namespace EboPaint.Engine.Core;

/// <summary>
/// The one source of frame time. Nodes, routines and tweens read it through their host, never a static,
/// so tests can hand in a <see cref="ManualClock"/> and step time exactly.
/// </summary>
public interface IFrameClock
{
    /// <summary>Seconds of scaled time since the clock started, as of the current frame.</summary>
    double Now { get; }

    /// <summary>Seconds of real time since the clock started, as of the current frame; ignores <see cref="TimeScale"/>.</summary>
    double UnscaledNow { get; }

    /// <summary>Scaled seconds between the previous frame and this one.</summary>
    float Delta { get; }

    /// <summary>Real seconds between the previous frame and this one.</summary>
    float UnscaledDelta { get; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    long FrameCount { get; }

    /// <summary>Multiplies scaled time; 0 pauses it.</summary>
    float TimeScale { get; set; }

    /// <summary>Begins a new frame: takes the time elapsed since the previous tick as this frame's delta.</summary>
    void Tick();
}
