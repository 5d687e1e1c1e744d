/*
 * Lays out the card that offers a video in return for more hints or fills. The constructor builds
 * every control once with empty wording and leaves the dialog inactive; Show then fills in the
 * icons and text for one booster. The buttons carry no behaviour of their own here: the scene
 * binds their clicks to the controller.
 */
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Game;

/// <summary>The booster dialog: out of hints (or fills), watch a short video for more.</summary>
public sealed class BonusDialog : UINode
{
    public readonly Icon imgBonusLeft, imgBonusRight;
    public readonly Label title, message;
    public readonly Button btnViewAds, btnClose;

    public BonusDialog() : base("pnlBonusContent")
    {
        Place(new Vector2(0.5f), Vector2.Zero, new Vector2(520, 420));
        var card = AddChild(PopupStyle.Card("card", new Vector2(520, 420)));
        // The card takes touches itself, so a tap on its blank parts does not fall through to the
        // blocking layer behind the dialog.
        card.RaycastTarget = true;

        var badge = card.AddChild(new Image("badge") { Color = Theme.GoldSoft, CornerRadius = Theme.RadiusPill });
        badge.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(150, 110));
        imgBonusLeft = badge.AddChild(new Icon(IconKind.Hint, Theme.Gold));
        imgBonusLeft.Place(new Vector2(0.5f), new Vector2(-28, 0), new Vector2(64, 64));
        imgBonusRight = badge.AddChild(new Icon(IconKind.Hint, Theme.Accent));
        imgBonusRight.Place(new Vector2(0.5f), new Vector2(30, 8), new Vector2(48, 48));

        title = card.AddChild(new Label("", Theme.FontHeading, Theme.TextStrong, bold: true));
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 166), new Vector2(460, 44));
        message = card.AddChild(PopupStyle.Text("message", "", Theme.FontBody, Theme.Text));
        message.Place(new Vector2(0.5f, 0), new Vector2(0, 218), new Vector2(440, 70));

        btnViewAds = card.AddChild(PopupStyle.PrimaryButton("btnViewAds", "Watch a video", 320));
        btnViewAds.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(320, Theme.ButtonHeight));
        btnClose = card.AddChild(PopupStyle.CloseButton("btnClose"));
        SetActive(false);
    }

    /// <summary>Shows the booster the dialog is for in both images and in its words.</summary>
    public void Show(SampleSVGTest.BonusKind kind)
    {
        // Any kind other than Hint is treated as fills, here and in the wording below, so a new
        // booster kind needs its own case in both places.
        var icon = kind == SampleSVGTest.BonusKind.Hint ? IconKind.Hint : IconKind.Fill;
        imgBonusLeft.Kind = imgBonusRight.Kind = icon;
        bool hint = kind == SampleSVGTest.BonusKind.Hint;
        title.Text = hint ? "Out of hints" : "Out of fills";
        // The number in the message comes from the reward constants, so the text follows when they
        // change. Show changes content only and does not activate the dialog.
        int reward = hint ? Constant.SETTINGS_BONUS_HINT_REWARD : Constant.SETTINGS_BONUS_FILL_REWARD;
        message.Text = $"Watch a short video to get {reward} more {(hint ? "hints" : "fills")}.";
    }
}
