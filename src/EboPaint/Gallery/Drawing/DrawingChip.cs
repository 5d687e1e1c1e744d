using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Drawing;

/// <summary>A pill button of the drawing toolbar that shows whether it is selected (a source, or a switch that is on).</summary>
public sealed class DrawingChip : Button
{
    private readonly Label label;
    private bool selected;

    public DrawingChip(string text, float width) : base("Chip " + text)
    {
        SizeDelta = new Vector2(width, 44);
        CornerRadius = Theme.RadiusPill;
        label = AddLabel(text, Theme.FontCaption, Theme.Text, bold: true, padding: 10f);
        Selected = false;
    }

    public string Text => label.Text;

    public bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            Color = value ? Theme.Accent : Theme.Secondary;
            PressedColor = value ? Theme.AccentPressed : Theme.SecondaryPressed;
            label.Color = value ? Theme.TextOnAccent : Theme.Text;
        }
    }
}
