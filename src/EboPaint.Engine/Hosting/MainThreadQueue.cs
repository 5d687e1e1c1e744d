using System.Collections.Concurrent;
using System.Diagnostics;

namespace EboPaint.Engine.Hosting;

/// <summary>
/// Work handed to the main thread from anywhere (texture loads, HTTP answers). The frame loop pumps it
/// once per frame; work posted while the pump runs waits for the next frame. Paced work (uploads of pictures
/// that arrive in bursts) runs after the rest, a share of a frame at a time, so a burst spreads over frames
/// instead of stalling one.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly ConcurrentQueue<Action> paced = new();
    private readonly Action<string, Exception> onError;

    internal MainThreadQueue(Action<string, Exception> onError)
    {
        this.onError = onError;
    }

    /// <summary>
    /// Milliseconds of paced work a frame starts: once this much has run, the rest waits for the next frame.
    /// At least one piece runs each frame, however long it takes.
    /// </summary>
    public double PacedBudgetMilliseconds { get; set; } = 2.0;

    /// <summary>Paced work still waiting.</summary>
    public int PacedCount => paced.Count;

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in a coming frame, in order, within the frames' paced budget. Safe from any thread.</summary>
    public void PostPaced(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        paced.Enqueue(action);
    }

    /// <summary>Runs the work posted before this call, then paced work within the budget; returns how many pieces of work ran.</summary>
    internal int Pump()
    {
        int ran = 0;
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            ran++;
            Run(action);
        }
        long start = Stopwatch.GetTimestamp();
        long budget = (long)(PacedBudgetMilliseconds * Stopwatch.Frequency / 1000.0);
        for (var n = paced.Count; n > 0 && paced.TryDequeue(out var action); n--)
        {
            ran++;
            Run(action);
            if (Stopwatch.GetTimestamp() - start >= budget) break;
        }
        return ran;
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            onError("main-thread work", e);
        }
    }
}
