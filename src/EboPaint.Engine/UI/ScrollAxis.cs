namespace EboPaint.Engine.UI;

/// <summary>
/// The motion of a scroll view along one axis, in content units from the start (0) to
/// <see cref="Max"/>. It keeps a target and a current offset; every frame the current offset decays
/// towards the target exponentially with a time constant, which is exact at any frame rate. A fling
/// places the target one time constant of the release velocity ahead, so the content leaves the
/// finger at that velocity and slows down smoothly. Past either end the offset is elastic: a drag
/// stretches it up to <see cref="OverscrollCap"/>, a fling overshoots by a capped amount, and
/// once the content comes to rest outside it springs back.
/// </summary>
public sealed class ScrollAxis
{
    private const float RestEpsilon = 0.01f;
    private const float ArriveEpsilon = 0.5f;
    // The decay's tail is invisible; ending it there lets the view report rest in good time.
    private const float SnapDistance = 0.25f;

    private float _decayTime;
    private bool _dragging;
    private float _dragOrigin;
    private float _dragDelta;
    private float _lastSample;
    private float _averageVelocity;

    public float Current { get; private set; }
    public float Target { get; private set; }

    /// <summary>Change of <see cref="Current"/> per second over the last frame.</summary>
    public float Velocity { get; private set; }

    /// <summary>Largest offset (content length minus viewport length, at least 0).</summary>
    public float Max { get; private set; }

    public bool Elastic { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>Furthest the content stretches past an end, in content units.</summary>
    public float OverscrollCap { get; set; } = 120f;

    /// <summary>Time constant of a fling's slow-down (seconds): it travels its release velocity times this.</summary>
    public float FlingTime { get; set; } = 0.35f;

    /// <summary>Time constant of the spring back from past an end.</summary>
    public float ReturnTime { get; set; } = 0.09f;

    /// <summary>Time constant of the slow-down when a fling runs past an end.</summary>
    public float BrakeTime { get; set; } = 0.06f;

    /// <summary>Time constant of wheel steps and animated scrolls.</summary>
    public float SmoothTime { get; set; } = 0.08f;

    /// <summary>Time window of the release velocity average.</summary>
    public float VelocityWindow { get; set; } = 0.05f;

    /// <summary>Release speeds below this (content units per second) do not fling: the finger had come to rest.</summary>
    public float MinFlingSpeed { get; set; } = 40f;

    public bool IsDragging => _dragging;

    public bool IsMoving => _dragging || MathF.Abs(Current - Target) > RestEpsilon || IsOutOfBounds(Current);

    public void SetMax(float max) => Max = MathF.Max(0, max);

    /// <summary>Jumps to an offset at once and stops all motion.</summary>
    public void JumpTo(float offset)
    {
        Current = Target = offset;
        Velocity = _averageVelocity = 0;
        _dragging = false;
    }

    /// <summary>Stops where the content is now, pulled back inside the ends if it was past one.</summary>
    public void Stop()
    {
        _dragging = false;
        _averageVelocity = 0;
        Velocity = 0;
        Target = Current;
        if (IsOutOfBounds(Current))
        {
            Target = Clamp(Current);
            _decayTime = ReturnTime;
        }
    }

    public void ScrollTo(float offset, bool animated)
    {
        if (!animated)
        {
            JumpTo(offset);
            return;
        }
        _dragging = false;
        Target = offset;
        _decayTime = SmoothTime;
    }

    /// <summary>Sets the content moving as a released fling of <paramref name="velocity"/> (content units per second) would.</summary>
    public void Fling(float velocity)
    {
        _dragging = false;
        _averageVelocity = 0;
        float fling = Current + velocity * FlingTime;
        Target = Elastic ? Math.Clamp(fling, -OverscrollCap, Max + OverscrollCap) : Clamp(fling);
        _decayTime = FlingTime;
    }

    /// <summary>A wheel step: moves the target, never past the ends.</summary>
    public void ScrollBy(float amount)
    {
        if (_dragging || amount == 0) return;
        float from = IsOutOfBounds(Target) ? Clamp(Current) : Target;
        Target = Clamp(from + amount);
        _decayTime = SmoothTime;
    }

    public void BeginDrag()
    {
        _dragging = true;
        _dragOrigin = Current;
        _dragDelta = 0;
        _lastSample = Current;
        _averageVelocity = 0;
    }

    /// <summary>Moves by the finger's movement since the drag began, in content units.</summary>
    public void DragTo(float totalDelta)
    {
        if (!_dragging) return;
        _dragDelta = totalDelta;
        Current = Target = Stretch(_dragOrigin + _dragDelta);
    }

    public void EndDrag()
    {
        if (!_dragging) return;
        _dragging = false;
        if (IsOutOfBounds(Current) || !Inertia || MathF.Abs(_averageVelocity) < MinFlingSpeed)
        {
            Target = Clamp(Current);
            _decayTime = ReturnTime;
            _averageVelocity = 0;
            return;
        }
        float fling = Current + _averageVelocity * FlingTime;
        Target = Elastic ? Math.Clamp(fling, -OverscrollCap, Max + OverscrollCap) : Clamp(fling);
        _decayTime = FlingTime;
        _averageVelocity = 0;
    }

    public void Update(float dt)
    {
        if (dt <= 0) return;
        float previous = Current;
        if (_dragging)
        {
            float sample = (Current - _lastSample) / dt;
            _lastSample = Current;
            _averageVelocity += (sample - _averageVelocity) * (1 - MathF.Exp(-dt / VelocityWindow));
            Velocity = sample;
            return;
        }

        if (MathF.Abs(Current - Target) <= SnapDistance)
            Current = Target;
        else
            Current = Target + (Current - Target) * MathF.Exp(-dt / MathF.Max(_decayTime, 1e-4f));
        Velocity = (Current - previous) / dt;

        if (Elastic && !IsOutOfBounds(previous) && IsOutOfBounds(Current))
            BrakeIntoOverscroll();
        else if (IsOutOfBounds(Current) && (MathF.Abs(Target - Current) <= ArriveEpsilon || !IsOutOfBounds(Target)))
        {
            Target = Clamp(Target);
            _decayTime = ReturnTime;
        }
    }

    /// <summary>
    /// The content just ran past an end: aim at an overshoot proportional to its speed (capped), reached
    /// at that same speed, so it slows into the stretch without a jolt and then springs back.
    /// </summary>
    private void BrakeIntoOverscroll()
    {
        float bound = Current < 0 ? 0 : Max;
        float direction = MathF.Sign(Current - bound);
        float cap = OverscrollCap * 0.5f;
        if (Velocity * direction <= 0 || cap <= 0)
        {
            Target = bound;
            _decayTime = ReturnTime;
            return;
        }
        float excess = MathF.Abs(Current - bound) + MathF.Abs(Velocity) * BrakeTime;
        Target = bound + direction * cap * (1 - MathF.Exp(-excess / cap));
        _decayTime = BrakeTime;
    }

    private bool IsOutOfBounds(float offset) => offset < -RestEpsilon || offset > Max + RestEpsilon;

    private float Clamp(float offset) => Math.Clamp(offset, 0, Max);

    /// <summary>Elastic stretch of an offset past an end: follows the finger at first, never beyond the cap.</summary>
    private float Stretch(float raw)
    {
        if (!Elastic) return Clamp(raw);
        if (raw < 0) return -Rubber(-raw);
        if (raw > Max) return Max + Rubber(raw - Max);
        return raw;
    }

    private float Rubber(float excess) => OverscrollCap <= 0 ? 0 : OverscrollCap * (1 - MathF.Exp(-excess / OverscrollCap));
}
