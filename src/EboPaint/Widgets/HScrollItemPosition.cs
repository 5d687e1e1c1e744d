using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.Widgets;

/// <summary>
/// One entry of an <see cref="HScrollViewController"/>: where its card lies in the content and the card once made.
/// Offsets are content units: x from the content's left edge, y from its middle line (−height/2 to +height/2).
/// </summary>
public sealed class HScrollItemPosition
{
    /// <summary>The entry's place in the strip (it moves down as cards before it are removed).</summary>
    public int itemIndex;

    /// <summary>Lower-left corner of the card relative to the content.</summary>
    public Vector2 minOffset;

    /// <summary>Upper-right corner of the card relative to the content.</summary>
    public Vector2 maxOffset;

    public IHScrollCard? cell;
    public object? gameData;
    public int width;
    public int height;

    /// <summary>Left edge in content units.</summary>
    public int Left => (int)minOffset.X;

    /// <summary>Right edge in content units.</summary>
    public int Right => (int)maxOffset.X;

    /// <summary>Puts a card node at this entry's offsets: left edge at the entry's left, centred on the content's middle line.</summary>
    public void Place(UINode card) =>
        card.Place(new Vector2(0, 0.5f), new Vector2(minOffset.X, -(minOffset.Y + maxOffset.Y) / 2), new Vector2(width, height));

    /// <summary>Shifts the entry sideways by <paramref name="dx"/> content units.</summary>
    internal void MoveBy(int dx)
    {
        minOffset.X += dx;
        maxOffset.X += dx;
    }
}
