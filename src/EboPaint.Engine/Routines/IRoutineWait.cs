namespace EboPaint.Engine.Routines;

/// <summary>
/// Something a routine can yield to wait on; the routine resumes on the first routine step, at least a
/// frame later, at which <see cref="KeepWaiting"/> is false.
/// </summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
