using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.Gallery.Controls;

/// <summary>
/// Lays its active children out top to bottom across its full width, with a gap between them, and
/// takes the height they need. Children keep their own heights.
/// </summary>
public sealed class VerticalStack : UINode
{
    public VerticalStack(float gap, string? name = null) : base(name)
    {
        Gap = gap;
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1, 0);
        Pivot = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    public float Gap { get; set; }

    /// <summary>Empty space above the first and below the last child.</summary>
    public float Padding { get; set; }

    protected override void OnLayout()
    {
        float y = Padding;
        bool first = true;
        foreach (var child in Children)
        {
            if (child is not UINode node || !node.ActiveSelf || node.IsDestroyed) continue;
            if (!first) y += Gap;
            first = false;
            float height = node.Height;
            node.AnchorMin = Vector2.Zero;
            node.AnchorMax = new Vector2(1, 0);
            node.Pivot = Vector2.Zero;
            node.SizeDelta = new Vector2(0, height);
            node.AnchoredPosition = new Vector2(0, y);
            y += height;
        }
        Height = y + Padding;
    }
}
