/*
 * Puts a number label over a button filled with the given colour and shows selection as an
 * outline; the click listener that sets it is attached by ScrollSection, which also keeps the
 * selection to one chip.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>A rounded colour swatch with its number, like a palette entry; a click selects it.</summary>
public sealed class NumberChip : Button
{
    private readonly Label _number;

    public NumberChip(int number, Color color) : base($"Chip {number}")
    {
        Number = number;
        Color = color;
        CornerRadius = Theme.RadiusMedium;
        SizeDelta = new Vector2(84, 96);
        OutlineColor = Theme.TextStrong;
        _number = AddChild(new Label(number.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Theme.ReadableOn(color), bold: true));
        _number.Fill();
    }

    public int Number { get; }

    /// <summary>
    /// The outline width is the only store of this state, so other code that changes OutlineWidth
    /// also changes what is read here.
    /// </summary>
    public bool Selected
    {
        get => OutlineWidth > 0;
        set => OutlineWidth = value ? 4 : 0;
    }
}
