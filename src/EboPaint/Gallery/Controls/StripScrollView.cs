using EboPaint.Engine.Input;
using EboPaint.Engine.UI;

namespace EboPaint.Gallery.Controls;

/// <summary>
/// A horizontal strip inside a vertically scrolling page. The plain wheel keeps scrolling the page, so a
/// cursor passing over the strip never traps it; Shift with the wheel, a drag or a fling moves the strip.
/// </summary>
public sealed class StripScrollView : ScrollView, IScrollHandler
{
    public StripScrollView(string? name = null) : base(name)
    {
        Horizontal = true;
        Vertical = false;
        ContentFillsHeight = true;
    }

    // Re-implementing the interface routes the event system's wheel steps here instead of to the base.
    public new void OnScroll(PointerEventData e)
    {
        if (Host?.Input.IsKeyDown(Key.Shift) == true || EnclosingScrollView() is not { } page) base.OnScroll(e);
        else page.OnScroll(e);
    }

    private ScrollView? EnclosingScrollView()
    {
        for (var n = Parent; n is not null; n = n.Parent)
            if (n is ScrollView view) return view;
        return null;
    }
}
