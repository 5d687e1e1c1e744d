/*
 * Lays out two rows that offer the same colours, each led by an image for the row's current
 * choice, and a chip that previews both choices as stripes. The constructor sizes the panel from
 * the number of colours and AddRow fills the public swatch lists. Nothing here handles a tap or
 * colours the leading images: the owner does that, and the chip reads their colours whenever it
 * draws.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Game;

/// <summary>
/// The two rows of highlight swatches: the uncoloured pieces of the selected number are striped in one colour of
/// each row. Each row begins with its current colour, and a chip in the corner shows the stripes they make.
/// </summary>
public sealed class HighlightColorsPanel : Image
{
    public const float SwatchSize = 52f;
    /// <summary>
    /// Left margin, current-colour image and gap: swatches start at 84.
    /// </summary>
    private const float RowStart = 24 + 44 + 16;

    public readonly List<ColorButtonController> leftColors = new();
    public readonly List<ColorButtonController> rightColors = new();
    public readonly Image leftImage, rightImage;

    public HighlightColorsPanel(IReadOnlyList<Color> colors) : base("pnlHighlightColors")
    {
        // Eight colours give 84 + 480 + 16 = 580; the last swatch's own gap of 8 plus 16 makes a
        // right margin of 24, like the left one.
        float width = RowStart + colors.Count * (SwatchSize + 8) + 16;
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusLarge;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlur;
        ShadowOffset = new Vector2(0, 8);
        RaycastTarget = true;
        SizeDelta = new Vector2(width, 236);
        var title = AddChild(new Label("Highlight colours", Theme.FontBody, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        title.Place(Vector2.Zero, new Vector2(24, 22), new Vector2(width - 180, 34));
        var chip = AddChild(new StripeChip());
        chip.Place(new Vector2(1, 0), new Vector2(-24, 22), new Vector2(120, 34));

        leftImage = AddRow(colors, 0, leftColors);
        rightImage = AddRow(colors, 1, rightColors);
        // The chip was added before the rows existed, so it gets its images here; the left one
        // colours the stripes, the right one the ground.
        chip.first = leftImage;
        chip.second = rightImage;
    }

    private Image AddRow(IReadOnlyList<Color> colors, int row, List<ColorButtonController> list)
    {
        // The rows start at 76 and 148.
        float y = 76 + row * (SwatchSize + 20);
        var current = AddChild(new Image(row == 0 ? "leftImage" : "rightImage") { CornerRadius = Theme.RadiusSmall, RaycastTarget = false, OutlineColor = Theme.PanelLine, OutlineWidth = 2 });
        current.Place(Vector2.Zero, new Vector2(24, y + (SwatchSize - 44) / 2), new Vector2(44, 44));
        for (int i = 0; i < colors.Count; i++)
        {
            // Swatches are added in the order of colors, so an index in the list is also the index
            // of its colour.
            var swatch = AddChild(new ColorButtonController($"swatch{row}_{i}", colors[i], SwatchSize));
            swatch.Place(Vector2.Zero, new Vector2(RowStart + i * (SwatchSize + 8), y), swatch.SizeDelta);
            list.Add(swatch);
        }
        return current;
    }

    /// <summary>The stripes the two chosen colours make, drawn the way marked pieces show them.</summary>
    private sealed class StripeChip : UINode
    {
        public Image? first, second;

        public StripeChip() : base("stripes") { }

        protected override void OnDraw(in UIDrawContext context)
        {
            if (first is null || second is null) return;
            var g = context.Graphics;
            var rect = context.ScreenRect;
            float period = context.Pixels(14f);
            g.PushClip(rect);
            g.FillRect(rect, context.Fade(second.Color));
            // Each line rises by the chip's height over the same width, hence 45 degrees. Starting
            // one height before the left edge fills the top left corner; the clip cuts off the
            // overhang.
            for (float x = rect.X - rect.Height; x < rect.Right + rect.Height; x += period)
                g.DrawLine(new Vector2(x, rect.Bottom), new Vector2(x + rect.Height, rect.Y), period * 0.5f, context.Fade(first.Color));
            g.PopClip();
            // Drawn after the clip is popped, so the border's outer half is not cut away.
            g.StrokeRect(rect, context.Fade(Theme.PanelLine), context.Pixels(2f), context.Pixels(6f));
        }
    }
}
