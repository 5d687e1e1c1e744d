/*
 * Lays out one fixed-size tile whose day and reward are set at construction, after which only its
 * look changes. The constructor adds an icon and amount for each positive part of the reward, then
 * calls UpdateUI so the tile has valid colours from the start. UpdateUI derives IsActive and
 * IsNext from the two day numbers and repaints from them, so it can be called again in any order
 * and with any streak, including a shorter one.
 */
using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// One day of the daily dialog's 28-day streak: the day's number and its reward of hints and fills.
/// <see cref="UpdateUI"/> colours it as reached, as the next day to reach, or as still ahead.
/// </summary>
public sealed class DailyRewardItem : UINode
{
    public static readonly Vector2 TileSize = new(108, 92);

    public readonly int dayNumber;
    public readonly Image imageBackground;
    public readonly Label lbDay;
    /// <summary>
    /// The hint pair (image1, lbAmount1) and the fill pair (image2, lbAmount2) are null when the
    /// reward has none of that kind, so check before use.
    /// </summary>
    public readonly Icon? image1;
    public readonly Icon? image2;
    public readonly Label? lbAmount1;
    public readonly Label? lbAmount2;
    public readonly Icon imgReached;

    /// <summary>
    /// These colours are read when UpdateUI runs; a change made after construction shows only after
    /// the next call.
    /// </summary>
    public Color bgActive = Theme.Accent;
    public Color bgInactive = Theme.PanelSoft;
    public Color bgNextActive = Theme.GoldSoft;
    public Color foreActive = Theme.TextOnAccent;
    public Color foreInactive = Theme.Text;

    public DailyRewardItem(int dayNumber, DailyReward reward) : base($"DailyRewardItem{dayNumber}")
    {
        this.dayNumber = dayNumber;
        SizeDelta = TileSize;
        imageBackground = AddChild(new Image("imageBackground") { CornerRadius = Theme.RadiusSmall + 2, RaycastTarget = false });
        imageBackground.Fill();

        lbDay = AddChild(new Label($"Day {dayNumber}", Theme.FontSmall, foreInactive, bold: true) { Name = "lbDay" });
        lbDay.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(TileSize.X - 16, 20));
        lbDay.Pivot = new Vector2(0.5f, 0f);

        // Top of the next amount row. Hints take 38 and push fills to 64; with no hints, fills
        // move up to 38, leaving no gap.
        float row = 38;
        if (reward.totalHint > 0)
        {
            (image1, lbAmount1) = AddAmount(IconKind.Hint, reward.totalHint, row, "1");
            row += 26;
        }
        if (reward.totalFill > 0) (image2, lbAmount2) = AddAmount(IconKind.Fill, reward.totalFill, row, "2");

        imgReached = AddChild(new Icon(IconKind.Check, foreActive, "imgReached"));
        imgReached.Place(new Vector2(1, 0), new Vector2(-6, 6), new Vector2(20, 20));
        imgReached.Pivot = new Vector2(1, 0);
        // Must come last, since it paints the nodes created above. With 0 days reached and day 1
        // next, the day 1 tile starts highlighted and the others plain.
        UpdateUI(0, 1);
    }

    /// <summary>True when the last <see cref="UpdateUI"/> coloured this day as reached.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True when the last <see cref="UpdateUI"/> marked this day as the next one.</summary>
    public bool IsNext { get; private set; }

    /// <summary>Days up to <paramref name="totalDay"/> are reached; <paramref name="nextDay"/> is highlighted when not.</summary>
    public void UpdateUI(int totalDay, int nextDay)
    {
        IsActive = dayNumber <= totalDay;
        // Reached wins over next, so a tile is never both. UpdateUI(3, 4) makes days 1 to 3
        // reached, day 4 next and the rest ahead; UpdateUI(3, 3) highlights no next day.
        IsNext = !IsActive && dayNumber == nextDay;
        imageBackground.Color = IsActive ? bgActive : IsNext ? bgNextActive : bgInactive;
        // Outline and shadow are written in both directions, so a tile that was reached or next
        // loses those marks when the streak starts over.
        imageBackground.OutlineColor = IsNext ? Theme.Gold : Color.Clear;
        imageBackground.OutlineWidth = IsNext ? 3 : 0;
        imageBackground.ShadowColor = IsActive ? bgActive.WithAlpha(0.3f) : Color.Clear;
        imageBackground.ShadowBlur = IsActive ? 10 : 0;
        imageBackground.ShadowOffset = new Vector2(0, 3);
        var fore = IsActive ? foreActive : foreInactive;
        lbDay.Color = fore;
        // On a reached tile the icons take the text colour, because their own accent would vanish
        // against the accent background.
        if (image1 is not null) image1.Color = IsActive ? fore : Theme.Gold;
        if (image2 is not null) image2.Color = IsActive ? fore : Theme.Accent;
        if (lbAmount1 is not null) lbAmount1.Color = fore;
        if (lbAmount2 is not null) lbAmount2.Color = fore;
        imgReached.Color = fore;
        imgReached.SetActive(IsActive);
    }

    /// <summary>
    /// Adds one centred row, icon on the left and "×amount" beside it, and returns both so UpdateUI
    /// can recolour them. The suffix ends the node names, as in row1, image1 and lbAmount1.
    /// </summary>
    private (Icon, Label) AddAmount(IconKind kind, int amount, float y, string suffix)
    {
        var row = AddChild(new UINode($"row{suffix}"));
        row.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(66, 24));
        row.Pivot = new Vector2(0.5f, 0f);
        var icon = row.AddChild(new Icon(kind, foreInactive, $"image{suffix}"));
        icon.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(24, 24));
        var label = row.AddChild(new Label("×" + amount.ToString(CultureInfo.InvariantCulture), Theme.FontCaption, foreInactive, bold: true)
        {
            Name = $"lbAmount{suffix}",
            HorizontalAlignment = HorizontalAlignment.Left,
        });
        label.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(44, 24));
        return (icon, label);
    }
}
