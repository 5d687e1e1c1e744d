/*
 * Lays a switch at the left edge with its caption to the right, and hands the row's own clicks to
 * the switch, which alone holds the state.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>A switch with its caption beside it; a click on the caption flips the switch too.</summary>
internal sealed class ToggleRow : UINode, IPointerClickHandler
{
    public ToggleRow(string name, string caption) : base(name)
    {
        RaycastTarget = true;
        Toggle = AddChild(new Toggle(name + "Switch") { OnColor = Theme.Success, OffColor = Theme.SwitchOff });
        Toggle.AnchorMin = Toggle.AnchorMax = Toggle.Pivot = new Vector2(0, 0.5f);
        Toggle.SizeDelta = new Vector2(56, 32);
        var label = AddChild(new Label(caption, 16f, Theme.Text) { HorizontalAlignment = HorizontalAlignment.Left });
        // The left inset of 68 is the switch's width of 56 plus a gap of 12.
        label.Fill(68, 0, 0, 0);
    }

    public Toggle Toggle { get; }

    public bool IsOn => Toggle.IsOn;

    public void OnPointerClick(PointerEventData e) => Toggle.OnPointerClick(e);
}
