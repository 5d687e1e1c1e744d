using System.Collections;
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Catalog.ActionSheet;

/// <summary>
/// The panel that slides up when the player has lifted an artwork's card: four rows (play, replay from the start,
/// play with people, play with friends) and a cancel button, reporting the chosen row to its delegate.
/// <para>
/// The sheet is laid out in its own units, <see cref="DESIGN_WIDTH"/> wide, and scaled to the width it is given
/// (<see cref="maxWidth"/>, at most its parent's); its positions are heights above the bottom edge in those units:
/// -200 hidden below it, <see cref="moveDistance"/> - 16 shown.
/// </para>
/// </summary>
public sealed class ActionSheetController : UINode
{
    public const int ACTION_SHEET_SEPERATOR_HEIGHT = 2;
    public const int ACTION_SHEET_ITEM_HEIGHT = 160;
    public const int CONTINUE_ITEM_ID = 3;
    public const int REPLAY_ITEM_ID = 4;
    public const int PLAY_WITH_PEOPLE_ID = 101;
    public const int PLAY_WITH_FRIEND_ID = 102;
    public const string THUMB_CONTINUE = "actionsheet/ic_play";
    public const string THUMB_MPLAYER = "mplayer/ic_mplayer";

    public const string PlayTitle = "PLAY THIS ART";
    public const string ReplayTitle = "REPLAY FROM START";
    public const string PeopleTitle = "PLAY WITH PEOPLE";
    public const string FriendsTitle = "PLAY WITH FRIENDS";
    public const string NormalPlaySubtitle = "(Normal Play)";
    public const string PeopleSubtitle = "(Everyone can join via multi players tab)";
    public const string FriendsSubtitle = "(Enter Session ID To Join)";
    public const string CancelText = "Cancel";

    /// <summary>Width of the sheet's own units.</summary>
    public const float DESIGN_WIDTH = 1080;

    /// <summary>Where the sheet waits, below the bottom edge.</summary>
    public const float HIDDEN_Y = -200;

    /// <summary>How far the sheet's panel reaches below its shown part, so the spring of its entrance shows no edge.</summary>
    private const float PanelSkirt = 260;

    /// <summary>Below this height-to-width ratio of the window (tablets, desktops), the bottom padding is smaller.</summary>
    private const float TallScreenRatio = 1.59f;

    private readonly UINode _frame;
    private readonly Image _rows;
    private readonly Button _cancel;
    private Tween? _slide;

    public ActionSheetController(string? name = null) : base(name ?? nameof(ActionSheetController))
    {
        Fill();
        _frame = AddChild(new UINode("frame"));
        sheet = _frame.AddChild(new Image("sheet")
        {
            Color = Theme.Panel,
            CornerRadius = 56,
            ShadowColor = Theme.ShadowColor.WithAlpha(0.3f),
            ShadowBlur = 60,
            ShadowOffset = new Vector2(0, -8),
        });
        sheet.AnchorMin = sheet.AnchorMax = new Vector2(0.5f, 1);
        sheet.Pivot = new Vector2(0.5f, 0);
        _rows = sheet.AddChild(new Image("rows") { Color = Color.Clear, RaycastTarget = false });
        _rows.AnchorMin = Vector2.Zero;
        _rows.AnchorMax = new Vector2(1, 0);
        _rows.Pivot = new Vector2(0.5f, 0);
        _cancel = sheet.AddChild(new Button("btnCancel") { Color = Theme.Secondary, PressedColor = Theme.SecondaryPressed, CornerRadius = Theme.RadiusPill });
        _cancel.AddLabel(CancelText, 34, Theme.TextStrong, bold: true);
        _cancel.OnClick.AddListener(OnCancelClicked);
        _cancel.AnchorMin = _cancel.AnchorMax = new Vector2(0.5f, 0);
        _cancel.Pivot = new Vector2(0.5f, 0.5f);
        SetSheetY(HIDDEN_Y);
        _cancel.SetActive(false);
    }

    public readonly Image sheet;

    public int ACTION_SHEET_PADDING_BOTTOM = 128;
    public int ACTION_SHEET_PADDING_TOP = 20;

    /// <summary>The height the sheet rises to (less 16); 0 until it is first built.</summary>
    public int moveDistance { get; private set; }

    public ActionSheetDelegate? actionSheetDelegate;

    /// <summary>Seconds of the slide in and out.</summary>
    public float animateDuration = 0.3f;

    /// <summary>Widest the sheet is shown, in the parent's units.</summary>
    public float maxWidth = 560;

    /// <summary>The sheet's height above the bottom edge, in its own units.</summary>
    public float SheetY { get; private set; }

    /// <summary>True from the build until the sheet is closed.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The rows, top to bottom.</summary>
    public IReadOnlyList<ActionSheetItem> Rows => _rows.Children.OfType<ActionSheetItem>().ToList();

    /// <summary>The sheet's scale from its own units to its parent's.</summary>
    public float Scale => _frame.LocalScale.X;

    /// <summary>The top of the shown sheet, in the parent's units above its bottom edge.</summary>
    public float ShownHeight => (moveDistance - 16) * Scale;

    public void CreateNewGameActionSheet()
    {
        SetActive(true);
        StartRoutine(AsyncBuild());
    }

    public void CloseActionSheet()
    {
        IsShown = false;
        SlideTo(HIDDEN_Y, Ease.InBack);
    }

    public void OnCancelClicked()
    {
        if (moveDistance == 0) return;
        actionSheetDelegate?.OnActionSheetCancel();
        CloseActionSheet();
    }

    protected override void OnLayout()
    {
        var room = Parent switch
        {
            UINode node => node.Size,
            Canvas canvas => canvas.Size,
            _ => Vector2.Zero,
        };
        if (room.X <= 0 || room.Y <= 0) return;
        float scale = MathF.Max(0.05f, MathF.Min(maxWidth, room.X) / DESIGN_WIDTH);
        _frame.AnchorMin = _frame.AnchorMax = new Vector2(0.5f, 1);
        _frame.Pivot = new Vector2(0.5f, 1);
        _frame.AnchoredPosition = Vector2.Zero;
        _frame.SizeDelta = new Vector2(DESIGN_WIDTH, room.Y / scale);
        _frame.LocalScale = new Vector2(scale);
    }

    private IEnumerator AsyncBuild()
    {
        yield return null;
        if (Host is { } host)
        {
            var (w, h) = host.Graphics.ScreenSize;
            if (w > 0 && h / (float)w < TallScreenRatio) ACTION_SHEET_PADDING_BOTTOM = 96;
        }
        foreach (var child in _rows.Children.ToList()) child.Destroy();
        AddRow(CONTINUE_ITEM_ID, 0, THUMB_CONTINUE, PlayTitle, NormalPlaySubtitle, closes: true);
        AddRow(REPLAY_ITEM_ID, 1, THUMB_CONTINUE, ReplayTitle, NormalPlaySubtitle, closes: true);
        AddRow(PLAY_WITH_PEOPLE_ID, 2, THUMB_MPLAYER, PeopleTitle, PeopleSubtitle, closes: false);
        AddRow(PLAY_WITH_FRIEND_ID, 3, THUMB_MPLAYER, FriendsTitle, FriendsSubtitle, closes: false);
        moveDistance = ACTION_SHEET_PADDING_BOTTOM + ACTION_SHEET_PADDING_TOP + 4 * ACTION_SHEET_ITEM_HEIGHT + 3 * ACTION_SHEET_SEPERATOR_HEIGHT;
        sheet.SizeDelta = new Vector2(DESIGN_WIDTH, moveDistance + PanelSkirt);
        _rows.AnchoredPosition = new Vector2(0, ACTION_SHEET_PADDING_TOP);
        _rows.SizeDelta = new Vector2(0, moveDistance - ACTION_SHEET_PADDING_TOP - ACTION_SHEET_PADDING_BOTTOM);
        _cancel.SetActive(true);
        _cancel.AnchoredPosition = new Vector2(0, moveDistance - ACTION_SHEET_PADDING_BOTTOM / 2f - 8);
        _cancel.SizeDelta = new Vector2(320, MathF.Min(72, ACTION_SHEET_PADDING_BOTTOM - 24));
        IsShown = true;
        SlideTo(moveDistance - 16, Ease.OutBack);
    }

    private void AddRow(int itemID, int itemIndex, string thumb, string title, string subTitle, bool closes)
    {
        float top = itemIndex * (ACTION_SHEET_ITEM_HEIGHT + ACTION_SHEET_SEPERATOR_HEIGHT);
        var row = ActionSheetItem.Create(_rows, itemID, itemIndex, thumb, title, subTitle);
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 0);
        row.Pivot = new Vector2(0.5f, 0);
        row.AnchoredPosition = new Vector2(0, top);
        row.SizeDelta = new Vector2(DESIGN_WIDTH - 48, ACTION_SHEET_ITEM_HEIGHT);
        row.OnClick.AddListener(closes ? () => OnItemClicked(row) : () => OnItemClickedWithOutCloseActionSheet(row));
        if (itemIndex == 3) return;
        var separator = _rows.AddChild(new Image($"separator{itemIndex}") { Color = Theme.PanelLine, RaycastTarget = false });
        separator.AnchorMin = separator.AnchorMax = new Vector2(0.5f, 0);
        separator.Pivot = new Vector2(0.5f, 0);
        separator.AnchoredPosition = new Vector2(0, top + ACTION_SHEET_ITEM_HEIGHT);
        separator.SizeDelta = new Vector2(DESIGN_WIDTH - 160, ACTION_SHEET_SEPERATOR_HEIGHT);
    }

    private void OnItemClicked(ActionSheetItem row)
    {
        actionSheetDelegate?.OnActionSheetItemSelected(row.itemID, row.itemIndex);
        CloseActionSheet();
    }

    private void OnItemClickedWithOutCloseActionSheet(ActionSheetItem row) =>
        actionSheetDelegate?.OnActionSheetItemSelected(row.itemID, row.itemIndex);

    private void SlideTo(float y, Ease ease)
    {
        _slide?.Kill();
        if (Host is not { } host)
        {
            SetSheetY(y);
            return;
        }
        _slide = host.Tweens.Float(SheetY, y, animateDuration, SetSheetY, ease).SetOwner(this);
    }

    private void SetSheetY(float y)
    {
        SheetY = y;
        sheet.AnchoredPosition = new Vector2(0, -y);
    }
}
