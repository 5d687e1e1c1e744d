/*
 * Lays out the gift offer once, in the constructor, and leaves every decision to SampleSVGTest,
 * which adds the dialog to the canvas when the gift cycle starts and puts its own listeners on the
 * two buttons. The same controller opens and closes the panel with its dialog animations and adds
 * the rewards to the player's counts after a successful video. Nothing about the offer is stored
 * here, so the dialog can be shown again for a later badge.
 */
using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Input;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Game;

/// <summary>The special gift's dialog: the two rewards it holds, a button to watch the video for them, and a close button (Esc too).</summary>
public sealed class SpecialGiftDialog : UINode
{
    public readonly Label title, message;
    public readonly Button btnViewAd, btnClose;

    public SpecialGiftDialog() : base("panelSpecialGiftDialog")
    {
        Place(new Vector2(0.5f), Vector2.Zero, new Vector2(540, 480));
        var card = AddChild(PopupStyle.Card("card", new Vector2(540, 480)));
        card.RaycastTarget = true;

        var badge = card.AddChild(new Image("badge") { Color = Theme.GoldSoft, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        badge.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(112, 112));
        badge.AddChild(new Icon(IconKind.Gift, Theme.Accent) { DetailColor = Theme.Gold }).Fill(22, 20, 22, 24);

        title = card.AddChild(new Label("Special gift!", Theme.FontHeading, Theme.TextStrong, bold: true));
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 164), new Vector2(460, 44));
        message = card.AddChild(PopupStyle.Text("message", "Watch a short video to unwrap it.", Theme.FontBody - 2, Theme.Text));
        message.Place(new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(460, 34));

        // Both amounts come from the constants that AsyncSpecialGiftReward grants, so chips and
        // grant change together; SpecialGiftRewardToast spells its numbers out separately. Offsets
        // of -98 and 98 put the 172-wide chips 196 apart, leaving a gap of 24.
        AddReward(card, IconKind.Hint, Constant.SETTINGS_SPECIAL_GIFT_HINT_REWARD, "hints", -98);
        AddReward(card, IconKind.Fill, Constant.SETTINGS_SPECIAL_GIFT_FILL_REWARD, "fills", 98);

        btnViewAd = card.AddChild(PopupStyle.PrimaryButton("btnViewAd", "Watch a video", 320));
        btnViewAd.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(320, Theme.ButtonHeight));
        btnClose = card.AddChild(PopupStyle.CloseButton("btnClose"));
        // Starts inactive, so joining the canvas shows nothing until ShowSpecialGiftDialog runs.
        SetActive(false);
    }

    /// <summary>Esc closes the dialog as its close button does.</summary>
    protected override void Update()
    {
        // Esc counts only at practically full scale, so at 0.5, say, it is ignored, and only while
        // no element has focus. Invoking OnClick runs the controller's close listener, click sound
        // included.
        if (LocalScale.X >= 0.99f && Host?.Input.IsKeyPressed(Key.Escape) == true && Host.EventSystem.Focused is null) btnClose.OnClick.Invoke();
    }

    private static void AddReward(UINode card, IconKind kind, int amount, string what, float x)
    {
        var chip = card.AddChild(new Image($"reward {what}") { Color = Theme.PanelSoft, CornerRadius = Theme.RadiusMedium, RaycastTarget = false });
        chip.Place(new Vector2(0.5f, 0), new Vector2(x, 262), new Vector2(172, 76));
        // Only the hint kind is gold; any other kind gets the accent colour.
        var icon = chip.AddChild(new Icon(kind, kind == IconKind.Hint ? Theme.Gold : Theme.Accent));
        icon.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(48, 48));
        var count = chip.AddChild(new Label(string.Create(CultureInfo.InvariantCulture, $"×{amount}"), Theme.FontHeading, Theme.TextStrong, bold: true)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
        });
        count.Fill(84, 6, 10, 30);
        var caption = chip.AddChild(new Label(what, Theme.FontCaption - 2, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        caption.Fill(86, 44, 10, 6);
    }
}
