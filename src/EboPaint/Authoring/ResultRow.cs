/*
 * Lays out one result at a fixed height, which ResultList multiplies by the row's index to place
 * it and to size its content. The result itself stays on the row, because ResultList reads its
 * results back from there.
 */
using System.Numerics;
using EboPaint.Authoring.Tool;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>One finished file in the results list: a green or coral dot, the file's name and what happened.</summary>
internal sealed class ResultRow : UINode
{
    public const float RowHeight = 60f;

    public ResultRow(ToolFileResult result) : base("ResultRow")
    {
        Result = result;
        var dot = AddChild(new Image("Dot") { Color = result.Ok ? Theme.Success : Theme.Danger, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        dot.AnchorMin = dot.AnchorMax = dot.Pivot = new Vector2(0, 0);
        dot.SizeDelta = new Vector2(10, 10);
        dot.AnchoredPosition = new Vector2(4, 7);

        // Path.GetFileName returns an empty string for a path ending in a separator, so those go
        // first: "/art/set/" shows "set".
        var name = AddChild(new Label(Path.GetFileName(result.File.TrimEnd('/', '\\')), 15f, Theme.TextStrong, bold: true)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        });
        name.Row(0, 20, 22);
        var message = AddChild(new Label(result.Message, 14f, result.Ok ? Theme.Text : Theme.Danger)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Wrap = true,
            LineSpacing = 1.05f,
        });
        // The message spans 20 to 54 below the 20-high name, inside RowHeight's 60.
        message.Row(20, 34, 22);
    }

    public ToolFileResult Result { get; }
}
