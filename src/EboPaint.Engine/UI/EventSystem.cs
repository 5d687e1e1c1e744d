using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.UI;

/// <summary>
/// Routes pointer input to the UI. Each frame, before any node sees it, it hit-tests every press,
/// drag, release and wheel step front to back: the persistent root's canvases first (they draw on
/// top), then the active scene's, each from its last-drawn node down, inside the clips of the nodes
/// above. The front-most raycast target wins, and the event goes to the nearest handler at or above
/// it; wheel movement that handler leaves goes on up to the next. A press that starts on the UI stays
/// the UI's until it ends; <see cref="PointerOverUI"/> tells world input to leave such touches (and
/// wheel steps over the UI) alone.
/// One event system serves a host, which hands it each frame's input as a step of its frame order:
/// after input, before the fixed steps, so every node of the frame sees the same processed input.
/// </summary>
public sealed class EventSystem
{
    private const int HoverPointerId = -1;

    private readonly EngineHost _host;

    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<Node> _hovered = new();
    private readonly List<Node> _chain = new();
    private IFocusable? _focused;
    private bool _overUI;

    internal EventSystem(EngineHost host) => _host = host;

    /// <summary>How far (pixels) a press must move before it becomes a drag and stops being a click.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>True when the pointer is over a raycast target, or a press that began on the UI is still held.</summary>
    public bool PointerOverUI => _overUI;

    /// <summary>True while the given finger's press began on the UI.</summary>
    public bool IsFingerOnUI(int fingerId) =>
        _pointers.TryGetValue(fingerId, out var state) && state.Data.PressTarget is not null;

    /// <summary>The node holding keyboard focus, if any.</summary>
    public IFocusable? Focused => _focused;

    public void SetFocus(IFocusable? focusable)
    {
        if (ReferenceEquals(_focused, focusable)) return;
        var old = _focused;
        _focused = focusable;
        Safely("losing focus", () => old?.OnBlur());
        Safely("taking focus", () => focusable?.OnFocus());
    }

    /// <summary>The front-most raycast target at a screen point, or null.</summary>
    public UINode? Raycast(Vector2 screen)
    {
        foreach (var canvas in CanvasesFrontToBack())
            if (RaycastNode(canvas, screen, null) is { } hit) return hit;
        return null;
    }

    /// <summary>Hands this frame's input to the UI: presses, drags, releases, the wheel and hovering.</summary>
    internal void Process()
    {
        foreach (var canvas in CanvasesFrontToBack()) canvas.LayoutNow();

        var input = _host.Input;
        foreach (var touch in input.Touches)
        {
            // The wheel's emulated pinch fingers are for gestures over the world, not presses on the UI.
            if (touch.IsEmulated) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began: Press(touch); break;
                case TouchPhase.Moved: Move(touch); break;
                case TouchPhase.Ended: Release(touch, canceled: false); break;
                case TouchPhase.Canceled: Release(touch, canceled: true); break;
            }
        }

        var hoverHit = Raycast(input.PointerPosition);
        var wheel = new Vector2(input.WheelDeltaX, input.WheelDelta);
        if (wheel != Vector2.Zero) Scroll(input.PointerPosition, wheel, hoverHit);
        UpdateHover(input.PointerPosition, hoverHit);

        if (_focused is Node { IsDestroyed: true } or Node { ActiveInHierarchy: false }) SetFocus(null);

        _overUI = hoverHit is not null;
        foreach (var state in _pointers.Values)
            if (state.Data.PressTarget is not null) _overUI = true;
    }

    private void Press(Touch touch)
    {
        if (_pointers.Remove(touch.FingerId, out var stale)) Finish(stale, canceled: true);
        var hit = Raycast(touch.Position);
        var data = new PointerEventData(this, touch.FingerId)
        {
            Position = touch.Position,
            PressPosition = touch.Position,
            PressTarget = hit,
        };
        var state = new PointerState(data)
        {
            DownHandler = FindHandler<IPointerDownHandler>(hit),
            UpHandler = FindHandler<IPointerUpHandler>(hit),
            ClickHandler = FindHandler<IPointerClickHandler>(hit),
        };
        _pointers[touch.FingerId] = state;

        if (_focused is Node focusedNode && !IsAtOrAbove(focusedNode, hit)) SetFocus(null);
        // Every scroller above the press hears of it, so a tap anywhere on moving content stops it.
        for (Node? n = hit; n is not null; n = n.Parent)
            if (n is IInitializeDragHandler init && IsLive(n)) Safely("drag initialisation", () => init.OnInitializeDrag(data));
        if (state.DownHandler is { } down) Safely("pointer down", () => down.OnPointerDown(data));
    }

    private void Move(Touch touch)
    {
        if (!_pointers.TryGetValue(touch.FingerId, out var state)) return;
        var data = state.Data;
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        if (!data.IsDragging && !state.DragSettled && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
            BeginDrag(state);
        if (data.IsDragging && state.DragHandler is { } drag && IsLive((Node)drag)) Safely("drag", () => drag.OnDrag(data));
    }

    private void BeginDrag(PointerState state)
    {
        var data = state.Data;
        state.DragSettled = true;
        state.ClickHandler = null;
        for (Node? n = data.PressTarget; n is not null; n = n.Parent)
        {
            if (n is not IDragHandler handler || !IsLive(n)) continue;
            data.DragRefused = false;
            if (n is IBeginDragHandler begin) Safely("begin drag", () => begin.OnBeginDrag(data));
            if (data.DragRefused) continue;
            state.DragHandler = handler;
            data.IsDragging = true;
            return;
        }
    }

    private void Release(Touch touch, bool canceled)
    {
        if (!_pointers.Remove(touch.FingerId, out var state)) return;
        var data = state.Data;
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        Finish(state, canceled);
    }

    private void Finish(PointerState state, bool canceled)
    {
        var data = state.Data;
        if (state.UpHandler is { } up && IsLive((Node)up))
            Safely("pointer up", () => up.OnPointerUp(data));
        if (data.IsDragging)
        {
            data.IsDragging = false;
            if (state.DragHandler is IEndDragHandler end && IsLive((Node)end)) Safely("end drag", () => end.OnEndDrag(data));
        }
        else if (!canceled && !data.ClickCanceled && state.ClickHandler is { } click && IsLive((Node)click)
                 && ReferenceEquals(FindHandler<IPointerClickHandler>(Raycast(data.Position)), click))
        {
            Safely("click", () => click.OnPointerClick(data));
        }
    }

    /// <summary>Offers the wheel to the scroll handlers from the hit node up, each taking what it can use, until none is left.</summary>
    private void Scroll(Vector2 position, Vector2 notches, UINode? hit)
    {
        for (Node? n = hit; n is not null && notches != Vector2.Zero; n = n.Parent)
        {
            if (n is not IScrollHandler handler || !IsLive(n)) continue;
            var data = new PointerEventData(this, HoverPointerId)
            {
                Position = position,
                PressPosition = position,
                ScrollDelta = notches.Y,
                ScrollDeltaX = notches.X,
                PressTarget = hit,
            };
            Safely("scroll", () => handler.OnScroll(data));
            notches = data.ScrollPassed;
        }
    }

    private void UpdateHover(Vector2 position, UINode? hit)
    {
        _chain.Clear();
        for (Node? n = hit; n is not null; n = n.Parent) _chain.Add(n);
        var data = new PointerEventData(this, HoverPointerId) { Position = position, PressPosition = position, PressTarget = hit };
        for (int i = _hovered.Count - 1; i >= 0; i--)
        {
            var node = _hovered[i];
            if (_chain.Contains(node)) continue;
            _hovered.RemoveAt(i);
            if (node is IPointerExitHandler exit && !node.IsDestroyed) Safely("pointer exit", () => exit.OnPointerExit(data));
        }
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var node = _chain[i];
            if (node is not IPointerEnterHandler enter || _hovered.Contains(node)) continue;
            _hovered.Add(node);
            Safely("pointer enter", () => enter.OnPointerEnter(data));
        }
    }

    private List<Canvas> CanvasesFrontToBack()
    {
        var result = new List<Canvas>();
        CollectCanvases(_host.Scenes.Persistent, result);
        int sceneStart = result.Count;
        if (_host.Scenes.Active is { } scene) CollectCanvases(scene, result);
        result.Reverse(0, sceneStart);
        result.Reverse(sceneStart, result.Count - sceneStart);
        return result;
    }

    private static void CollectCanvases(Node node, List<Canvas> into)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        if (node is Canvas canvas)
        {
            into.Add(canvas);
            return;
        }
        foreach (var child in node.Children) CollectCanvases(child, into);
    }

    private static UINode? RaycastNode(Node node, Vector2 screen, RectF? clip)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return null;
        if (node is AlphaGroup { BlocksRaycasts: false }) return null;

        var ui = node as UINode;
        RectF rect = default;
        var childClip = clip;
        if (ui is not null)
        {
            rect = ui.ScreenRect;
            if (ui.ClipChildren) childClip = clip is { } outer ? outer.Intersect(rect) : rect;
        }

        if (childClip is not { Width: <= 0 } && childClip is not { Height: <= 0 })
        {
            for (int i = node.Children.Count - 1; i >= 0; i--)
                if (RaycastNode(node.Children[i], screen, childClip) is { } hit) return hit;
        }

        if (ui is { RaycastTarget: true } && (clip is not { } c || c.Contains(screen)) && ui.HitTest(screen, rect))
            return ui;
        return null;
    }

    private static T? FindHandler<T>(Node? from) where T : class
    {
        for (var n = from; n is not null; n = n.Parent)
            if (n is T handler) return handler;
        return null;
    }

    private static bool IsAtOrAbove(Node candidate, Node? from)
    {
        for (var n = from; n is not null; n = n.Parent)
            if (ReferenceEquals(n, candidate)) return true;
        return false;
    }

    private static bool IsLive(Node node) => !node.IsDestroyed && node.ActiveInHierarchy;

    private static void Safely(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { EngineLog.Error($"UI {what} handler failed", e); }
    }

    private sealed class PointerState(PointerEventData data)
    {
        public PointerEventData Data { get; } = data;
        public IPointerDownHandler? DownHandler { get; init; }
        public IPointerUpHandler? UpHandler { get; init; }
        public IPointerClickHandler? ClickHandler { get; set; }
        public IDragHandler? DragHandler { get; set; }
        public bool DragSettled { get; set; }
    }
}
