using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Drawing;

/// <summary>
/// The head of the drawing page's side column: what is shown, and how the drawing performs
/// (frame time, draw calls, numbers on screen, pieces painted) in a grid of figures that refresh a few times
/// a second so they can be read. It sits on the page's background: the column costs the renderer next to nothing.
/// </summary>
public sealed class DrawingStatsPanel : UINode
{
    public const float PanelWidth = 250f;

    private const float FigureTop = 60f;
    private const float FigureRow = 66f;
    private const float ColumnGap = 10f;

    private readonly Label description;

    public DrawingStatsPanel() : base(nameof(DrawingStatsPanel))
    {
        description = AddText("", Theme.FontCaption, Theme.TextStrong, bold: true, top: 0, height: 48);
        description.Wrap = true;

        Frame = AddFigure("frame", 0, 0);
        DrawCalls = AddFigure("draw calls", 1, 0);
        Numbers = AddFigure("numbers in view", 0, 1);
        Painted = AddFigure("painted", 1, 1);
        SizeDelta = new Vector2(PanelWidth, FigureTop + 2 * FigureRow);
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
        description.Color = problem ? Theme.Danger : Theme.TextStrong;
    }

    public void Show(DrawingFigures f)
    {
        var c = CultureInfo.InvariantCulture;
        Frame.Value.Text = string.Create(c, $"{f.FrameMedianMs:F1} ms");
        Frame.Caption.Text = f.FrameMedianMs > 0 ? string.Create(c, $"frame · {1000f / f.FrameMedianMs:F0} fps") : "frame";
        DrawCalls.Value.Text = f.DrawCalls.ToString(c);
        DrawCalls.Caption.Text = string.Create(c, $"calls · {f.PieceDrawCalls} {(f.PieceDrawCalls == 1 ? "mesh" : "meshes")}");
        Numbers.Value.Text = f.LabelsShown ? f.LabelsInView.ToString("N0", c) : "off";
        Numbers.Caption.Text = f.LabelsShown ? "numbers in view" : "numbers hidden";
        Painted.Value.Text = f.Painted.ToString("N0", c);
        Painted.Caption.Text = string.Create(c, $"painted of {f.PieceCount:N0}");
    }

    private Label AddText(string text, float size, Color color, bool bold, float top, float height)
    {
        var label = AddChild(new Label(text, size, color, bold) { HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top });
        label.AnchorMin = label.AnchorMax = label.Pivot = Vector2.Zero;
        label.SizeDelta = new Vector2(PanelWidth, height);
        label.AnchoredPosition = new Vector2(0, top);
        return label;
    }

    private StatFigure AddFigure(string caption, int column, int row)
    {
        float width = (PanelWidth - ColumnGap) / 2f;
        var figure = AddChild(new StatFigure(caption, width));
        figure.AnchorMin = figure.AnchorMax = figure.Pivot = Vector2.Zero;
        figure.AnchoredPosition = new Vector2(column * (width + ColumnGap), FigureTop + row * FigureRow);
        return figure;
    }
}
