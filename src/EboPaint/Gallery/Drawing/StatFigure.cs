/*
 * Stacks a bold value label on a muted caption inside a box 58 units high and as wide as the
 * caller asks. Value starts as a dash and stays exposed, so its text can be replaced later.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Drawing;

/// <summary>One figure of the stats panel: a bold value over a small caption.</summary>
public sealed class StatFigure : UINode
{
    public StatFigure(string caption, float width) : base("Figure " + caption)
    {
        SizeDelta = new Vector2(width, 58);
        Value = AddChild(new Label("–", Theme.FontHeading, Theme.TextStrong, bold: true)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            Name = "Value",
        });
        // Stretches across the top edge. With 34 units here and 22 for the caption at the bottom
        // edge, 2 of the 58 units remain between them.
        Value.AnchorMin = new Vector2(0, 0);
        Value.AnchorMax = new Vector2(1, 0);
        Value.Pivot = new Vector2(0.5f, 0);
        Value.SizeDelta = new Vector2(0, 34);
        Caption = AddChild(new Label(caption, Theme.FontSmall, Theme.TextMuted)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            Name = "Caption",
        });
        Caption.AnchorMin = new Vector2(0, 1);
        Caption.AnchorMax = new Vector2(1, 1);
        Caption.Pivot = new Vector2(0.5f, 1);
        Caption.SizeDelta = new Vector2(0, 22);
    }

    public Label Value { get; }
    public Label Caption { get; }
}
