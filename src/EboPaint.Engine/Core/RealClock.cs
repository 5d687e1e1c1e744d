/*
 * Takes each frame's length from the stopwatch ticks since the previous reading, so a reading uses
 * up its interval and starts the next.
 */
using System.Diagnostics;

namespace EboPaint.Engine.Core;

/// <summary>The window's clock: real time from a stopwatch.</summary>
public sealed class RealClock : FrameClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private long lastTicks;

    protected override double TakeElapsedSeconds()
    {
        var now = watch.ElapsedTicks;
        var elapsed = (now - lastTicks) / (double)Stopwatch.Frequency;
        lastTicks = now;
        return elapsed;
    }
}
