using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.UI;

/// <summary>
/// A layer that stops every touch, drag and wheel step from reaching what lies under it, for
/// dialogs and busy states. It fills its parent by default and may be tinted to dim the screen;
/// taps on it run <see cref="OnClick"/> (dialogs close on a tap outside them).
/// </summary>
public class TouchBlocker : Image, IPointerClickHandler, IPointerDownHandler, IDragHandler, IScrollHandler
{
    public TouchBlocker(string? name = null) : base(name)
    {
        Color = Color.Clear;
        Fill();
    }

    public UIEvent OnClick { get; } = new();

    /// <summary>When false the blocker still stops touches but ignores taps.</summary>
    public bool Interactable { get; set; } = true;

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && AlphaGroup.AllowsInteraction(this)) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData e) { }

    public void OnDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e) { }
}
