using System.Globalization;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Widgets;
using Vector2 = System.Numerics.Vector2;

namespace EboPaint.Catalog.Cards;

/// <summary>
/// An artwork's card in the menu: its picture with the marks of the artwork: new, finished, in progress, the day of
/// a month's artwork, the difficulty, and (offline) downloaded.
/// </summary>
public sealed class GameCardDataSource : ArtworkCard
{
    public const int HARD_INSANE = 0;
    public const int HARD_VERYHARD = 1;
    public const int HARD_CHALLENGE = 2;
    public const int HARD_FUN = 3;
    public const int HARD_EASY = 4;

    public const string NewText = "NEW";

    private static readonly Isolated<CardRegistry> Registry = new(() => new CardRegistry());

    public GameCardDataSource() : base(nameof(GameCardDataSource), Registry.Value)
    {
        imgNew = CardMarks.Pill(button, "imgNew", NewText, Theme.Accent, Theme.TextOnAccent, new Vector2(0, 0));
        pnlDay = CardMarks.Badge(button, "pnlDay", Theme.Panel, new Vector2(0, 0), new Vector2(40, 40));
        pnlDay.CornerRadius = Theme.RadiusSmall;
        lbDay = pnlDay.AddChild(new Label("", Theme.FontCaption, Theme.Accent, bold: true) { Name = "lbDay" });
        lbDay.Fill();
        imgFinished = CardMarks.Round(button, "imgFinished", IconKind.Check, Theme.Success, Theme.TextOnAccent, new Vector2(1, 0));
        imgInProgress = CardMarks.Round(button, "imgInProgress", IconKind.Brush, Theme.Panel, Theme.Accent, new Vector2(1, 0));
        pnlDownloaded = CardMarks.Round(button, "pnlDownloaded", IconKind.Download, Theme.Panel, Theme.Success, new Vector2(0, 1));
        pnlHard = CardMarks.Badge(button, "pnlHard", Theme.Panel, new Vector2(1, 1), new Vector2(20, 20));
        pnlHard.CornerRadius = Theme.RadiusPill;
        imgHard = pnlHard.AddChild(new Image("imgHard") { CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        imgHard.Fill(4, 4, 4, 4);
        hardColors = CardMarks.HardColors;
    }

    /// <summary>The instance numbers of the living menu cards.</summary>
    public static CardRegistry registry => Registry.Value;

    /// <summary>The instance numbers of the living menu cards, oldest first.</summary>
    public static IReadOnlyList<int> ArrayCard => Registry.Value.ArrayCard;

    public readonly Image imgNew;
    public readonly Image imgFinished;

    /// <summary>Shown on an artwork the player has coloured and not finished: the card's picture is their own progress.</summary>
    public readonly Image imgInProgress;
    public readonly Image pnlDay;
    public readonly Label lbDay;
    public readonly Image pnlDownloaded;
    public readonly Image pnlHard;
    public readonly Image imgHard;
    public IReadOnlyList<Color> hardColors;

    /// <summary>The menu's cards show their marks once, when bound.</summary>
    public override void Refresh() { }

    protected override void ShowMarks()
    {
        if (gameData is not { } game) return;
        imgFinished.SetActive(game.isFinished);
        imgInProgress.SetActive(!game.isFinished && GlobalData.userArtsInt?.dataList.Contains(game.itemID) == true);
        if (game.dailyDay <= 0)
        {
            pnlDay.SetActive(false);
            imgNew.SetActive(game.isNew);
        }
        else
        {
            pnlDay.SetActive(true);
            lbDay.Text = game.dailyDay.ToString(CultureInfo.InvariantCulture);
            imgNew.SetActive(false);
        }
        pnlDownloaded.SetActive(!GlobalGameState.ONLINE_MODE && game.downloaded);
        bool hard = !game.isFinished && game.hardLevel >= 0 && game.hardLevel < hardColors.Count;
        pnlHard.SetActive(hard);
        if (hard) imgHard.Color = hardColors[game.hardLevel];
    }
}
