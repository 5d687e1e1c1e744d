using System.Numerics;

namespace EboPaint.Engine.UI;

/// <summary>
/// A container across its parent's full width, anchored at the bottom edge, that places its active
/// children itself with a gap between them and takes the height they need.
/// </summary>
public abstract class ChildLayout : UINode
{
    protected ChildLayout(float gap, string? name) : base(name)
    {
        Gap = gap;
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1, 0);
        Pivot = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    public float Gap { get; set; }

    /// <summary>The children that take part in the layout: active UI nodes not destroyed.</summary>
    protected IEnumerable<UINode> LaidOutChildren()
    {
        foreach (var child in Children)
            if (child is UINode node && node.ActiveSelf && !node.IsDestroyed)
                yield return node;
    }
}
