using System.Collections;
using EboPaint.Engine.Core;

namespace EboPaint.Engine.Routines;

/// <summary>
/// A running routine: the stack of iterators (the routine and the routines it is waiting on) and
/// what it waits for now. Yield a handle from another routine to wait until this one ends.
/// </summary>
public sealed class RoutineHandle : IRoutineWait
{
    internal RoutineHandle(IEnumerator routine, Node? owner)
    {
        Stack.Push(routine);
        Owner = owner;
    }

    public bool IsRunning { get; private set; } = true;

    public Node? Owner { get; }

    internal Stack<IEnumerator> Stack { get; } = new();
    internal RoutineRunner? Runner { get; set; }
    internal long LastStepFrame { get; set; } = -1;
    internal bool Started { get; set; }
    internal RoutineWaitKind WaitKind { get; set; }
    internal double WaitUntilTime { get; set; }
    internal IRoutineWait? WaitObject { get; set; }

    bool IRoutineWait.KeepWaiting => IsRunning;

    /// <summary>Stops the routine where it stands; it never resumes. Stopping twice does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        WaitObject = null;
        while (Stack.Count > 0)
        {
            if (Stack.Pop() is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    EngineLog.Error("disposing a stopped routine", e);
                }
            }
        }
        Owner?.ForgetRoutine(this);
    }
}

internal enum RoutineWaitKind
{
    None,
    Frame,
    ScaledTime,
    UnscaledTime,
    Object,
}
