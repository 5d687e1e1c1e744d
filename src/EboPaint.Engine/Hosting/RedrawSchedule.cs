namespace EboPaint.Engine.Hosting;

/// <summary>Why a frame was drawn; none when it was skipped.</summary>
[Flags]
public enum RedrawReasons
{
    None = 0,

    /// <summary>Skipping is off: every frame draws.</summary>
    Always = 1 << 0,

    /// <summary>Nothing has been drawn yet.</summary>
    FirstFrame = 1 << 1,

    /// <summary>Pointer, wheel, keys, touches, focus or the window being uncovered.</summary>
    Input = 1 << 2,

    /// <summary>The drawing surface changed size since the last drawn frame.</summary>
    ScreenResized = 1 << 3,

    /// <summary>Work posted to the main thread ran this frame (a load finished, an answer arrived).</summary>
    MainThreadWork = 1 << 4,

    /// <summary>A routine went on from where it waited.</summary>
    Routines = 1 << 5,

    /// <summary>A tween moved (or ended) this frame.</summary>
    Tweens = 1 << 6,

    /// <summary>A node asked for this frame (an effect under way, a caret blink, a new scene, a picture to render).</summary>
    Requested = 1 << 7,

    /// <summary>The longest a still screen goes without drawing has passed.</summary>
    Safety = 1 << 8,
}

/// <summary>
/// Decides, once a frame after the updates, routines and tweens have run, whether the frame must be drawn. A screen
/// on which nothing moves is not drawn again: the frame keeps its updates, routines, fixed steps and pacing, and the
/// window keeps showing the last drawn picture. Anything that changes what the screen shows makes the frame draw:
/// input of any kind, a resize, main-thread work, a routine that resumed, a running tween, or a node's request
/// (<see cref="EngineHost.RequestRedraw"/>, for animation driven by time alone); and a safety redraw every
/// <see cref="SafetySeconds"/> bounds how stale anything missed can get.
/// </summary>
public sealed class RedrawSchedule
{
    private bool requested;
    private double requestedAt = double.PositiveInfinity;
    private double lastDrawnAt;
    private (int Width, int Height) drawnSize;

    /// <summary>When false (the default), every frame is drawn.</summary>
    public bool SkipUnchangedFrames { get; set; }

    /// <summary>The most real seconds a still screen goes undrawn.</summary>
    public double SafetySeconds { get; set; } = 1.0;

    /// <summary>Why the last frame was drawn; <see cref="RedrawReasons.None"/> when it was skipped.</summary>
    public RedrawReasons LastReasons { get; private set; }

    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }

    /// <summary>Draws the next frame (or this one, when asked before the drawing starts).</summary>
    public void Request() => requested = true;

    /// <summary>Draws the first frame that starts at or after real time <paramref name="unscaledTime"/> (the host clock's).</summary>
    public void RequestAt(double unscaledTime)
    {
        if (unscaledTime < requestedAt) requestedAt = unscaledTime;
    }

    /// <summary>Takes this frame's decision and, when it draws, starts the next frame's requests afresh.</summary>
    internal RedrawReasons Decide(in FrameActivity frame)
    {
        var reasons = RedrawReasons.None;
        if (!SkipUnchangedFrames) reasons |= RedrawReasons.Always;
        if (FramesDrawn == 0) reasons |= RedrawReasons.FirstFrame;
        if (frame.Input) reasons |= RedrawReasons.Input;
        if (frame.ScreenSize != drawnSize) reasons |= RedrawReasons.ScreenResized;
        if (frame.MainThreadWork) reasons |= RedrawReasons.MainThreadWork;
        if (frame.RoutinesResumed) reasons |= RedrawReasons.Routines;
        if (frame.TweensStepped) reasons |= RedrawReasons.Tweens;
        if (requested || frame.Now >= requestedAt) reasons |= RedrawReasons.Requested;
        if (frame.Now - lastDrawnAt >= SafetySeconds) reasons |= RedrawReasons.Safety;

        LastReasons = reasons;
        if (reasons == RedrawReasons.None)
        {
            FramesSkipped++;
            return reasons;
        }
        // Requests made while this frame draws are for the next one.
        requested = false;
        if (frame.Now >= requestedAt) requestedAt = double.PositiveInfinity;
        lastDrawnAt = frame.Now;
        drawnSize = frame.ScreenSize;
        FramesDrawn++;
        return reasons;
    }
}

/// <summary>What happened in a frame before its drawing, as far as the screen is concerned.</summary>
internal readonly record struct FrameActivity(
    double Now,
    (int Width, int Height) ScreenSize,
    bool Input,
    bool MainThreadWork,
    bool RoutinesResumed,
    bool TweensStepped);
