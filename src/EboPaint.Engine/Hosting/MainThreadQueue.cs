using System.Collections.Concurrent;

namespace EboPaint.Engine.Hosting;

/// <summary>
/// Work handed to the main thread from anywhere (texture loads, HTTP answers). The frame loop pumps it
/// once per frame; work posted while the pump runs waits for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly Action<string, Exception> onError;

    internal MainThreadQueue(Action<string, Exception> onError)
    {
        this.onError = onError;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs the work posted before this call; returns how many pieces of work ran.</summary>
    internal int Pump()
    {
        int ran = 0;
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                onError("main-thread work", e);
            }
        }
        return ran;
    }
}
