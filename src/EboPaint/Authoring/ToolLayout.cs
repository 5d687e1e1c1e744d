using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.Authoring;

/// <summary>Placements the authoring screens use: rows stretched across their parent, measured from its top.</summary>
internal static class ToolLayout
{
    /// <summary>Stretches across the parent between the insets, <paramref name="top"/> units below its top edge.</summary>
    public static T Row<T>(this T node, float top, float height, float left = 0, float right = 0) where T : UINode
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = new Vector2(1, 0);
        node.Pivot = Vector2.Zero;
        node.SizeDelta = new Vector2(-(left + right), height);
        node.AnchoredPosition = new Vector2(left, top);
        return node;
    }

    /// <summary>Stretches across the parent and down from <paramref name="top"/> to <paramref name="bottom"/> above its lower edge.</summary>
    public static T Below<T>(this T node, float top, float bottom = 0, float left = 0, float right = 0) where T : UINode
    {
        node.Fill(left, top, right, bottom);
        return node;
    }

    /// <summary>Stretches across the parent's bottom edge, <paramref name="height"/> units high.</summary>
    public static T BottomRow<T>(this T node, float height, float left = 0, float right = 0) where T : UINode
    {
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = new Vector2(1, 1);
        node.Pivot = new Vector2(0, 1);
        node.SizeDelta = new Vector2(-(left + right), height);
        node.AnchoredPosition = new Vector2(left, 0);
        return node;
    }

    /// <summary>Runs down the parent's left edge from top to bottom, <paramref name="width"/> units wide.</summary>
    public static T LeftColumn<T>(this T node, float width) where T : UINode
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = new Vector2(0, 1);
        node.Pivot = Vector2.Zero;
        node.SizeDelta = new Vector2(width, 0);
        node.AnchoredPosition = Vector2.Zero;
        return node;
    }

    /// <summary>Fixed size at the parent's top-left corner, offset by (x, y).</summary>
    public static T At<T>(this T node, float x, float y, float width, float height) where T : UINode
    {
        node.AnchorMin = node.AnchorMax = node.Pivot = Vector2.Zero;
        node.AnchoredPosition = new Vector2(x, y);
        node.SizeDelta = new Vector2(width, height);
        return node;
    }
}
