using System.Numerics;

namespace EboPaint.Engine.Input;

/// <summary>
/// This frame's pointer, touches and keys, built from the backend's raw input. On the desktop the left
/// mouse button is finger 0; the wheel and trackpad pinch become a two-finger pinch about the cursor
/// (two touches marked <see cref="Touch.IsEmulated"/>); real touch points, where the platform reports them,
/// pass through under their own ids and take over from the mouse while any are down.
/// </summary>
public sealed class InputSystem
{
    public const int MouseFingerId = 0;

    private readonly List<Touch> touches = new();
    private readonly List<int> typedChars = new();
    private readonly HashSet<Key> keysPressed = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly List<(int, Vector2)> mouseFinger = new(1);
    private readonly FingerTracker mouseTracker = new();
    private readonly FingerTracker touchTracker = new();
    private readonly PinchEmulator pinch = new();
    private bool pointerWasDown;

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    /// <summary>The mouse cursor, or the first real touch while one is down.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of <see cref="PointerPosition"/> since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerDown { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool RightButtonDown { get; private set; }

    /// <summary>Wheel notches this frame (positive = away from the user).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Sideways wheel or trackpad notches this frame (positive = towards the left); they scroll, never zoom.</summary>
    public float WheelDeltaX { get; private set; }

    /// <summary>Trackpad pinch scale this frame (1 = none).</summary>
    public float PinchScale { get; private set; } = 1f;

    public IReadOnlyList<int> TypedChars => typedChars;

    /// <summary>True while nobody is looking at the app: its window is minimised or another window has the focus.</summary>
    public bool AppPaused { get; private set; }

    /// <summary>
    /// True when this frame had input of any kind: the pointer moved, a button, key or finger was down or let go, the
    /// wheel or a pinch moved (an emulated pinch until it ends), text was typed, the focus changed or the window was
    /// uncovered.
    /// </summary>
    public bool HadActivity { get; private set; }

    /// <summary>Scale of the emulated pinch per wheel notch.</summary>
    public float PinchScalePerNotch
    {
        get => pinch.ScalePerNotch;
        set => pinch.ScalePerNotch = value > 0 && float.IsFinite(value) ? value : 1.1f;
    }

    /// <summary>True while an emulated pinch gesture is under way.</summary>
    public bool IsEmulatingPinch => pinch.IsActive;

    /// <summary>The point the emulated pinch zooms about (the cursor when it began), while one is under way.</summary>
    public Vector2? EmulatedPinchCenter => pinch.IsActive ? pinch.Center : null;

    /// <summary>
    /// How far (pixels) the emulated pinch's fingers open before they glide: the first meaningful step of a
    /// wheel zoom, small enough that a recogniser which only starts a zoom with it loses nothing you would see.
    /// </summary>
    public static float EmulatedPinchOpening => PinchEmulator.OpeningDistance;

    public bool IsKeyPressed(Key key) => keysPressed.Contains(key);

    public bool IsKeyDown(Key key) => keysDown.Contains(key) || keysPressed.Contains(key);

    /// <summary>The touch with this finger id this frame, if there is one.</summary>
    public Touch? FindTouch(int fingerId)
    {
        foreach (var touch in touches)
            if (touch.FingerId == fingerId) return touch;
        return null;
    }

    /// <summary>A fixed step has run with this frame's touches: the emulated pinch may move on.</summary>
    internal void NoteFixedStep() => pinch.NoteFixedStep();

    /// <summary>Turns the backend's raw input into this frame's touches and pointer; <paramref name="dt"/> is the frame's real time.</summary>
    internal void Process(RawInput raw, float dt)
    {
        bool wasPaused = AppPaused, rightWasDown = RightButtonDown;
        touches.Clear();
        var touchActive = raw.TouchPoints.Count > 0 || touchTracker.Count > 0;

        if (touchActive)
        {
            mouseTracker.EndAll(touches, TouchPhase.Canceled);
            touchTracker.Update(raw.TouchPoints, touches);
        }
        else
        {
            mouseFinger.Clear();
            if (raw.LeftButtonDown) mouseFinger.Add((MouseFingerId, raw.MousePosition));
            // A release lands where the cursor is now, even when it moved in the same frame.
            else mouseTracker.End(MouseFingerId, raw.MousePosition, touches);
            mouseTracker.Update(mouseFinger, touches);
        }
        pinch.Update(raw.WheelDelta, raw.PinchScale, raw.MousePosition, dt, touches);

        var position = raw.TouchPoints.Count > 0 ? raw.TouchPoints[0].Position : raw.MousePosition;
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        PointerDown = raw.TouchPoints.Count > 0 || raw.LeftButtonDown;
        PointerPressedThisFrame = PointerDown && !pointerWasDown;
        PointerReleasedThisFrame = !PointerDown && pointerWasDown;
        pointerWasDown = PointerDown;
        RightButtonDown = raw.RightButtonDown;

        WheelDelta = float.IsFinite(raw.WheelDelta) ? raw.WheelDelta : 0f;
        WheelDeltaX = float.IsFinite(raw.WheelDeltaX) ? raw.WheelDeltaX : 0f;
        PinchScale = float.IsFinite(raw.PinchScale) && raw.PinchScale > 0 ? raw.PinchScale : 1f;

        AppPaused = raw.WindowMinimized || !raw.WindowFocused;

        typedChars.Clear();
        typedChars.AddRange(raw.TypedChars);
        keysPressed.Clear();
        keysPressed.UnionWith(raw.KeysPressed);
        keysDown.Clear();
        keysDown.UnionWith(raw.KeysDown);

        HadActivity = PointerDelta != Vector2.Zero || PointerDown || PointerReleasedThisFrame || RightButtonDown || rightWasDown
            || touches.Count > 0 || pinch.IsActive || WheelDelta != 0 || WheelDeltaX != 0 || PinchScale != 1f
            || typedChars.Count > 0 || keysPressed.Count > 0 || keysDown.Count > 0 || AppPaused != wasPaused || raw.WindowExposed;
    }
}
