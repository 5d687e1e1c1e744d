/*
 * Plays the special gift through a headless game: the badge's timing and flight, the dialog it
 * opens, the reward for a watched video, and its end when the artwork is completed. Most tests
 * start from OpenAtGiftTime, which moves the gift's timer back so that the badge is already shown,
 * and then step the host's clock by hand. The game keeps one time mark, specialGiftShowTime, from
 * which the wait for the next badge is counted, so several tests check when that mark moves. Hint
 * and fill counts live in the static GlobalGameState and are therefore compared with values read
 * beforehand.
 */
using System.Numerics;
using EboPaint.Data;
using EboPaint.Game;
using EboPaint.State;

namespace EboPaint.Tests.Game;

public class GameSpecialGiftTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void The_badge_comes_every_five_minutes_of_play_and_stays_one_minute_at_any_frame_rate(float dt)
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        f.Host.Step();
        double start = f.Game.specialGiftShowTime;
        Assert.True(f.Game.enableSpecialGift);

        var shown = new List<(double At, bool Shown)>();
        bool last = false;
        while (f.Host.Clock.Now - start < 700)
        {
            // Only the seconds around the expected changes at 300, 360 and 660 run at the frame
            // length under test; the rest goes in 5 s steps. Each fine window opens 6 s early, so
            // a coarse step cannot jump a change: one taken at 294 lands on 299, still before 300.
            f.Host.Step(1, f.Host.Clock.Now - start is > 294 and < 301 or > 354 and < 361 or > 654 and < 661 ? dt : 5f);
            if (f.Game.IsSpecialGiftShown == last) continue;
            last = f.Game.IsSpecialGiftShown;
            shown.Add((f.Host.Clock.Now - start, last));
        }

        // The loop ends at about 700 s, before the second badge would leave at 720, so exactly
        // three changes are seen.
        Assert.Equal([true, false, true], shown.Select(s => s.Shown));
        Assert.InRange(shown[0].At, 300, 300 + dt + 1e-3);
        // A change can come up to a frame late and the next is timed from it, so the slack grows
        // by one dt each time. With dt 0.25 the upper bounds are about 300.25, 360.5 and 660.75.
        // The third change near 660 also shows that the five minutes run from the badge's leaving,
        // not from its appearing.
        Assert.InRange(shown[1].At, 360, 360 + 2 * dt + 1e-3);
        Assert.InRange(shown[2].At, 660, 660 + 3 * dt + 1e-3);
    }

    [Fact]
    public void The_badge_pops_up_above_the_palette_flies_into_the_top_bar_and_the_picker_steps_aside()
    {
        using var f = OpenAtGiftTime();
        var badge = f.Game.panelGift!;
        var picker = f.Ui.pnlTop.btnLookup;
        var pickerOrigin = picker.AnchoredPosition;

        // A quarter of a second is early enough to catch the badge at its starting place, before
        // the picker has begun to move.
        f.Host.StepSeconds(0.25f);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(f.Game.panelGiftBottom, badge.AnchoredPosition);
        Assert.True(badge.particle1.IsPlaying && badge.particle2.IsPlaying);
        Assert.Equal(pickerOrigin, picker.AnchoredPosition);

        f.Host.StepSeconds(2f);
        Assert.Equal(Vector2.One, badge.LocalScale);
        Assert.Equal(f.Game.panelGiftLeft, badge.AnchoredPosition);
        Assert.Equal(f.Game.panelPickerRight, picker.AnchoredPosition);
        // The badge takes the picker's old place in the bar; the picker's button does not overlap it.
        Assert.True(badge.ScreenRect.Center.Y < f.Ui.pnlTop.ScreenRect.Bottom);
        Assert.Equal(0f, picker.ScreenRect.Intersect(badge.ScreenRect).Width);
        Assert.True(f.Ui.pnlTop.lbTitle.ScreenRect.Right <= f.Ui.pnlTop.btnHighlight.ScreenRect.X + 1);

        // With the 2.25 s already played, this ends a little over two seconds past the badge's
        // minute, which leaves time for the picker to slide back.
        f.Host.StepSeconds(SampleSVGTest.SPECIAL_GIFT_DURATION, dt: 0.5f);
        Assert.False(f.Game.IsSpecialGiftShown);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(pickerOrigin, picker.AnchoredPosition);
        Assert.Equal(f.Game.panelGiftBottom, badge.AnchoredPosition);
    }

    [Fact]
    public void A_watched_video_grants_five_hints_and_two_fills_and_the_badge_leaves()
    {
        using var f = OpenAtGiftTime();
        f.Host.StepSeconds(2f);
        f.Services.VideoAvailable = true;
        int hints = GlobalGameState.GetHintAmount(), fills = GlobalGameState.GetFillAmount();

        f.Host.Click(f.Game.panelGift!.ScreenRect.Center);
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Game.panelSpecialGiftDialog!.ActiveSelf);
        f.Host.Click(f.Game.panelSpecialGiftDialog.btnViewAd.ScreenRect.Center);
        var toasts = f.Toasts();
        // Read after the click but before the extra second, so the range checked at the end ties
        // the timer's new start to the click's own frames.
        double rewardedAt = f.Host.Clock.Now;
        f.Host.StepSeconds(1f);

        Assert.Contains(SampleSVGTest.SpecialGiftRewardToast, toasts);
        Assert.Equal(hints + 5, GlobalGameState.GetHintAmount());
        Assert.Equal(fills + 2, GlobalGameState.GetFillAmount());
        Assert.Equal((hints + 5).ToString(), f.Ui.btnHint.lbAmount.Text);
        Assert.Equal((fills + 2).ToString(), f.Ui.btnFill.lbAmount.Text);
        Assert.False(f.Game.panelSpecialGiftDialog.ActiveSelf);
        Assert.False(f.Game.IsSpecialGiftShown);
        Assert.False(f.Game.panelGift.ActiveSelf);
        // The next badge is five minutes after the reward took this one away.
        Assert.InRange(f.Game.specialGiftShowTime, rewardedAt - 0.1, rewardedAt);
    }

    /// <summary>
    /// The first case has no video to offer, the second has one that is not watched to the end.
    /// Both must end in the same toast, with nothing granted and the gift still open to another
    /// try.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_missing_or_skipped_video_leaves_the_dialog_open_and_the_counts_as_they_were(bool available, bool watched)
    {
        using var f = OpenAtGiftTime();
        f.Host.StepSeconds(2f);
        f.Services.VideoAvailable = available;
        f.Services.VideoWatched = watched;
        int hints = GlobalGameState.GetHintAmount(), fills = GlobalGameState.GetFillAmount();
        f.Game.OnButtonSpecialGiftClicked();
        f.Host.StepSeconds(0.5f);

        f.Game.OnButtonSpecialGiftViewAdClicked();

        Assert.Contains(SampleSVGTest.AdNotAvailableToast, f.Toasts());
        Assert.True(f.Game.panelSpecialGiftDialog!.ActiveSelf);
        Assert.True(f.Game.IsSpecialGiftShown);
        Assert.Equal((hints, fills), (GlobalGameState.GetHintAmount(), GlobalGameState.GetFillAmount()));
    }

    [Fact]
    public void A_dialog_kept_open_past_the_minute_still_rewards_and_does_not_restart_the_timer()
    {
        using var f = OpenAtGiftTime();
        f.Host.StepSeconds(2f);
        f.Game.OnButtonSpecialGiftClicked();
        // The badge's minute runs out under the open dialog: the badge goes, but the dialog must
        // stay usable for the steps below.
        f.Host.StepSeconds(SampleSVGTest.SPECIAL_GIFT_DURATION, dt: 0.5f);
        Assert.False(f.Game.IsSpecialGiftShown);
        Assert.False(f.Game.panelGift!.ActiveSelf);
        double hiddenAt = f.Game.specialGiftShowTime;
        int hints = GlobalGameState.GetHintAmount();

        f.Services.VideoAvailable = true;
        f.Game.OnButtonSpecialGiftViewAdClicked();
        // The reward waits one frame, which after long frames lasts as long as the last one.
        f.Host.StepSeconds(1f);

        Assert.Equal(hints + Constant.SETTINGS_SPECIAL_GIFT_HINT_REWARD, GlobalGameState.GetHintAmount());
        // The mark was already set when the badge timed out. Setting it again on the reward would
        // push the next badge back by however long the dialog stayed open.
        Assert.Equal(hiddenAt, f.Game.specialGiftShowTime);
        Assert.False(f.Game.panelSpecialGiftDialog!.ActiveSelf);
    }

    [Fact]
    public void The_close_button_closes_the_dialog_and_the_badge_stays_for_its_minute()
    {
        using var f = OpenAtGiftTime();
        f.Host.StepSeconds(2f);
        f.Game.OnButtonSpecialGiftClicked();
        f.Host.StepSeconds(0.5f);

        f.Host.Click(f.Game.panelSpecialGiftDialog!.btnClose.ScreenRect.Center);
        f.Host.StepSeconds(0.5f);

        Assert.False(f.Game.panelSpecialGiftDialog.ActiveSelf);
        Assert.True(f.Game.IsSpecialGiftShown);
        Assert.True(f.Game.panelGift!.ActiveSelf);
    }

    [Fact]
    public void Completing_the_artwork_while_the_badge_is_shown_hides_it_for_good()
    {
        using var f = OpenAtGiftTime(TestArtworks.Trio);
        f.Host.StepSeconds(2f);
        // Taken after the badge has landed, so this is the picker's stepped-aside position, not
        // its usual one.
        var picker = f.Ui.pnlTop.btnLookup.AnchoredPosition;

        // The three pieces share one number, so they can be tapped in any order without selecting
        // another.
        foreach (int k in new[] { 2, 0, 1 }) f.TapPiece(k);
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));
        f.Host.StepSeconds(1f);

        Assert.False(f.Game.enableSpecialGift);
        Assert.False(f.Game.IsSpecialGiftShown);
        Assert.False(f.Game.panelGift!.ActiveSelf);
        // The top bar leaves with the picker where it was; it does not slide back under the finished view.
        Assert.Equal(picker, f.Ui.pnlTop.btnLookup.AnchoredPosition);
        // Thirty frames of 30 s make 900 s, three full intervals in which a badge would return if
        // the gift were still enabled.
        f.Host.Step(30, 30f);
        Assert.False(f.Game.panelGift.ActiveSelf);
    }

    /// <summary>A game whose badge appears on the next frame.</summary>
    private static GameFixture OpenAtGiftTime(TestArtwork? artwork = null)
    {
        var f = GameFixture.Open(artwork ?? TestArtworks.Grid);
        f.Host.Step();
        // Setting the mark a whole interval back makes the wait already over on the next frame,
        // which spares the tests five minutes of stepping. The caller disposes the returned
        // fixture.
        f.Game.specialGiftShowTime = f.Host.Clock.Now - SampleSVGTest.SPECIAL_GIFT_INTERVAL;
        f.Host.Step();
        Assert.True(f.Game.IsSpecialGiftShown);
        return f;
    }
}
