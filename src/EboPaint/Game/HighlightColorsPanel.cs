using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Game;

/// <summary>The two rows of highlight swatches: the pieces of the selected number are striped in one colour of each row.</summary>
public sealed class HighlightColorsPanel : Image
{
    public const float SwatchSize = 52f;

    public readonly List<ColorButtonController> leftColors = new();
    public readonly List<ColorButtonController> rightColors = new();
    public readonly Image leftImage, rightImage;

    public HighlightColorsPanel(IReadOnlyList<Color> colors) : base("pnlHighlightColors")
    {
        float width = 48 + colors.Count * (SwatchSize + 8) + 80;
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusLarge;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlur;
        ShadowOffset = new Vector2(0, 8);
        RaycastTarget = true;
        SizeDelta = new Vector2(width, 236);
        var title = AddChild(new Label("Highlight colours", Theme.FontBody, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        title.Place(new Vector2(0, 0), new Vector2(24, 22), new Vector2(width - 48, 34));
        title.Pivot = Vector2.Zero;
        var preview = AddChild(new StripePreview());
        preview.Place(new Vector2(1, 0), new Vector2(-24, 20), new Vector2(112, 36));
        preview.Pivot = new Vector2(1, 0);
        leftImage = preview.first;
        rightImage = preview.second;
        for (int row = 0; row < 2; row++)
        {
            var list = row == 0 ? leftColors : rightColors;
            for (int i = 0; i < colors.Count; i++)
            {
                var swatch = AddChild(new ColorButtonController($"swatch{row}_{i}", colors[i], SwatchSize));
                swatch.Place(new Vector2(0, 0), new Vector2(24 + i * (SwatchSize + 8), 76 + row * (SwatchSize + 20)), swatch.SizeDelta);
                swatch.Pivot = Vector2.Zero;
                list.Add(swatch);
            }
        }
    }

    /// <summary>The two chosen colours side by side in stripes, as the pieces show them.</summary>
    private sealed class StripePreview : UINode
    {
        public readonly Image first, second;

        public StripePreview() : base("preview")
        {
            ClipChildren = true;
            first = AddChild(new Image("leftImage") { CornerRadius = Theme.RadiusPill, RaycastTarget = false });
            first.Fill();
            second = AddChild(new Image("rightImage") { CornerRadius = Theme.RadiusPill, RaycastTarget = false });
            second.Fill(56, 0, 0, 0);
        }
    }
}
