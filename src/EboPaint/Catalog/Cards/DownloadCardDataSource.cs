/*
 * Builds the download scene's grid card by laying three marks over the shared artwork card: an
 * accent frame, a check badge and a pill. The base class binds the artwork and calls ShowMarks
 * once; Refresh repeats that step, so a changed flag on the artwork shows only after one of these
 * calls.
 */
using System.Numerics;
using EboPaint.Foundation.Isolation;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Widgets;

namespace EboPaint.Catalog.Cards;

/// <summary>An artwork's card in the download scene: its picture, marked when chosen for the batch and when downloaded.</summary>
public sealed class DownloadCardDataSource : ArtworkCard
{
    public const string DownloadedText = "SAVED";

    private static readonly Isolated<CardRegistry> Registry = new(() => new CardRegistry());

    public DownloadCardDataSource() : base(nameof(DownloadCardDataSource), Registry.Value)
    {
        // The clear fill leaves only the outline visible, so the picture is not covered.
        pnlSelectedFrame = button.AddChild(new Engine.UI.Image("pnlSelectedFrame")
        {
            Color = Engine.Mathx.Color.Clear,
            OutlineColor = Theme.Accent,
            OutlineWidth = 4,
            CornerRadius = CornerRadius,
            RaycastTarget = false,
        });
        pnlSelectedFrame.Fill();
        // Corner (1, 0) gives an inset of (-10, 10), which is top right; the pill's (0, 1) gives
        // (10, -10), bottom left.
        pnlSelected = CardMarks.Round(button, "pnlSelected", IconKind.Check, Theme.Accent, Theme.TextOnAccent, new Vector2(1, 0), 34);
        pnlDownloaded = CardMarks.Pill(button, "pnlDownloaded", DownloadedText, Theme.Success, Theme.TextOnAccent, new Vector2(0, 1), 64);
    }

    /// <summary>The instance numbers of the living download cards.</summary>
    public static CardRegistry registry => Registry.Value;

    public static IReadOnlyList<int> ArrayCard => Registry.Value.ArrayCard;

    public readonly Engine.UI.Image pnlSelected;
    public readonly Engine.UI.Image pnlSelectedFrame;
    public readonly Engine.UI.Image pnlDownloaded;

    public override void Refresh() => ShowMarks();

    protected override void ShowMarks()
    {
        // Without an artwork both comparisons give false, so a reused card hides its marks.
        bool downloaded = gameData?.downloaded == true;
        bool selected = gameData?.isSelected == true;
        pnlDownloaded.SetActive(downloaded);
        pnlSelected.SetActive(selected);
        pnlSelectedFrame.SetActive(selected);
    }
}
