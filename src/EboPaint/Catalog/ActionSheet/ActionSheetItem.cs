using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Catalog.ActionSheet;

/// <summary>One row of the action sheet: a round icon, a bold title and a quiet subtitle; the whole row is the button.</summary>
public sealed class ActionSheetItem : Button
{
    private ActionSheetItem(string name) : base(name)
    {
        Color = Color.Clear;
        HoverColor = Theme.PanelSoft;
        PressedColor = Theme.AccentSoft;
        CornerRadius = 28;
        PressedScale = 0.98f;
        var circle = AddChild(new Image("circle") { CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        circle.Place(new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(104, 104));
        circle.Pivot = new Vector2(0, 0.5f);
        imgThumb = circle.AddChild(new Icon(IconKind.Play, Theme.TextOnAccent, "imgThumb"));
        imgThumb.Fill(30, 30, 30, 30);
        lbTitle = AddChild(new Label("", 42, Theme.TextStrong, bold: true) { Name = "lbTitle", HorizontalAlignment = HorizontalAlignment.Left });
        lbTitle.Place(new Vector2(0, 0.5f), new Vector2(208, -24), new Vector2(800, 54));
        lbTitle.Pivot = new Vector2(0, 0.5f);
        lbSubTitle = AddChild(new Label("", 30, Theme.TextMuted) { Name = "lbSubTitle", HorizontalAlignment = HorizontalAlignment.Left });
        lbSubTitle.Place(new Vector2(0, 0.5f), new Vector2(208, 28), new Vector2(800, 42));
        lbSubTitle.Pivot = new Vector2(0, 0.5f);
        Circle = circle;
    }

    public readonly Icon imgThumb;
    public readonly Label lbTitle;
    public readonly Label lbSubTitle;

    /// <summary>The round backing of the icon.</summary>
    public Image Circle { get; }

    public int itemID { get; private set; }
    public int itemIndex { get; private set; } = -1;

    /// <summary>The button of the row (the row itself).</summary>
    public Button button => this;

    /// <summary>A row under <paramref name="parent"/>, filled with its id, position, icon and texts.</summary>
    public static ActionSheetItem Create(UINode parent, int itemID, int itemIndex, string thumb, string title, string subTitle)
    {
        var row = parent.AddChild(new ActionSheetItem($"ActionSheetItem {itemID}"));
        row.itemID = itemID;
        row.itemIndex = itemIndex;
        row.lbTitle.Text = title;
        row.lbSubTitle.Text = subTitle;
        var (icon, color) = IconOf(thumb, itemID);
        row.imgThumb.Kind = icon;
        row.Circle.Color = color;
        return row;
    }

    /// <summary>A row without a position in the sheet.</summary>
    public static ActionSheetItem Create(UINode parent, int itemID, string thumb, string title, string subTitle) =>
        Create(parent, itemID, -1, thumb, title, subTitle);

    private static (IconKind Icon, Color Color) IconOf(string thumb, int itemID) => thumb switch
    {
        ActionSheetController.THUMB_MPLAYER => (IconKind.People, Theme.Hex(0x5B9BFF)),
        _ when itemID == ActionSheetController.REPLAY_ITEM_ID => (IconKind.Replay, Theme.Gold),
        _ => (IconKind.Play, Theme.Accent),
    };
}
