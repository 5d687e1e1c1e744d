using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;

namespace EboPaint.Engine.Tweens;

/// <summary>
/// One animated value as a function of absolute time: its value at any moment follows from the start
/// time, the duration and the easing, so it can be completed or killed at any point. Yield it from a
/// routine to wait until it ends.
/// </summary>
public sealed class Tween : IRoutineWait
{
    private readonly Action<float> apply;
    private readonly double createdScaled;
    private readonly double createdUnscaled;
    private Action<float>? onStep;
    private Action? onComplete;

    internal Tween(Action<float> apply, float duration, Ease ease, IFrameClock clock, Action<string, Exception> onError)
    {
        this.apply = apply;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        Ease = ease;
        Clock = clock;
        OnError = onError;
        createdScaled = clock.Now;
        createdUnscaled = clock.UnscaledNow;
    }

    public float Duration { get; }
    public Ease Ease { get; }
    public object? Id { get; private set; }
    public Node? Owner { get; private set; }
    public bool IsUnscaled { get; private set; }
    public float Delay { get; private set; }
    public bool IsActive { get; private set; } = true;

    private IFrameClock Clock { get; }
    private Action<string, Exception> OnError { get; }

    bool IRoutineWait.KeepWaiting => IsActive;

    /// <summary>Groups the tween under an id for <see cref="TweenManager.Kill"/> and <see cref="TweenManager.Complete"/>.</summary>
    public Tween SetId(object id)
    {
        Id = id;
        return this;
    }

    /// <summary>Ties the tween to a node: destroying the node kills the tween.</summary>
    public Tween SetOwner(Node owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Owner?.ForgetTween(this);
        Owner = owner;
        owner.TrackTween(this);
        return this;
    }

    /// <summary>Runs on real time, unaffected by the clock's time scale (pause menus, popups).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Waits this many seconds after creation before the value starts to move.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Called after each applied step with the eased progress (which the back curves take past 0..1).</summary>
    public Tween OnStep(Action<float> callback)
    {
        onStep += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it stands, without callbacks.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        IsActive = false;
        Owner?.ForgetTween(this);
    }

    /// <summary>Jumps to the end value at once and runs the step and completion callbacks.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        IsActive = false;
        Owner?.ForgetTween(this);
        if (ApplyEased(1f)) Invoke(onComplete);
    }

    /// <summary>Progress on 0..1 at the clock's current time (0 during the delay).</summary>
    public float Progress
    {
        get
        {
            var elapsed = (IsUnscaled ? Clock.UnscaledNow - createdUnscaled : Clock.Now - createdScaled) - Delay;
            if (elapsed <= 0) return Duration <= 0 && elapsed >= 0 ? 1f : 0f;
            return Duration <= 0 ? 1f : (float)Math.Min(1.0, elapsed / Duration);
        }
    }

    internal void Step()
    {
        if (!IsActive) return;
        var elapsed = (IsUnscaled ? Clock.UnscaledNow - createdUnscaled : Clock.Now - createdScaled) - Delay;
        if (elapsed < 0) return;
        if (Duration <= 0 || elapsed >= Duration)
        {
            Complete();
            return;
        }
        ApplyEased(Easing.Apply(Ease, (float)(elapsed / Duration)));
    }

    private bool ApplyEased(float eased)
    {
        try
        {
            apply(eased);
            onStep?.Invoke(eased);
            return true;
        }
        catch (Exception e)
        {
            OnError("a tween step", e);
            Kill();
            return false;
        }
    }

    private void Invoke(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            OnError("a tween completion", e);
        }
    }
}
