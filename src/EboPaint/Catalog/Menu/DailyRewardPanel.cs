/*
 * Builds the panel that tells the player about the daily gift, hidden at first with its card
 * scaled to zero. MenuSceneController grants the gift, calls ShowGift to fill in the text and then
 * opens the panel, which scales the card up. The panel only displays: it changes no booster
 * amounts and attaches no click handler to its button.
 */
using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Catalog.Menu;

/// <summary>The once-a-day gift: what was added to the player's boosters, and a button that collects it and closes.</summary>
public sealed class DailyRewardPanel : UINode
{
    public const string TitleText = "Your daily gift";
    public const string CollectText = "COLLECT";
    public const string GiftTextFormat = "+{0} hints and +{1} fills are waiting in your game today.";

    public DailyRewardPanel() : base("pnlDailyReward")
    {
        Fill();
        card = FitScale.Wrap(this, PopupStyle.Card("card", new Vector2(480, 430)));
        var halo = card.AddChild(new Image("halo") { Color = Theme.GoldSoft, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        halo.Place(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(128, 128));
        halo.Pivot = new Vector2(0.5f, 0);
        halo.AddChild(new Icon(IconKind.Gift, Theme.Gold) { DetailColor = Theme.Panel }).Fill(26, 26, 26, 26);
        var title = card.AddChild(new Label(TitleText, Theme.FontHeading + 2, Theme.TextStrong, bold: true));
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 184), new Vector2(420, 44));
        title.Pivot = new Vector2(0.5f, 0);
        lbGift = card.AddChild(PopupStyle.Text("lbGift", "", Theme.FontBody - 2, Theme.Text));
        lbGift.Place(new Vector2(0.5f, 0), new Vector2(0, 236), new Vector2(400, 70));
        lbGift.Pivot = new Vector2(0.5f, 0);
        btnCloseDailyReward = card.AddChild(PopupStyle.PrimaryButton("btnCloseDailyReward", CollectText, 240));
        // Offsets count downwards, so an anchor at the bottom edge with -36 lifts the button 36
        // units above the card's lower border.
        btnCloseDailyReward.Place(new Vector2(0.5f, 1), new Vector2(0, -36), btnCloseDailyReward.SizeDelta);
        btnCloseDailyReward.Pivot = new Vector2(0.5f, 1);
        // This is the state OpenPanel animates from, so the card doesn't flash at full size before
        // its pop-in.
        card.LocalScale = Vector2.Zero;
        SetActive(false);
    }

    public readonly Image card;
    public readonly Label lbGift;
    public readonly Button btnCloseDailyReward;

    /// <summary>
    /// Reads the same two constants that GrantDailyRewardIfDue adds to the player's amounts, so
    /// text and grant agree. The label stays empty until this is called.
    /// </summary>
    public void ShowGift() =>
        lbGift.Text = string.Format(CultureInfo.InvariantCulture, GiftTextFormat, Constant.SETTINGS_DAILY_HINT_REWARD, Constant.SETTINGS_DAILY_FILL_REWARD);
}
