using System.Collections;
using EboPaint.Engine.Core;

namespace EboPaint.Engine.Routines;

/// <summary>
/// Steps routines once per frame, after the update hooks. A routine runs to its first yield the moment
/// it starts; from then on it advances at most once per frame, so yielding null always lets a frame be
/// drawn before it resumes. Routines started while the runner steps go to the next frame's list.
/// </summary>
public sealed class RoutineRunner
{
    private const int MaxNesting = 256;
    // Absorbs float sums such as 30 frames of 1/60 s landing a hair under half a second.
    private const double TimeSlack = 1e-5;

    private readonly IFrameClock clock;
    private readonly Action<string, Exception> onError;
    private List<RoutineHandle> running = new();
    private List<RoutineHandle> stepping = new();

    internal RoutineRunner(IFrameClock clock, Action<string, Exception> onError)
    {
        this.clock = clock;
        this.onError = onError;
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in running) if (r.IsRunning) n++;
            foreach (var r in stepping) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>How many times a routine has gone on from a wait (or started) since the runner was made.</summary>
    public long Resumes { get; private set; }

    /// <summary>Starts a routine that no node owns; it runs until it ends or is stopped.</summary>
    public RoutineHandle Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(routine, null);
        Adopt(handle);
        return handle;
    }

    /// <summary>Takes a routine into the run list, running its first step now if its owner is active.</summary>
    internal void Adopt(RoutineHandle handle)
    {
        if (!handle.IsRunning || handle.Runner is not null) return;
        handle.Runner = this;
        if (CanStep(handle)) Advance(handle);
        if (handle.IsRunning) running.Add(handle);
    }

    internal void Step()
    {
        (stepping, running) = (running, stepping);
        running.Clear();
        foreach (var handle in stepping)
        {
            if (!handle.IsRunning) continue;
            if (handle.Owner is { IsDestroyed: true })
            {
                handle.Stop();
                continue;
            }
            if (handle.LastStepFrame != clock.FrameCount && CanStep(handle)) Advance(handle);
            if (handle.IsRunning) running.Add(handle);
        }
        stepping.Clear();
    }

    /// <summary>A node's routines pause while it is inactive or out of the running tree.</summary>
    private static bool CanStep(RoutineHandle handle) =>
        handle.Owner is null || (handle.Owner.ActiveInHierarchy && handle.Owner.Host is not null);

    private void Advance(RoutineHandle handle)
    {
        handle.LastStepFrame = clock.FrameCount;
        if (handle.Started && !WaitIsOver(handle)) return;
        Resumes++;
        handle.Started = true;
        handle.WaitKind = RoutineWaitKind.None;
        handle.WaitObject = null;

        while (handle.IsRunning)
        {
            var top = handle.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                onError(Describe(handle), e);
                handle.Stop();
                return;
            }
            if (!handle.IsRunning) return;
            if (!moved)
            {
                handle.Stack.Pop();
                (top as IDisposable)?.Dispose();
                if (handle.Stack.Count == 0)
                {
                    handle.Stop();
                    return;
                }
                continue;
            }
            if (!BeginWait(handle, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; returns true when it goes straight on (a nested routine).</summary>
    private bool BeginWait(RoutineHandle handle, object? yielded)
    {
        switch (yielded)
        {
            case IEnumerator nested:
                if (handle.Stack.Count >= MaxNesting)
                {
                    onError(Describe(handle), new InvalidOperationException($"Routines nested deeper than {MaxNesting}."));
                    handle.Stop();
                    return false;
                }
                handle.Stack.Push(nested);
                return true;
            case WaitSeconds wait:
                handle.WaitKind = RoutineWaitKind.ScaledTime;
                handle.WaitUntilTime = clock.Now + wait.Seconds;
                return false;
            case WaitOneFrame:
                handle.WaitKind = RoutineWaitKind.ScaledTime;
                handle.WaitUntilTime = clock.Now + clock.Delta;
                return false;
            case WaitSecondsUnscaled wait:
                handle.WaitKind = RoutineWaitKind.UnscaledTime;
                handle.WaitUntilTime = clock.UnscaledNow + wait.Seconds;
                return false;
            case IRoutineWait wait when !ReferenceEquals(wait, handle):
                handle.WaitKind = RoutineWaitKind.Object;
                handle.WaitObject = wait;
                return false;
            default:
                handle.WaitKind = RoutineWaitKind.Frame;
                return false;
        }
    }

    private bool WaitIsOver(RoutineHandle handle)
    {
        switch (handle.WaitKind)
        {
            case RoutineWaitKind.ScaledTime:
                return clock.Now + TimeSlack >= handle.WaitUntilTime;
            case RoutineWaitKind.UnscaledTime:
                return clock.UnscaledNow + TimeSlack >= handle.WaitUntilTime;
            case RoutineWaitKind.Object:
                try
                {
                    return handle.WaitObject is null || !handle.WaitObject.KeepWaiting;
                }
                catch (Exception e)
                {
                    onError(Describe(handle), e);
                    handle.Stop();
                    return false;
                }
            default:
                return true;
        }
    }

    private static string Describe(RoutineHandle handle) =>
        handle.Owner is null ? "a routine" : $"a routine of '{handle.Owner.Name}'";
}
