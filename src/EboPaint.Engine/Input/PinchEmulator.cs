using System.Numerics;

namespace EboPaint.Engine.Input;

/// <summary>
/// Makes wheel notches and trackpad pinch look like a two-finger pinch about the cursor: fingers
/// 1000 and 1001 start on either side of it, move apart (zoom in) or together (zoom out) over a few
/// frames until their distance has changed by the wanted scale, then lift. More wheel input while the
/// gesture runs extends it, so fast scrolling zooms smoothly.
/// </summary>
internal sealed class PinchEmulator
{
    public const int FingerA = 1000;
    public const int FingerB = 1001;

    /// <summary>Half the fingers' distance when a gesture starts, in pixels.</summary>
    private const float StartHalfDistance = 100f;
    private const float MinHalfDistance = 2f;
    private const float MaxHalfDistance = 20000f;
    private const int MoveFrames = 2;

    private readonly List<(int, Vector2)> fingers = new(2);
    private readonly FingerTracker tracker = new(emulated: true);
    private Vector2 center;
    private float half;
    private float targetHalf;
    private int movesLeft;
    private bool active;
    private bool beganThisFrame;

    /// <summary>Scale of the finger distance per wheel notch.</summary>
    public float ScalePerNotch { get; set; } = 1.1f;

    /// <summary>True while a pinch gesture is under way (including its last, lifting frame).</summary>
    public bool IsActive => active || tracker.Count > 0;

    public void Update(float wheelNotches, float pinchScale, Vector2 cursor, List<Touch> output)
    {
        var scale = MathF.Pow(ScalePerNotch, wheelNotches);
        if (float.IsFinite(pinchScale) && pinchScale > 0) scale *= pinchScale;
        if (!float.IsFinite(scale) || scale <= 0) scale = 1f;

        beganThisFrame = false;
        if (MathF.Abs(scale - 1f) > 1e-6f) Feed(scale, cursor);

        fingers.Clear();
        if (active)
        {
            if (!beganThisFrame && movesLeft > 0)
            {
                half += (targetHalf - half) / movesLeft;
                movesLeft--;
            }
            else if (!beganThisFrame)
            {
                active = false;
            }
        }
        if (active)
        {
            fingers.Add((FingerA, center - new Vector2(half, 0)));
            fingers.Add((FingerB, center + new Vector2(half, 0)));
        }
        tracker.Update(fingers, output);
    }

    private void Feed(float scale, Vector2 cursor)
    {
        if (!active)
        {
            active = true;
            beganThisFrame = true;
            center = cursor;
            half = StartHalfDistance;
            targetHalf = StartHalfDistance;
        }
        targetHalf = Math.Clamp(targetHalf * scale, MinHalfDistance, MaxHalfDistance);
        movesLeft = MoveFrames;
    }
}
