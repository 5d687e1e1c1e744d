/*
 * Builds its whole node tree once in the constructor, then only changes colours, widths and scale.
 * The caller feeds it numbers through SetProgress and UpdateItems and opens it with Show; neither
 * the stored streak nor today's count is read here. Two separate tweens run: CardPop scales the
 * card for Show and Hide, and _fill widens the progress bar. IsShown changes as soon as Show or
 * Hide is called, while the node stays active until the closing scale has ended.
 */
using System.Numerics;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State.Daily;

namespace EboPaint.State.Popups;

/// <summary>
/// The daily dialog: today's progress towards the goal of 50 pieces with a bar, and the 28 days of
/// the reward streak as tiles, reached days coloured. It scales in from nothing and back out; what
/// it shows is decided by the popup layer.
/// </summary>
public sealed class DailyDialog : UINode
{
    public const string Title = "Daily Goal";

    private const int Columns = 7;
    private const float TileGap = 10f;

    public readonly Image card;
    public readonly Label lbDailyInfo;
    public readonly Image progressTrack;
    public readonly Image progressFill;
    public readonly Label lbProgress;
    public readonly Button btnCloseDailyReward;
    /// <summary>
    /// Ordered by day, so the tile of day d is at index d - 1.
    /// </summary>
    public readonly IReadOnlyList<DailyRewardItem> dailyItems;

    private const float TitleGap = 12f;

    private readonly Icon _gift;
    private readonly Label _title;
    private readonly CardPop _pop;
    /// <summary>
    /// The bar's latest tween, kept so that the next SetProgress can stop it before it writes the
    /// same width.
    /// </summary>
    private Tween? _fill;

    public DailyDialog() : base("pnlDailyReward")
    {
        Fill();
        // Wrap puts a FitScale box between this node and the card and hands the card back. The
        // box's scale fits the window and the card's own scale belongs to CardPop, so the two
        // multiply instead of overwriting each other.
        card = FitScale.Wrap(this, PopupStyle.Card("card", new Vector2(900, 624)));
        _pop = new CardPop(this, card);

        _gift = card.AddChild(new Icon(IconKind.Gift, Theme.Accent, "imgGift") { DetailColor = Theme.Gold });
        _gift.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(44, 44));
        _gift.Pivot = new Vector2(0, 0);
        _title = card.AddChild(new Label(Title, Theme.FontHeading + 4, Theme.TextStrong, bold: true) { Name = "lbTitle", HorizontalAlignment = HorizontalAlignment.Left });
        _title.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(300, 44));
        _title.Pivot = new Vector2(0, 0);

        lbDailyInfo = card.AddChild(PopupStyle.Text("lbDailyInfo", "", Theme.FontBody - 2, Theme.Text, bold: true));
        lbDailyInfo.Place(new Vector2(0.5f, 0f), new Vector2(0, 86), new Vector2(800, 60));
        lbDailyInfo.Pivot = new Vector2(0.5f, 0f);

        progressTrack = card.AddChild(new Image("progressTrack") { Color = Theme.PanelLine, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        progressTrack.Place(new Vector2(0.5f, 0f), new Vector2(-40, 156), new Vector2(560, 14));
        progressTrack.Pivot = new Vector2(0.5f, 0f);
        progressFill = progressTrack.AddChild(new Image("progressFill") { Color = Theme.Success, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        progressFill.AnchorMin = Vector2.Zero;
        // Both anchors sit on the track's left edge and span its height, so SizeDelta.X alone is
        // the bar's width and the left pivot makes it grow rightwards.
        progressFill.AnchorMax = new Vector2(0, 1);
        progressFill.Pivot = new Vector2(0, 0.5f);
        progressFill.SizeDelta = Vector2.Zero;
        lbProgress = card.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted, bold: true) { Name = "lbProgress", HorizontalAlignment = HorizontalAlignment.Left });
        lbProgress.Place(new Vector2(0.5f, 0f), new Vector2(300, 150), new Vector2(90, 26));
        lbProgress.Pivot = new Vector2(0.5f, 0f);

        var grid = card.AddChild(new UINode("grid"));
        var tile = DailyRewardItem.TileSize;
        // Rounds up so that a partly filled last row still gets its space: (28 + 7 - 1) / 7 = 4
        // rows. With tiles of 108 by 92 the grid is 816 by 398.
        int rows = (DailyRewardTable.STREAK_DAYS + Columns - 1) / Columns;
        var gridSize = new Vector2(Columns * tile.X + (Columns - 1) * TileGap, rows * tile.Y + (rows - 1) * TileGap);
        grid.Place(new Vector2(0.5f, 0f), new Vector2(0, 196), gridSize);
        grid.Pivot = new Vector2(0.5f, 0f);
        var items = new List<DailyRewardItem>(DailyRewardTable.STREAK_DAYS);
        for (int day = 1; day <= DailyRewardTable.STREAK_DAYS; day++)
        {
            var item = grid.AddChild(new DailyRewardItem(day, DailyRewardTable.ForDay(day)));
            int i = day - 1;
            item.AnchorMin = item.AnchorMax = item.Pivot = Vector2.Zero;
            // Column is the remainder and row the quotient of the zero-based index: day 9 has i =
            // 8, so column 1, row 1, at (118, 102).
            item.AnchoredPosition = new Vector2(i % Columns * (tile.X + TileGap), i / Columns * (tile.Y + TileGap));
            items.Add(item);
        }
        dailyItems = items;

        btnCloseDailyReward = card.AddChild(PopupStyle.CloseButton("btnCloseDailyReward"));
        SetActive(false);
    }

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Centres the gift and the title together as one row.</summary>
    protected override void OnLayout()
    {
        // Worked example: a measured text of 144 gives a row of 44 + 12 + 144 = 200, so the gift
        // starts at -100 and the title at -44 from the card's centre. The title's box gets 4 units
        // more than the measured width.
        float text = MathF.Ceiling(_title.PreferredSize().X);
        float row = _gift.SizeDelta.X + TitleGap + text;
        _gift.AnchoredPosition = _gift.AnchoredPosition with { X = -row / 2 };
        _title.AnchoredPosition = _title.AnchoredPosition with { X = -row / 2 + _gift.SizeDelta.X + TitleGap };
        _title.SizeDelta = _title.SizeDelta with { X = text + 4 };
    }

    /// <summary>Today's pieces out of the goal, shown by the bar and its figure.</summary>
    public void SetProgress(int pieces)
    {
        int clamped = Math.Clamp(pieces, 0, DailyGoal.TARGET_PIECES);
        lbProgress.Text = $"{clamped}/{DailyGoal.TARGET_PIECES}";
        // Multiplies as float before dividing, so nothing is cut to whole numbers: 25 of 50 pieces
        // on the 560 wide track gives 280.
        float target = progressTrack.SizeDelta.X * clamped / DailyGoal.TARGET_PIECES;
        _fill?.Kill();
        if (Host is not { } host)
        {
            progressFill.SizeDelta = progressFill.SizeDelta with { X = target };
            return;
        }
        // Each call with a host replays the bar from empty, after a 0.15 s delay, while the figure
        // above already shows the final count.
        progressFill.SizeDelta = progressFill.SizeDelta with { X = 0 };
        _fill = host.Tweens.Float(0, target, 0.6f, w => progressFill.SizeDelta = progressFill.SizeDelta with { X = w }, Ease.OutCubic)
            .SetOwner(this).SetUnscaled().SetDelay(0.15f);
    }

    /// <summary>Colours every tile for the streak (see <see cref="DailyRewardItem.UpdateUI"/>).</summary>
    public void UpdateItems(int totalDay, int nextDay)
    {
        foreach (var item in dailyItems) item.UpdateUI(totalDay, nextDay);
    }

    /// <summary>Shows the dialog, scaling it to 1 in 0.3 s (OutBack).</summary>
    public void Show()
    {
        // Starts from zero only when fully closed. If Show comes while Hide is still scaling down,
        // the node is active, and the card grows again from its present size without a jump.
        if (!IsShown && !ActiveSelf) card.LocalScale = Vector2.Zero;
        IsShown = true;
        SetActive(true);
        _pop.In();
    }

    /// <summary>Scales the dialog to 0 in 0.3 s (InBack), then hides it.</summary>
    public void Hide(Action? then = null)
    {
        IsShown = false;
        // The node must stay active while it shrinks, so deactivation waits for the end of the
        // scale, and the caller's action runs after it. Without a host CardPop runs this at once,
        // before Hide returns.
        _pop.Out(() =>
        {
            SetActive(false);
            then?.Invoke();
        });
    }
}
