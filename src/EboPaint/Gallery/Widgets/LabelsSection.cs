/*
 * Lays out a static card in two columns, entirely in the constructor: a stack of sample labels on
 * the left, and a wrapped paragraph above an auto-sized line on the right. It keeps no fields and
 * attaches no listeners, so nothing changes after construction except through layout. The column
 * widths are fractions of the body, while the heights are fixed and have to fit the 250 passed to
 * the base class.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>The theme's type scale in Nunito, a wrapped paragraph, and a label that sizes its text to its box.</summary>
public sealed class LabelsSection : SectionCard
{
    private const string Paragraph =
        "Pick a number on the palette, then tap the pieces that carry it. Small pieces show their numbers as you zoom in, " +
        "and a finished picture can be saved or shared. Long text wraps at word boundaries and ends with an ellipsis when it runs out of room.";

    public LabelsSection() : base("Labels", "One typeface at every size, from titles down to small print.", 250)
    {
        var scale = Body.AddChild(new VerticalStack(6, "Scale"));
        // The left column ends at 45% of the width and the right one starts at 48%, which leaves a
        // gap of 3% at any size.
        scale.AnchorMax = new Vector2(0.45f, 0);
        foreach (var (name, size, bold) in new[]
                 {
                     ("Title", Theme.FontTitle, true), ("Heading", Theme.FontHeading, true), ("Body", Theme.FontBody, false),
                     ("Caption", Theme.FontCaption, false), ("Small print", Theme.FontSmall, false),
                 })
        {
            // The label prints its own size without decimals, and its row is 1.3 times that size,
            // so large samples get taller rows: a size of 20 would give 26.
            var sample = new Label($"{name} \u00B7 {size:0}", size, Theme.TextStrong, bold)
            {
                HorizontalAlignment = HorizontalAlignment.Left,
                SizeDelta = new Vector2(0, size * 1.3f),
            };
            scale.AddChild(sample);
        }

        var box = Body.AddChild(new Image("Paragraph box") { Color = Theme.PanelSoft, CornerRadius = Theme.RadiusMedium, RaycastTarget = false });
        box.AnchorMin = new Vector2(0.48f, 0);
        box.AnchorMax = new Vector2(1, 0);
        box.Pivot = Vector2.Zero;
        box.SizeDelta = new Vector2(0, 150);
        var paragraph = box.AddChild(new Label(Paragraph, Theme.FontCaption, Theme.Text)
        {
            Wrap = true,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        });
        // The padding takes 32 off the box's height of 150, so the paragraph has 118 units before
        // it runs out of room.
        paragraph.Fill(20, 16, 20, 16);

        var fit = Body.AddChild(new Image("Auto size box") { Color = Theme.AccentSoft, CornerRadius = Theme.RadiusMedium, RaycastTarget = false });
        fit.AnchorMin = new Vector2(0.48f, 0);
        fit.AnchorMax = new Vector2(1, 0);
        fit.Pivot = Vector2.Zero;
        fit.SizeDelta = new Vector2(0, 80);
        // The first box is 150 high, so 166 leaves a gap of 16. This box then ends at 166 + 80 =
        // 246, just inside the card's 250.
        fit.AnchoredPosition = new Vector2(0, 166);
        // Its size is sought between 12 and 44 to suit the box, which offers 80 - 16 = 64 units of
        // height after padding.
        var fitted = fit.AddChild(new Label("This line sizes itself to fit its box", 48, Theme.AccentPressed, bold: true)
        {
            AutoSize = true,
            MinFontSize = 12,
            MaxFontSize = 44,
        });
        fitted.Fill(20, 8, 20, 8);
    }
}
