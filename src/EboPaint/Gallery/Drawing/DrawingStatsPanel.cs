using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Drawing;

/// <summary>
/// The column beside the drawing: what is shown, how the drawing performs (frame time, draw calls, numbers
/// on screen, pieces painted) and how to use the view. The figures refresh a few times a second so they can be read.
/// </summary>
public sealed class DrawingStatsPanel : Image
{
    public const float PanelWidth = 250f;

    private const float Pad = 24f;
    private const float FigureTop = 104f;
    private const float FigureStep = 66f;

    private readonly Label description;

    public DrawingStatsPanel() : base(nameof(DrawingStatsPanel))
    {
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusMedium;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlurSmall;
        ShadowOffset = new Vector2(0, 4);

        AddText("Drawing", Theme.FontHeading, Theme.TextStrong, bold: true, top: 20, height: 36);
        description = AddText("", Theme.FontCaption, Theme.TextMuted, bold: false, top: 58, height: 46);
        description.Wrap = true;

        Frame = AddFigure("frame", 0);
        DrawCalls = AddFigure("draw calls", 1);
        Numbers = AddFigure("numbers in view", 2);
        Painted = AddFigure("painted", 3);

        float ruleTop = FigureTop + 4 * FigureStep + 4;
        var rule = AddChild(new Image("Rule") { Color = Theme.PanelLine, RaycastTarget = false });
        rule.AnchorMin = rule.AnchorMax = rule.Pivot = Vector2.Zero;
        rule.SizeDelta = new Vector2(PanelWidth - 2 * Pad, 2);
        rule.AnchoredPosition = new Vector2(Pad, ruleTop);

        var help = AddText("Drag to move, scroll or pinch to zoom, click a piece to paint it.", Theme.FontSmall, Theme.Text,
            bold: false, top: ruleTop + 14, height: 44);
        help.Wrap = true;
        SizeDelta = new Vector2(PanelWidth, ruleTop + 14 + 44 + Pad);
    }

    public StatFigure Frame { get; }
    public StatFigure DrawCalls { get; }
    public StatFigure Numbers { get; }
    public StatFigure Painted { get; }
    public string Description => description.Text;

    /// <summary>Shows what the page draws; a problem replaces it in the danger colour.</summary>
    public void SetDescription(string text, bool problem = false)
    {
        description.Text = text;
        description.Color = problem ? Theme.Danger : Theme.TextMuted;
    }

    public void Show(DrawingFigures f)
    {
        var c = CultureInfo.InvariantCulture;
        Frame.Value.Text = string.Create(c, $"{f.FrameMedianMs:F1} ms");
        Frame.Caption.Text = f.FrameMedianMs > 0 ? string.Create(c, $"frame · {1000f / f.FrameMedianMs:F0} fps") : "frame";
        DrawCalls.Value.Text = f.DrawCalls.ToString(c);
        DrawCalls.Caption.Text = string.Create(c, $"draw calls · {f.PieceDrawCalls} for pieces");
        Numbers.Value.Text = f.LabelsShown ? f.LabelsInView.ToString("N0", c) : "off";
        Numbers.Caption.Text = f.LabelsShown ? "numbers in view" : "numbers hidden";
        Painted.Value.Text = f.Painted.ToString("N0", c);
        Painted.Caption.Text = string.Create(c, $"painted of {f.PieceCount:N0}");
    }

    private Label AddText(string text, float size, Color color, bool bold, float top, float height)
    {
        var label = AddChild(new Label(text, size, color, bold) { HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top });
        label.AnchorMin = label.AnchorMax = label.Pivot = Vector2.Zero;
        label.SizeDelta = new Vector2(PanelWidth - 2 * Pad, height);
        label.AnchoredPosition = new Vector2(Pad, top);
        return label;
    }

    private StatFigure AddFigure(string caption, int row)
    {
        var figure = AddChild(new StatFigure(caption, PanelWidth - 2 * Pad));
        figure.AnchorMin = figure.AnchorMax = figure.Pivot = Vector2.Zero;
        figure.AnchoredPosition = new Vector2(Pad, FigureTop + row * FigureStep);
        return figure;
    }
}
