/*
 * Stacks captions and chips from top to bottom in the constructor, with a running offset placing
 * each row, then sizes the node to the result. Clicks only raise events carrying the requested
 * source index or switch state. The page applies the request and writes the outcome back through
 * SelectSource and the chips' Selected, so the chips show the page's state.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Drawing;

/// <summary>
/// The controls of the drawing page's side column: which pieces to show, the number and stripe switches,
/// and a button that frames the whole artwork again, as pill chips under small section captions.
/// </summary>
public sealed class DrawingToolbar : UINode
{
    private const float ChipHeight = 44f;
    private const float Gap = 10f;
    private const float CaptionHeight = 24f;

    private readonly List<DrawingChip> sourceChips = new();
    /// <summary>
    /// Top of the next row. AddChip reads it without moving it, so chips added before NextRow share
    /// a row.
    /// </summary>
    private float cursor;

    public DrawingToolbar(IReadOnlyList<string> sourceNames) : base(nameof(DrawingToolbar))
    {
        float half = (DrawingStatsPanel.PanelWidth - Gap) / 2f;
        AddCaption("Pieces");
        for (int i = 0; i < sourceNames.Count; i++)
        {
            // Each handler needs its own copy; capturing i would make every chip send the final
            // loop value.
            int index = i;
            var chip = AddChip(new DrawingChip(sourceNames[i], half), i % 2);
            chip.OnClick.AddListener(() => OnSource.Invoke(index));
            sourceChips.Add(chip);
            // Closes a row after its second chip or the last one, so three sources take two rows.
            if (i % 2 == 1 || i == sourceNames.Count - 1) NextRow();
        }
        cursor += Gap;
        AddCaption("Show");
        Numbers = AddChip(new DrawingChip("Numbers", half), 0);
        // Sends the opposite of the current state; Selected changes only when a listener sets it.
        Numbers.OnClick.AddListener(() => OnNumbers.Invoke(!Numbers.Selected));
        Stripes = AddChip(new DrawingChip("Stripes", half), 1);
        Stripes.OnClick.AddListener(() => OnStripes.Invoke(!Stripes.Selected));
        NextRow();
        Fit = AddChip(new DrawingChip("Fit to view", DrawingStatsPanel.PanelWidth), 0);
        Fit.OnClick.AddListener(OnFit.Invoke);
        NextRow();
        // Drops the gap NextRow left below the last row.
        SizeDelta = new Vector2(DrawingStatsPanel.PanelWidth, cursor - Gap);
    }

    public DrawingChip Numbers { get; }
    public DrawingChip Stripes { get; }
    public DrawingChip Fit { get; }
    public IReadOnlyList<DrawingChip> SourceChips => sourceChips;

    public UIEvent<int> OnSource { get; } = new();
    public UIEvent<bool> OnNumbers { get; } = new();
    public UIEvent<bool> OnStripes { get; } = new();
    public UIEvent OnFit { get; } = new();

    /// <summary>
    /// An index matching no chip deselects them all.
    /// </summary>
    public void SelectSource(int index)
    {
        for (int i = 0; i < sourceChips.Count; i++) sourceChips[i].Selected = i == index;
    }

    private void AddCaption(string text)
    {
        var label = AddChild(new Label(text.ToUpperInvariant(), Theme.FontSmall, Theme.TextMuted, bold: true)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            Name = "Caption " + text,
        });
        label.AnchorMin = label.AnchorMax = label.Pivot = Vector2.Zero;
        label.SizeDelta = new Vector2(DrawingStatsPanel.PanelWidth, CaptionHeight);
        label.AnchoredPosition = new Vector2(0, cursor);
        cursor += CaptionHeight + 4f;
    }

    private DrawingChip AddChip(DrawingChip chip, int column)
    {
        AddChild(chip);
        chip.AnchorMin = chip.AnchorMax = chip.Pivot = Vector2.Zero;
        chip.AnchoredPosition = new Vector2(column * (chip.SizeDelta.X + Gap), cursor);
        return chip;
    }

    private void NextRow() => cursor += ChipHeight + Gap;
}
