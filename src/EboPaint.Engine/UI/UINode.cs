using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.UI;

/// <summary>
/// A node with a rectangle anchored to its parent's rectangle, in reference units of the canvas
/// (y down: an anchor of (0, 0) is the parent's top-left corner, (1, 1) its bottom-right).
/// The anchors mark a region of the parent; <see cref="SizeDelta"/> is how much bigger than that
/// region the rectangle is, and <see cref="AnchoredPosition"/> is the offset of the pivot from the
/// point the pivot takes within the region. <see cref="Node.LocalScale"/> scales the node and its
/// subtree about the pivot (pop-up animations). Widgets draw themselves in <see cref="OnDraw"/>.
/// </summary>
public class UINode : Node
{
    public UINode(string? name = null) : base(name) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Whether pointer hits stop at this node (it or an ancestor then receives the events).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Children draw and receive hits only inside this node's rectangle.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The rectangle's size in reference units, as laid out now.</summary>
    public Vector2 Size
    {
        get => LocalRect.Size;
        set => SizeDelta += value - LocalRect.Size;
    }

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    /// <summary>The rectangle in the parent's layout space (reference units).</summary>
    public RectF LocalRect => Frame.Rect;

    /// <summary>The rectangle in window pixels, after every scale above it.</summary>
    public RectF ScreenRect
    {
        get
        {
            var frame = Frame;
            return frame.ToScreen.Apply(frame.Rect);
        }
    }

    /// <summary>The canvas this node lives under; null while it has none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var n = Parent; n is not null; n = n.Parent)
                if (n is Canvas c) return c;
            return null;
        }
    }

    /// <summary>The point of this node's layout space under a screen point; null when a zero scale hides it.</summary>
    public Vector2? ScreenToLocal(Vector2 screen) => Frame.ToScreen.Invert(screen);

    /// <summary>Opacity this node gives its subtree (alpha groups, disabled buttons); 1 by default.</summary>
    protected internal virtual float SubtreeAlpha => 1f;

    /// <summary>An extra scale about the pivot for visual feedback (a pressed button shrinks), on top of <see cref="Node.LocalScale"/>.</summary>
    protected virtual Vector2 FeedbackScale => Vector2.One;

    /// <summary>Product of the subtree opacities of this node and every node above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float alpha = 1f;
            for (Node? n = this; n is not null; n = n.Parent)
                if (n is UINode u) alpha *= u.SubtreeAlpha;
            return alpha;
        }
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public UINode Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>
    /// Fixes the node at one point of the parent (both anchors and the pivot at <paramref name="anchor"/>),
    /// offset by <paramref name="position"/>, with a fixed size.
    /// </summary>
    public UINode Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Called before every draw and hit test, children before parents, to arrange children.</summary>
    protected internal virtual void OnLayout() { }

    /// <summary>Draws this node (before its children) into its screen rectangle.</summary>
    protected virtual void OnDraw(in UIDrawContext context) { }

    /// <summary>Draws over this node's children (scroll bars, carets).</summary>
    protected virtual void OnDrawOverChildren(in UIDrawContext context) { }

    /// <summary>Whether a screen point hits this node; the rectangle by default.</summary>
    protected internal virtual bool HitTest(Vector2 screen, RectF screenRect) => screenRect.Contains(screen);

    protected internal sealed override void Draw(IWorldGraphics g)
    {
        var context = CreateContext(g);
        if (context.Alpha > 0f) OnDraw(context);
        if (ClipChildren) g.PushClip(context.ScreenRect);
    }

    protected internal sealed override void DrawAfterChildren(IWorldGraphics g)
    {
        if (ClipChildren) g.PopClip();
        var context = CreateContext(g);
        if (context.Alpha > 0f) OnDrawOverChildren(context);
    }

    private UIDrawContext CreateContext(IWorldGraphics g)
    {
        var frame = Frame;
        return new UIDrawContext(g, frame.ToScreen.Apply(frame.Rect), frame.ToScreen, EffectiveAlpha);
    }

    internal UIFrame Frame
    {
        get
        {
            var parent = ParentFrame();
            var rect = Layout(parent.Rect);
            var pivot = rect.Position + Pivot * rect.Size;
            return new UIFrame(rect, parent.ToScreen.ScaledAbout(pivot, LocalScale * FeedbackScale));
        }
    }

    private UIFrame ParentFrame()
    {
        for (var n = Parent; n is not null; n = n.Parent)
        {
            if (n is UINode u) return u.Frame;
            if (n is Canvas c) return c.Frame;
        }
        return new UIFrame(default, UITransform.Identity);
    }

    private RectF Layout(RectF parent)
    {
        var min = parent.Position + AnchorMin * parent.Size;
        var max = parent.Position + AnchorMax * parent.Size;
        var size = max - min + SizeDelta;
        var pivot = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
        var position = pivot - Pivot * size;
        return new RectF(position.X, position.Y, size.X, size.Y);
    }
}

/// <summary>A node's rectangle in its parent's layout space and the transform of that space to the screen.</summary>
internal readonly record struct UIFrame(RectF Rect, UITransform ToScreen);
