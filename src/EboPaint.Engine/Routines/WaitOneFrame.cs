namespace EboPaint.Engine.Routines;

/// <summary>
/// Yielded by a routine: resume once as much scaled time has passed as the last frame took, and never
/// in the frame that yielded, so at least one frame is drawn in between. Unlike a bare null, a routine
/// after a slow frame waits about as long again, which gives the screen time to show the step.
/// </summary>
public sealed class WaitOneFrame
{
    public static readonly WaitOneFrame Instance = new();

    private WaitOneFrame() { }
}
