using System.Numerics;

namespace EboPaint.Engine.Input;

/// <summary>
/// Makes wheel notches and trackpad pinch look like a two-finger pinch about the cursor. A gesture puts two
/// fingers down on either side of the cursor, opens them by <see cref="OpeningDistance"/>, glides them apart
/// (zoom in) or together (zoom out) until their distance has changed by the wanted scale, and lifts them.
/// More wheel input while the gesture runs extends it, so fast scrolling zooms smoothly.
/// <para>
/// Gesture recognisers poll touches on the fixed-rate step, which runs zero, one or several times a frame. So
/// that every rate sees the same gesture, the fingers stay still where they came down, after the opening move
/// and at the end, until a fixed step has run with them there (or a short time has passed, should no fixed
/// step run). Between two fixed steps the fingers' distance changes by <see cref="OpeningDistance"/> or more, or
/// not at all, so a recogniser that ignores smaller steps as noise misses none of the glide; and one that takes
/// its first meaningful step only as the start of a zoom spends it on the opening move. Each gesture has
/// fingers of its own ids, so the next one never reads as the previous one's fingers jumping back.
/// </para>
/// </summary>
internal sealed class PinchEmulator
{
    /// <summary>The distance (pixels) the fingers open by before they glide: a small move that still counts as zooming.</summary>
    public const float OpeningDistance = 0.5f;

    /// <summary>Ids of the first gesture's fingers; later gestures take the next pairs.</summary>
    public const int FirstFingerId = 1000;

    /// <summary>Half the fingers' distance when a gesture starts, in pixels.</summary>
    private const float StartHalfDistance = 100f;
    private const float MinHalfDistance = 2f;
    private const float MaxHalfDistance = 20000f;
    private const float GlideSeconds = 0.06f;
    private const float LongestStill = 0.1f;
    private const int IdPairs = 1000;

    private enum Stage { Idle, Down, Opened, Gliding, Settled }

    private readonly List<(int, Vector2)> fingers = new(2);
    private readonly FingerTracker tracker = new(emulated: true);
    private Stage stage;
    private Vector2 center;
    private float half;
    private float halfSeen;
    private float targetHalf;
    private float glideFrom;
    private float glideTime;
    private float stillTime;
    private bool seenByFixedStep;
    private int gesture;
    private int fingerA;

    /// <summary>Scale of the finger distance per wheel notch.</summary>
    public float ScalePerNotch { get; set; } = 1.1f;

    /// <summary>True while a pinch gesture is under way (including its last, lifting frame).</summary>
    public bool IsActive => stage != Stage.Idle || tracker.Count > 0;

    /// <summary>The point the current gesture pinches about (the cursor when it began).</summary>
    public Vector2 Center => center;

    /// <summary>A fixed step has run since the fingers last moved.</summary>
    public void NoteFixedStep()
    {
        seenByFixedStep = true;
        halfSeen = half;
    }

    public void Update(float wheelNotches, float pinchScale, Vector2 cursor, float dt, List<Touch> output)
    {
        var scale = MathF.Pow(ScalePerNotch, wheelNotches);
        if (float.IsFinite(pinchScale) && pinchScale > 0) scale *= pinchScale;
        if (!float.IsFinite(scale) || scale <= 0) scale = 1f;
        bool fed = MathF.Abs(scale - 1f) > 1e-6f;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;

        bool seen = stage != Stage.Idle && (seenByFixedStep || stillTime >= LongestStill);
        bool lift = stage == Stage.Settled && seen;
        if (fed) Aim(stage == Stage.Idle || lift ? StartHalfDistance : targetHalf, scale);
        switch (stage)
        {
            case Stage.Idle when fed:
                Begin(cursor);
                break;
            case Stage.Down when seen:
                half += MathF.Sign(targetHalf - half) * MathF.Min(OpeningDistance / 2, MathF.Abs(targetHalf - half));
                Enter(Stage.Opened);
                break;
            case Stage.Opened when seen:
                Glide(dt);
                break;
            case Stage.Gliding:
                if (fed) RestartGlide();
                Glide(dt);
                break;
            case Stage.Settled when fed && !seen:
                RestartGlide();
                Glide(dt);
                break;
            case Stage.Settled when seen:
                // The end position has been read: lift. Input that came meanwhile starts the next gesture.
                stage = Stage.Idle;
                if (fed) Begin(cursor);
                break;
        }
        stillTime += dt;

        fingers.Clear();
        if (stage != Stage.Idle)
        {
            fingers.Add((fingerA, center - new Vector2(half, 0)));
            fingers.Add((fingerA + 1, center + new Vector2(half, 0)));
        }
        tracker.Update(fingers, output);
    }

    private void Aim(float from, float scale) =>
        targetHalf = Math.Clamp(from * scale, MinHalfDistance, MaxHalfDistance);

    private void Begin(Vector2 cursor)
    {
        fingerA = FirstFingerId + 2 * (gesture++ % IdPairs);
        center = cursor;
        half = halfSeen = StartHalfDistance;
        Enter(Stage.Down);
    }

    private void RestartGlide()
    {
        glideFrom = half;
        glideTime = 0;
        stage = Stage.Gliding;
    }

    private void Glide(float dt)
    {
        if (stage != Stage.Gliding) RestartGlide();
        glideTime += dt;
        float t = GlideSeconds > 0 ? Math.Clamp(glideTime / GlideSeconds, 0, 1) : 1;
        // Ease out: quick to answer the notch, gentle as it arrives.
        float eased = 1 - (1 - t) * (1 - t);
        float next = glideFrom + (targetHalf - glideFrom) * eased;
        // Never leave a last crumb to move, nor move by a crumb since the fixed step last looked.
        const float crumb = OpeningDistance / 2;
        if (MathF.Abs(targetHalf - next) < crumb) next = targetHalf;
        else if (MathF.Abs(next - halfSeen) < crumb) next = halfSeen;
        half = next;
        if (half == targetHalf) Enter(Stage.Settled);
    }

    private void Enter(Stage next)
    {
        stage = next;
        stillTime = 0;
        seenByFixedStep = false;
    }
}
