namespace EboPaint.Foundation.Files;

/// <summary>
/// Background writes still running, per full path. Keeps queued writes of one path in call order and lets
/// synchronous writes and reads of that path wait for them, so a read never sees content older than a
/// write that was started before it.
/// </summary>
internal static class PendingWrites
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Task> ByPath = new(StringComparer.Ordinal);

    public static Task Enqueue(string fullPath, Action work)
    {
        lock (Gate)
        {
            ByPath.TryGetValue(fullPath, out Task? previous);
            Task task = (previous ?? Task.CompletedTask).ContinueWith(
                _ => work(), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
            ByPath[fullPath] = task;
            task.ContinueWith(done => Forget(fullPath, done), TaskScheduler.Default);
            return task;
        }
    }

    /// <summary>Blocks until the path's queued writes have ended; their failures are left to their own tasks.</summary>
    public static void WaitFor(string fullPath) => WhenDone(fullPath).Wait();

    public static Task WhenDone(string fullPath)
    {
        Task? pending;
        lock (Gate) ByPath.TryGetValue(fullPath, out pending);
        // WhenAny completes without observing the write's failure, which stays with the write's own task.
        return pending is null ? Task.CompletedTask : Task.WhenAny(pending);
    }

    private static void Forget(string fullPath, Task done)
    {
        lock (Gate)
        {
            if (ByPath.TryGetValue(fullPath, out Task? current) && ReferenceEquals(current, done)) ByPath.Remove(fullPath);
        }
    }
}
