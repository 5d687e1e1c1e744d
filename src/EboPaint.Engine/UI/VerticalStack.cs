using System.Numerics;

namespace EboPaint.Engine.UI;

/// <summary>
/// Lays its active children out top to bottom across its full width, with a gap between them, and
/// takes the height they need. Children keep their own heights.
/// </summary>
public sealed class VerticalStack(float gap, string? name = null) : ChildLayout(gap, name)
{
    /// <summary>Empty space above the first and below the last child.</summary>
    public float Padding { get; set; }

    protected internal override void OnLayout()
    {
        float y = Padding;
        bool first = true;
        foreach (var node in LaidOutChildren())
        {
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
