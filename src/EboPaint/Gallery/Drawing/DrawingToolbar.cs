using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Drawing;

/// <summary>
/// The pill-shaped bar along the bottom of the drawing page: which pieces to show, the number and stripe
/// switches, and a button that frames the whole artwork again.
/// </summary>
public sealed class DrawingToolbar : Image
{
    private const float ChipGap = 8f;
    private const float Inset = 10f;

    private readonly List<DrawingChip> sourceChips = new();
    private float cursor = Inset;

    public DrawingToolbar(IReadOnlyList<string> sourceNames) : base(nameof(DrawingToolbar))
    {
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusPill;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlurSmall;
        ShadowOffset = new Vector2(0, 4);

        for (int i = 0; i < sourceNames.Count; i++)
        {
            int index = i;
            var chip = Add(new DrawingChip(sourceNames[i], ChipWidth(sourceNames[i])));
            chip.OnClick.AddListener(() => OnSource.Invoke(index));
            sourceChips.Add(chip);
        }
        cursor += ChipGap;
        Numbers = Add(new DrawingChip("Numbers", 112));
        Numbers.OnClick.AddListener(() => OnNumbers.Invoke(!Numbers.Selected));
        Stripes = Add(new DrawingChip("Stripes", 100));
        Stripes.OnClick.AddListener(() => OnStripes.Invoke(!Stripes.Selected));
        Fit = Add(new DrawingChip("Fit", 72));
        Fit.OnClick.AddListener(OnFit.Invoke);
        SizeDelta = new Vector2(cursor - ChipGap + Inset, 64);
    }

    public DrawingChip Numbers { get; }
    public DrawingChip Stripes { get; }
    public DrawingChip Fit { get; }
    public IReadOnlyList<DrawingChip> SourceChips => sourceChips;

    public UIEvent<int> OnSource { get; } = new();
    public UIEvent<bool> OnNumbers { get; } = new();
    public UIEvent<bool> OnStripes { get; } = new();
    public UIEvent OnFit { get; } = new();

    public void SelectSource(int index)
    {
        for (int i = 0; i < sourceChips.Count; i++) sourceChips[i].Selected = i == index;
    }

    private DrawingChip Add(DrawingChip chip)
    {
        AddChild(chip);
        chip.AnchorMin = chip.AnchorMax = new Vector2(0, 0.5f);
        chip.Pivot = new Vector2(0, 0.5f);
        chip.AnchoredPosition = new Vector2(cursor, 0);
        cursor += chip.SizeDelta.X + ChipGap;
        return chip;
    }

    private static float ChipWidth(string text) => Math.Clamp(24f + text.Length * 11f, 84f, 150f);
}
