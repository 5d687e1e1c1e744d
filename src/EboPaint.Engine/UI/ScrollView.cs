using System.Numerics;
using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.UI;

/// <summary>
/// A clipped viewport over a larger <see cref="Content"/> that the player drags, flings and wheels
/// through, vertically, horizontally or both. The motion feels physical on every frame rate (see
/// <see cref="ScrollAxis"/>): the content follows the finger, carries on after a fling and slows
/// down, stretches past its ends and springs back. A press on moving content stops it without
/// clicking what lies under the finger. The offset is measured from the content's start: 0 shows
/// its top-left corner, larger values show content further down or right.
/// </summary>
public class ScrollView : UINode, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Speed (reference units per second) above which a press counts as catching moving content.</summary>
    private const float CatchSpeed = 60f;
    private const float ScrollbarFadeDelay = 0.6f;
    private const float ScrollbarFadeTime = 0.25f;

    private readonly ScrollAxis _x = new();
    private readonly ScrollAxis _y = new();
    private Vector2 _dragStart;
    private bool _dragging;
    private Vector2 _lastReported;
    private float _idleTime = float.PositiveInfinity;

    public ScrollView(string? name = null) : base(name)
    {
        RaycastTarget = true;
        ClipChildren = true;
        Content = AddChild(new UINode("Content"));
        Content.AnchorMin = Content.AnchorMax = Content.Pivot = Vector2.Zero;
        Content.SizeDelta = Vector2.Zero;
    }

    /// <summary>The scrolled node: put the items here and set its size (<see cref="ContentSize"/>).</summary>
    public UINode Content { get; }

    public Vector2 ContentSize
    {
        get => Content.Size;
        set => Content.Size = value;
    }

    /// <summary>Keeps the content exactly as wide as the viewport (a vertical list).</summary>
    public bool ContentFillsWidth { get; set; }

    /// <summary>Keeps the content exactly as tall as the viewport (a horizontal strip).</summary>
    public bool ContentFillsHeight { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>When false the player cannot move the content (code still can).</summary>
    public bool Interactable { get; set; } = true;

    public bool Elastic
    {
        get => _y.Elastic;
        set => _x.Elastic = _y.Elastic = value;
    }

    public bool Inertia
    {
        get => _y.Inertia;
        set => _x.Inertia = _y.Inertia = value;
    }

    /// <summary>Time constant of a fling's slow-down in seconds: a fling travels about its release speed times this.</summary>
    public float FlingTime
    {
        get => _y.FlingTime;
        set => _x.FlingTime = _y.FlingTime = value;
    }

    /// <summary>Furthest the content stretches past an end, in reference units.</summary>
    public float OverscrollCap
    {
        get => _y.OverscrollCap;
        set => _x.OverscrollCap = _y.OverscrollCap = value;
    }

    /// <summary>Reference units per wheel notch.</summary>
    public float WheelStep { get; set; } = 100f;

    /// <summary>
    /// The plain wheel scrolls this view sideways, as Shift with the wheel does (a strip of cards that lives alone,
    /// such as a palette); off by default, so a strip inside a page leaves the page its wheel.
    /// </summary>
    public bool WheelScrollsSideways { get; set; }

    public bool ShowScrollbar { get; set; } = true;
    public Color ScrollbarColor { get; set; } = new(0, 0, 0, 0.3f);

    /// <summary>Scroll bar thickness in reference units.</summary>
    public float ScrollbarWidth { get; set; } = 6f;

    /// <summary>Raised once per frame in which the offset changed.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Distance scrolled from the content's start, in reference units (negative or past the end while stretched).</summary>
    public Vector2 Offset => new(_x.Current, _y.Current);

    /// <summary>The largest offset on each axis (content size minus viewport size, at least 0).</summary>
    public Vector2 MaxOffset
    {
        get
        {
            UpdateBounds();
            return new Vector2(_x.Max, _y.Max);
        }
    }

    /// <summary>Rate of change of <see cref="Offset"/> in reference units per second.</summary>
    public Vector2 Velocity => new(_x.Velocity, _y.Velocity);

    public bool IsDragging => _dragging;

    public bool IsMoving => _x.IsMoving || _y.IsMoving;

    /// <summary>The offset as a fraction of <see cref="MaxOffset"/> (0 at the start, 1 at the end; 0 when nothing scrolls).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxOffset;
            return new Vector2(max.X > 0 ? _x.Current / max.X : 0, max.Y > 0 ? _y.Current / max.Y : 0);
        }
        set
        {
            var max = MaxOffset;
            ScrollTo(new Vector2(value.X * max.X, value.Y * max.Y));
        }
    }

    /// <summary>Moves to an offset (clamped to the ends), at once or with a short glide.</summary>
    public void ScrollTo(Vector2 offset, bool animated = false)
    {
        var max = MaxOffset;
        _x.ScrollTo(Math.Clamp(offset.X, 0, max.X), animated);
        _y.ScrollTo(Math.Clamp(offset.Y, 0, max.Y), animated);
        _dragging = false;
        ApplyOffset();
    }

    /// <summary>Scrolls the least distance that shows a rectangle of the content (content coordinates), with margins.</summary>
    public void ScrollIntoView(RectF contentRect, bool animated = true, float margin = 0f)
    {
        var view = LocalRect.Size;
        var offset = Offset;
        offset.X = Reveal(offset.X, contentRect.Left - margin, contentRect.Right + margin, view.X);
        offset.Y = Reveal(offset.Y, contentRect.Top - margin, contentRect.Bottom + margin, view.Y);
        ScrollTo(offset, animated);
    }

    /// <summary>Sets the content moving as if a drag had been released at <paramref name="velocity"/> (reference units per second of offset).</summary>
    public void Fling(Vector2 velocity)
    {
        UpdateBounds();
        _dragging = false;
        if (Horizontal) _x.Fling(velocity.X);
        if (Vertical) _y.Fling(velocity.Y);
        _idleTime = 0;
    }

    /// <summary>Stops any fling, glide or drag where the content is now.</summary>
    public void StopMovement()
    {
        _dragging = false;
        _x.Stop();
        _y.Stop();
    }

    public void OnInitializeDrag(PointerEventData e)
    {
        if (!CanInteract()) return;
        bool moving = MathF.Abs(_x.Velocity) > CatchSpeed || MathF.Abs(_y.Velocity) > CatchSpeed;
        bool stretched = IsOutOfBounds();
        if (!moving && !stretched) return;
        if (moving) e.CancelClick();
        _x.Stop();
        _y.Stop();
        if (stretched)
        {
            _x.ScrollTo(_x.Target, animated: true);
            _y.ScrollTo(_y.Target, animated: true);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        var travel = e.Position - e.PressPosition;
        bool alongX = MathF.Abs(travel.X) >= MathF.Abs(travel.Y);
        bool canX = Horizontal && _x.Max > 0 || Horizontal && !Vertical;
        bool canY = Vertical && _y.Max > 0 || Vertical && !Horizontal;
        if (!CanInteract() || (!Vertical && !alongX) || (!Horizontal && alongX) || (!canX && !canY))
        {
            e.PassDragToParent();
            return;
        }
        UpdateBounds();
        _dragging = true;
        // Measure from where the press crossed the drag threshold, so the distance lost to the threshold
        // is the same at any frame rate and the content then moves exactly with the finger.
        float threshold = e.EventSystem.DragThreshold;
        _dragStart = travel.Length() > threshold ? e.PressPosition + Vector2.Normalize(travel) * threshold : e.Position;
        if (Horizontal) _x.BeginDrag();
        if (Vertical) _y.BeginDrag();
        _idleTime = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        var scale = Frame.ToScreen.Scale;
        if (scale.X == 0 || scale.Y == 0) return;
        var moved = (e.Position - _dragStart) / scale;
        if (Horizontal) _x.DragTo(-moved.X);
        if (Vertical) _y.DragTo(-moved.Y);
        ApplyOffset();
    }

    public void OnEndDrag(PointerEventData e) => EndDrag();

    /// <summary>
    /// Takes the wheel along the axes this view can scroll (it scrolls them and its content is longer than the view)
    /// and passes the rest on, so a strip inside a page never traps the page's wheel. Shift (or
    /// <see cref="WheelScrollsSideways"/>) turns the wheel sideways.
    /// </summary>
    public void OnScroll(PointerEventData e)
    {
        var wheel = new Vector2(e.ScrollDeltaX, e.ScrollDelta);
        bool shift = WheelScrollsSideways || (Host?.Input.IsKeyDown(Key.Shift) ?? false);
        if (shift) wheel = new Vector2(wheel.X + wheel.Y, 0);
        UpdateBounds();
        bool takesX = CanInteract() && Horizontal && _x.Max > 0 && wheel.X != 0;
        bool takesY = CanInteract() && Vertical && _y.Max > 0 && wheel.Y != 0;
        if (takesX) _x.ScrollBy(-wheel.X * WheelStep);
        if (takesY) _y.ScrollBy(-wheel.Y * WheelStep);
        if (takesX || takesY) _idleTime = 0;
        // A sideways turn this view cannot use goes up as it came, for the next view to read Shift the same way.
        var unused = shift
            ? (takesX ? Vector2.Zero : new Vector2(e.ScrollDeltaX, e.ScrollDelta))
            : new Vector2(takesX ? 0 : e.ScrollDeltaX, takesY ? 0 : e.ScrollDelta);
        e.PassScrollToParent(unused);
    }

    protected internal override void Update()
    {
        float dt = Host?.Clock.UnscaledDelta ?? 0f;
        if (!CanInteract()) EndDrag();
        UpdateBounds();
        _x.Update(dt);
        _y.Update(dt);
        ApplyOffset();
        _idleTime = IsMoving ? 0 : _idleTime + dt;
        if (IsMoving) RequestRedraw();
        if (Offset != _lastReported)
        {
            RequestRedraw();
            _lastReported = Offset;
            OnValueChanged.Invoke(Offset);
        }
    }

    protected internal override void OnLayout()
    {
        if (ContentFillsWidth)
        {
            Content.AnchorMin = Content.AnchorMin with { X = 0 };
            Content.AnchorMax = Content.AnchorMax with { X = 1 };
            Content.SizeDelta = Content.SizeDelta with { X = 0 };
        }
        if (ContentFillsHeight)
        {
            Content.AnchorMin = Content.AnchorMin with { Y = 0 };
            Content.AnchorMax = Content.AnchorMax with { Y = 1 };
            Content.SizeDelta = Content.SizeDelta with { Y = 0 };
        }
        UpdateBounds();
        ApplyOffset();
    }

    protected override void OnDrawOverChildren(in UIDrawContext context)
    {
        if (!ShowScrollbar || ScrollbarColor.A <= 0) return;
        float fade = _idleTime <= ScrollbarFadeDelay ? 1f : 1f - (_idleTime - ScrollbarFadeDelay) / ScrollbarFadeTime;
        if (fade <= 0) return;
        // The bar fades by time once the view rests: keep drawing until it is gone.
        RequestRedraw();
        var color = context.Fade(ScrollbarColor.WithAlpha(ScrollbarColor.A * MathF.Min(1, fade)));
        var view = context.ScreenRect;
        float thickness = context.Pixels(ScrollbarWidth), inset = context.Pixels(3);
        var content = ContentSize;
        var size = LocalRect.Size;
        if (Vertical && _y.Max > 0 && content.Y > 0)
        {
            var (start, length) = Thumb(_y.Current, _y.Max, size.Y / content.Y, view.Height - 2 * inset, context.Pixels(28));
            context.Graphics.FillRect(new RectF(view.Right - inset - thickness, view.Y + inset + start, thickness, length), color, thickness / 2);
        }
        if (Horizontal && _x.Max > 0 && content.X > 0)
        {
            var (start, length) = Thumb(_x.Current, _x.Max, size.X / content.X, view.Width - 2 * inset, context.Pixels(28));
            context.Graphics.FillRect(new RectF(view.X + inset + start, view.Bottom - inset - thickness, length, thickness), color, thickness / 2);
        }
    }

    /// <summary>Position and length of a scroll bar thumb along a track; it shortens while the content is stretched.</summary>
    private static (float Start, float Length) Thumb(float offset, float max, float visibleFraction, float track, float minLength)
    {
        float length = MathF.Max(minLength, track * Math.Clamp(visibleFraction, 0, 1));
        float over = offset < 0 ? -offset : offset > max ? offset - max : 0;
        length = MathF.Max(minLength * 0.5f, length - over * visibleFraction);
        float t = Math.Clamp(offset / max, 0, 1);
        return ((track - length) * t, MathF.Min(length, track));
    }

    private static float Reveal(float offset, float start, float end, float view)
    {
        if (end - start >= view || start < offset) return start;
        if (end > offset + view) return end - view;
        return offset;
    }

    private void EndDrag()
    {
        if (!_dragging) return;
        _dragging = false;
        _x.EndDrag();
        _y.EndDrag();
    }

    private bool CanInteract() => Interactable && AlphaGroup.AllowsInteraction(this);

    private bool IsOutOfBounds() =>
        _x.Current < 0 || _x.Current > _x.Max || _y.Current < 0 || _y.Current > _y.Max;

    private void UpdateBounds()
    {
        var view = LocalRect.Size;
        var content = Content.Size;
        _x.SetMax(content.X - view.X);
        _y.SetMax(content.Y - view.Y);
    }

    private void ApplyOffset() => Content.AnchoredPosition = new Vector2(-_x.Current, -_y.Current);
}
