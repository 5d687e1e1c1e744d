/*
 * Fills a horizontal scroll view with numbered chips and reports the offset, its maximum and the
 * selected number in a line below. A chip's click goes to Select, which moves the selection and
 * refreshes the readout; scrolling refreshes it through the strip's event. The maximum can change
 * without either, so Update compares it with the value last shown.
 */
using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>
/// A horizontal scroll view over a hundred numbered swatches: drag, fling or wheel through it; a tap on a
/// swatch selects it, while a press on moving content only stops it.
/// </summary>
public sealed class ScrollSection : SectionCard
{
    public const int ItemCount = 100;
    private const float ItemGap = 12f;

    private readonly Label _readout;
    private readonly List<NumberChip> _chips = new();
    private NumberChip? _selected;
    /// <summary>
    /// The maximum offset as last written to the readout: ShowReadout stores it, Update compares
    /// against it.
    /// </summary>
    private float _shownMax = float.NaN;

    public ScrollSection() : base("Scroll view", $"{ItemCount} items: drag, fling or Shift with the wheel; it stretches at the ends and springs back.", 150)
    {
        Strip = Body.AddChild(new ScrollView("Strip")
        {
            Horizontal = true,
            Vertical = false,
            ContentFillsHeight = true,
            ScrollbarColor = Theme.TextMuted.WithAlpha(0.5f),
        });
        Strip.AnchorMin = Vector2.Zero;
        Strip.AnchorMax = new Vector2(1, 0);
        Strip.Pivot = Vector2.Zero;
        Strip.SizeDelta = new Vector2(0, 112);

        float x = 0;
        for (int i = 0; i < ItemCount; i++)
        {
            var chip = Strip.Content.AddChild(new NumberChip(i + 1, Hue(i)));
            chip.Place(new Vector2(0, 0.5f), new Vector2(x, 0), chip.SizeDelta);
            // The chip is declared inside the loop, so each listener selects its own chip and not
            // the last one.
            chip.OnClick.AddListener(() => Select(chip));
            _chips.Add(chip);
            x += chip.SizeDelta.X + ItemGap;
        }
        // The loop adds a gap after the last chip as well, which is taken off here: 100 × (84 +
        // 12) - 12 = 9588.
        Strip.ContentSize = new Vector2(x - ItemGap, 112);
        Strip.OnValueChanged.AddListener(_ => ShowReadout());

        _readout = Body.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        _readout.Place(Vector2.Zero, new Vector2(0, 122), new Vector2(700, 26));
        ShowReadout();
    }

    public ScrollView Strip { get; }

    public NumberChip? SelectedChip => _selected;

    public IReadOnlyList<NumberChip> Chips => _chips;

    // The strip's end is known once it has been laid out, and moves when the window is resized.
    protected override void Update()
    {
        // An exact comparison is enough, since the stored value is a copy of the same property;
        // the text is rebuilt only when the maximum has moved.
        if (Strip.MaxOffset.X != _shownMax) ShowReadout();
    }

    private void Select(NumberChip chip)
    {
        // The old chip is cleared before the new one is set. A click on the chip already selected
        // clears and sets it again; in reverse order it would end up unselected.
        if (_selected is not null) _selected.Selected = false;
        _selected = chip;
        chip.Selected = true;
        ShowReadout();
    }

    private void ShowReadout()
    {
        string offset = Strip.Offset.X.ToString("0", CultureInfo.InvariantCulture);
        _shownMax = Strip.MaxOffset.X;
        string max = _shownMax.ToString("0", CultureInfo.InvariantCulture);
        string selected = _selected is null ? "none selected" : $"number {_selected.Number} selected";
        _readout.Text = $"Offset {offset} of {max} \u00B7 {selected}";
    }

    /// <summary>
    /// Stepping by 0.618 of the circle and keeping the fraction puts neighbours far apart: chip 0
    /// gets 0°, chip 1 about 222° and chip 2 about 85°.
    /// </summary>
    private static Color Hue(int i)
    {
        float h = (i * 0.618034f) % 1f;
        return Color.FromHsv(h * 360f, 0.48f, 0.97f);
    }
}
