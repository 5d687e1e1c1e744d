namespace EboPaint.Engine.Core;

/// <summary>The bookkeeping both clocks share: scaling, the delta clamp and the frame count.</summary>
public abstract class FrameClock : IFrameClock
{
    private float timeScale = 1f;

    public double Now { get; private set; }
    public double UnscaledNow { get; private set; }
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>
    /// The longest scaled step one frame may take. A hitch (a dragged window, a debugger pause) then
    /// moves game time by at most this much instead of making animations jump.
    /// </summary>
    public float MaxDelta { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public void Tick()
    {
        var raw = Math.Max(0.0, TakeElapsedSeconds());
        UnscaledDelta = (float)raw;
        UnscaledNow += raw;
        Delta = (float)Math.Min(raw, MaxDelta) * timeScale;
        Now += Delta;
        FrameCount++;
    }

    /// <summary>Real seconds since the previous call.</summary>
    protected abstract double TakeElapsedSeconds();
}
