using System.Collections;
using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Input;
using EboPaint.Engine.UI;

namespace EboPaint.Widgets;

/// <summary>
/// Turns the touches over one screen area (the drawing) into gestures for a <see cref="TouchZoneDelegate"/>:
/// start of a pinch and pinch steps, start of a one-finger drag and drag steps, taps and holds.
/// <para>
/// Two sources feed it. Drag and pinch come from the engine's current touches, polled on the fixed-rate step:
/// on the desktop the left button is one finger and the wheel or a trackpad pinch arrives as the engine's
/// emulated two-finger pinch about the cursor. Taps, holds and whether a drag is under way come from the event
/// system's pointer down, pointer up, begin drag and end drag on the zone.
/// </para>
/// <para>
/// The fixed step runs zero, one or several times a frame while touches change once a frame, so the zone
/// measures movement from the positions it read at its previous poll (never the engine's per-frame deltas),
/// reads each frame's touches at most once, and reads a frame in which a finger lifts even when no fixed step
/// fell in it. A drag or a pinch thus adds up to the same movement at any frame rate.
/// </para>
/// </summary>
public sealed class TouchZoneController : UINode,
    IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IScrollHandler
{
    /// <summary>Smallest pinch step (fingers' distance change × 0.03) that counts as zooming.</summary>
    public const float MEANING_MAGNITUDE = 0.01f;

    /// <summary>Modulus of the quiet-step counter that ends a zoom.</summary>
    public const int TOTAL_FRAME_DELAY = 10;

    /// <summary>A tap moves less than this (squared pixels) between press and release.</summary>
    public const float TapMaxSquaredDistance = 200f;

    /// <summary>A tap lifts within this many seconds.</summary>
    public const double TapMaxSeconds = 0.5;

    /// <summary>A hold presses for longer than this many seconds.</summary>
    public const double HoldSeconds = 0.5;

    /// <summary>Pinch step per pixel of change in the fingers' distance.</summary>
    public const float PinchStepPerPixel = 0.03f;

    private const int LiftedPointer = -100;

    // Every recogniser of the main thread shares one serial, so only the latest press's hold can fire; a host
    // stepped on another thread (a test) keeps its own.
    [ThreadStatic] private static int? _requestTouchHoldID;

    private readonly Dictionary<int, Vector2> _polledPositions = new();
    private readonly List<Touch> _alreadyAccepted = new();
    private readonly List<Touch> _newlyAccepted = new();
    private long _polledFrame = -1;
    private bool _enableTouchListener = true;

    public TouchZoneController(string? name = null) : base(name ?? nameof(TouchZoneController))
    {
        RaycastTarget = true;
        touchZone = this;
    }

    /// <summary>Serial number of the latest pointer down on any touch zone.</summary>
    public static int requestTouchHoldID
    {
        get => _requestTouchHoldID ?? 1;
        private set => _requestTouchHoldID = value;
    }

    /// <summary>The area in which a touch must begin to count (the zone itself unless set).</summary>
    public UINode touchZone;

    /// <summary>Receiver of the gestures; without one, taps and holds go unreported and steps keep only their state.</summary>
    public TouchZoneDelegate? touchZoneDelegate;

    /// <summary>Gates the polling of drag and pinch; taps and holds are reported either way.</summary>
    public bool enableTouchListener
    {
        get => _enableTouchListener;
        set
        {
            // Fingers that moved while nobody listened must not arrive as one big step.
            if (value && !_enableTouchListener) _polledPositions.Clear();
            _enableTouchListener = value;
        }
    }

    /// <summary>The first and second accepted touches of the latest step.</summary>
    public Touch touch0 { get; private set; }
    public Touch touch1 { get; private set; }

    /// <summary>The fingers known to the recogniser.</summary>
    public List<TouchInfo> listActiveTouch { get; private set; } = new();

    public bool startDrag { get; private set; }
    public bool startZoom { get; private set; }
    public int frameDelayProgress { get; private set; }

    /// <summary>When the current drag started (seconds of the host's real-time clock).</summary>
    public double startTime { get; private set; }

    public Vector2 originPosition { get; private set; }
    public Vector2 dragPosition { get; private set; }

    /// <summary>True between the event system's begin drag and end drag on the zone.</summary>
    public bool dragEnable { get; private set; }

    /// <summary>Pointer of the latest pointer down; -100 once it has been lifted.</summary>
    public int cachePointerID { get; private set; } = -1;

    public double cacheClickTime { get; private set; }
    public Vector2 clickPosition { get; private set; }

    /// <summary>True while the two fingers of the pinch are the engine's emulation of the wheel or a trackpad pinch.</summary>
    public bool IsEmulatedPinch => touch0.IsEmulated && touch1.IsEmulated;

    /// <summary>The factor the fingers' distance changed by in the latest pinch step (1 before any).</summary>
    public float PinchRatio { get; private set; } = 1f;

    public void SetTouchEnable(bool enable) => enableTouchListener = enable;

    public void SetTouchZoneDelegate(TouchZoneDelegate? touchZoneDelegate) => this.touchZoneDelegate = touchZoneDelegate;

    public void OnPointerDown(PointerEventData e)
    {
        cachePointerID = e.PointerId;
        cacheClickTime = Now;
        clickPosition = e.Position;
        requestTouchHoldID++;
        StartRoutine(AsyncCheckTouchHold(TouchHoldParam.Create(cachePointerID, cacheClickTime, clickPosition, requestTouchHoldID)));
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == cachePointerID && touchZoneDelegate is { } receiver
            && Vector2.DistanceSquared(e.Position, clickPosition) < TapMaxSquaredDistance
            && Now - cacheClickTime < TapMaxSeconds)
        {
            receiver.OnClicked(ToVector3(e.Position));
        }
        cachePointerID = LiftedPointer;
    }

    public void OnBeginDrag(PointerEventData e) => dragEnable = true;

    public void OnEndDrag(PointerEventData e) => dragEnable = false;

    public void OnDrag(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e) { }

    public void OnScroll(PointerEventData e) { }

    protected override void FixedUpdate()
    {
        if (!enableTouchListener || Host is not { } host || host.Clock.FrameCount == _polledFrame) return;
        Poll(host.Input);
    }

    protected override void Update()
    {
        if (!enableTouchListener || Host is not { } host || host.Clock.FrameCount == _polledFrame) return;
        // Read the last positions of a finger that lifts this frame, so a gesture ends where the fingers left.
        foreach (var touch in host.Input.Touches)
            if (!touch.IsDown && FindInfo(listActiveTouch, touch.FingerId) is { accepted: true })
            {
                Poll(host.Input);
                return;
            }
    }

    protected override void OnDestroy() => requestTouchHoldID++;

    /// <summary>Reports a hold once the press has stayed down, undragged and unsuperseded, for more than half a second.</summary>
    private IEnumerator AsyncCheckTouchHold(TouchHoldParam param)
    {
        yield return null;
        while (param.requestKey == requestTouchHoldID && param.touchID == cachePointerID && !dragEnable)
        {
            if (Now - param.startHold > HoldSeconds)
            {
                touchZoneDelegate?.OnHold(ToVector3(param.startPosition));
                yield break;
            }
            yield return null;
        }
    }

    private void Poll(InputSystem input)
    {
        _polledFrame = Host?.Clock.FrameCount ?? -1;
        int accepted = ValidateTouches(input);
        if (accepted == 0)
        {
            startDrag = false;
            startZoom = false;
        }
        else if (accepted == 1)
        {
            startZoom = false;
            StepDrag();
        }
        else if (accepted == 2)
        {
            startDrag = false;
            StepPinch();
        }
        RememberPositions(input);
    }

    /// <summary>Brings <see cref="listActiveTouch"/> up to date with the engine's touches; gives the number accepted.</summary>
    private int ValidateTouches(InputSystem input)
    {
        var known = listActiveTouch;
        var next = new List<TouchInfo>();
        _alreadyAccepted.Clear();
        _newlyAccepted.Clear();
        foreach (var touch in input.Touches)
        {
            var info = FindInfo(known, touch.FingerId);
            if (info is null)
            {
                info = new TouchInfo { touchID = touch.FingerId, startPosition = touch.Position, accepted = Accepts(touch, input) };
                next.Add(info);
                if (info.accepted) _newlyAccepted.Add(touch);
            }
            else if (info.accepted)
            {
                _alreadyAccepted.Add(touch);
            }
        }
        foreach (var info in known)
            if (input.FindTouch(info.touchID) is not null) next.Add(info);

        _alreadyAccepted.AddRange(_newlyAccepted);
        if (_alreadyAccepted.Count > 0) touch0 = _alreadyAccepted[0];
        if (_alreadyAccepted.Count > 1) touch1 = _alreadyAccepted[1];
        listActiveTouch = next;

        int count = 0;
        foreach (var info in next)
            if (info.accepted) count++;
        return count;
    }

    private void StepDrag()
    {
        // The event system ends a drag as the finger lifts, before this step reads where it lifted.
        bool lifting = startDrag && !touch0.IsDown;
        if (!dragEnable && !lifting) return;
        var position = touch0.Position;
        if (startDrag)
        {
            touchZoneDelegate?.OnDrag(ToVector3(position));
            dragPosition = position;
            return;
        }
        startDrag = true;
        startTime = Now;
        originPosition = position;
        touchZoneDelegate?.OnStartDrag(ToVector3(position));
    }

    private void StepPinch()
    {
        Vector2 p0 = touch0.Position, p1 = touch1.Position;
        Vector2 before0 = _polledPositions.GetValueOrDefault(touch0.FingerId, p0);
        Vector2 before1 = _polledPositions.GetValueOrDefault(touch1.FingerId, p1);
        float distance = Vector2.Distance(p0, p1);
        float previous = Vector2.Distance(before0, before1);
        float step = (distance - previous) * PinchStepPerPixel;
        if (MathF.Abs(step) > MEANING_MAGNITUDE)
        {
            PinchRatio = previous > 0 ? distance / previous : 1f;
            var center = ToVector3((p0 + p1) / 2);
            if (startZoom)
            {
                touchZoneDelegate?.OnZoomChanged(center, step);
            }
            else
            {
                startZoom = true;
                touchZoneDelegate?.OnStartZoom(center);
            }
        }
        else if (startZoom)
        {
            frameDelayProgress = (frameDelayProgress + 1) % TOTAL_FRAME_DELAY;
            if (frameDelayProgress == 0) startZoom = false;
        }
    }

    private void RememberPositions(InputSystem input)
    {
        _polledPositions.Clear();
        foreach (var touch in input.Touches)
            if (touch.IsDown) _polledPositions[touch.FingerId] = touch.Position;
    }

    /// <summary>
    /// A finger counts when it comes down inside the zone (left and bottom edges included, right and top excluded)
    /// where no other interface lies over it. The emulated pinch's fingers count by the point they pinch about.
    /// </summary>
    private bool Accepts(Touch touch, InputSystem input)
    {
        var point = touch.IsEmulated && input.EmulatedPinchCenter is { } center ? center : touch.Position;
        var rect = touchZone.ScreenRect;
        bool inside = point.X >= rect.Left && point.X < rect.Right && point.Y > rect.Top && point.Y <= rect.Bottom;
        return inside && IsOwnPoint(point);
    }

    private bool IsOwnPoint(Vector2 point)
    {
        if (Host?.EventSystem.Raycast(point) is not { } hit) return true;
        for (Node? n = hit; n is not null; n = n.Parent)
            if (ReferenceEquals(n, this) || ReferenceEquals(n, touchZone)) return true;
        return false;
    }

    private static TouchInfo? FindInfo(List<TouchInfo> infos, int fingerId)
    {
        foreach (var info in infos)
            if (info.touchID == fingerId) return info;
        return null;
    }

    private double Now => Host?.Clock.UnscaledNow ?? 0;

    private static Vector3 ToVector3(Vector2 position) => new(position.X, position.Y, 0);
}
