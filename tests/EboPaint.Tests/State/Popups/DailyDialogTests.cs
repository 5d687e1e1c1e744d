/*
 * Checks the daily reward dialog from opening to closing: its progress line, its 28 tiles, its
 * sounds and the dimming behind it. Showing the dialog evaluates the day and fills it from
 * GlobalGameState, so tests seed that state before the call. They then step the host until the
 * scale and fade animations have run. Closing by button, by a tap on the dimming or by Escape must
 * each hide the dialog.
 */
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.State;
using EboPaint.State.Daily;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Tests.State.Popups;

public class DailyDialogTests
{
    [Fact]
    public void On_a_fresh_install_the_dialog_starts_the_streak_and_shows_day_one_as_next()
    {
        using var app = new PopupLayerFixture();

        GlobalPopupController.ShowDailyDialog();
        app.Host.StepSeconds(0.35f);

        var dialog = app.Layer.pnlDailyReward;
        Assert.Equal(1, GlobalGameState.GetDailyCommitmentTotal());
        Assert.Equal("Today progress 0/50 pieces colored", dialog.lbDailyInfo.Text);
        Assert.Equal(28, dialog.dailyItems.Count);
        Assert.All(dialog.dailyItems, item => Assert.False(item.IsActive));
        // Day one is the next tile but not an active one, because its goal has not been met yet.
        Assert.True(dialog.dailyItems[0].IsNext);
        Assert.Equal(1f, dialog.card.LocalScale.X, 0.001f);
        Assert.Equal(0.7f, app.Layer.panelBlockTouch.Alpha, 0.001f);
        Assert.Equal([SoundClip.cardPickup], app.Played);
    }

    /// <summary>
    /// Day 5 with 23 pieces leaves four tiles active and the fifth next; with 50 pieces the fifth
    /// turns active and no tile is next, written as 0. A null text stands for the granted line,
    /// built from the reward table.
    /// </summary>
    [Theory]
    [InlineData(5, 23, 4, 5, "Today progress 23/50 pieces colored")]
    [InlineData(5, 50, 5, 0, null)]
    [InlineData(28, 50, 28, 0, null)]
    public void Tiles_up_to_the_reached_day_are_active_and_the_text_follows_the_goal(
        int streakDay, int pieces, int activeDays, int nextDay, string? progressText)
    {
        using var app = new PopupLayerFixture();
        // Marks today as already evaluated. Without it, opening the dialog would treat today as a
        // new day and replace the streak day and pieces set below.
        GlobalGameState.SetDailyCommitment(DeviceClock.DayNumber(DeviceClock.Today));
        GlobalGameState.SetDailyCommitmentTotal(streakDay);
        GlobalGameState.SetDailyCommitmentPieces(pieces);

        GlobalPopupController.ShowDailyDialog();
        app.Host.Step();

        var dialog = app.Layer.pnlDailyReward;
        Assert.Equal(activeDays, dialog.dailyItems.Count(i => i.IsActive));
        // Together with the count above, this proves that the active tiles are the first ones,
        // with no gaps.
        Assert.All(dialog.dailyItems.Take(activeDays), i => Assert.True(i.IsActive));
        // SingleOrDefault throws if two tiles claim to be next.
        Assert.Equal(nextDay, dialog.dailyItems.SingleOrDefault(i => i.IsNext)?.dayNumber ?? 0);
        var reward = DailyRewardTable.ForDay(streakDay);
        string expected = progressText ?? $"Congratolation! Today rewards ({reward.totalHint} hints, {reward.totalFill} fills booster) have been granted!!!";
        Assert.Equal(expected, dialog.lbDailyInfo.Text);
    }

    /// <summary>
    /// Columns are pieces, hints, fills and the expected line. Below 50 pieces the reward is
    /// ignored; at 50 a booster with a zero amount is left out of the sentence.
    /// </summary>
    public static TheoryData<int, int, int, string> InfoTexts() => new()
    {
        { 0, 2, 1, "Today progress 0/50 pieces colored" },
        { 49, 2, 1, "Today progress 49/50 pieces colored" },
        { 50, 6, 3, "Congratolation! Today rewards (6 hints, 3 fills booster) have been granted!!!" },
        { 50, 0, 3, "Congratolation! Today rewards (3 fills booster) have been granted!!!" },
        { 50, 4, 0, "Congratolation! Today rewards (4 hints booster) have been granted!!!" },
    };

    [Theory]
    [MemberData(nameof(InfoTexts))]
    public void The_dialog_line_names_what_was_granted(int pieces, int hints, int fills, string expected) =>
        Assert.Equal(expected, GlobalPopupController.DailyInfoText(pieces, new DailyReward { totalHint = hints, totalFill = fills }));

    [Fact]
    public void The_close_button_plays_its_sounds_scales_the_dialog_out_and_lifts_the_dimming()
    {
        using var app = new PopupLayerFixture();
        GlobalPopupController.ShowDailyDialog();
        app.Host.StepSeconds(0.4f);
        // Drops the sound of the opening, so the list below holds only what closing plays, in
        // order.
        app.Played.Clear();

        app.Click(app.Layer.pnlDailyReward.btnCloseDailyReward);
        Assert.Equal([SoundClip.buttonClick, SoundClip.cardReturn], app.Played);
        app.Host.StepSeconds(0.35f);

        Assert.False(app.Layer.pnlDailyReward.ActiveSelf);
        Assert.False(app.Layer.panelBlockTouch.ActiveSelf);
        app.Click(app.Scene.Button);
        Assert.Equal(1, app.Scene.Clicks);
    }

    [Fact]
    public void A_tap_on_the_dimming_closes_the_dialog_too()
    {
        using var app = new PopupLayerFixture();
        GlobalPopupController.ShowDailyDialog();
        app.Host.StepSeconds(0.4f);

        // A point near the screen corner hits the dimming and not the card. The tap must close the
        // dialog without also reaching the scene.
        app.Host.Click(new System.Numerics.Vector2(20, 20));
        app.Host.StepSeconds(0.35f);

        Assert.False(app.Layer.pnlDailyReward.ActiveSelf);
        Assert.Equal(0, app.Scene.Clicks);
    }

    [Fact]
    public void Escape_closes_the_dialog()
    {
        using var app = new PopupLayerFixture();
        GlobalPopupController.ShowDailyDialog();
        app.Host.StepSeconds(0.4f);

        app.Host.Key(EboPaint.Engine.Input.Key.Escape);
        app.Host.StepSeconds(0.35f);

        Assert.False(app.Layer.pnlDailyReward.ActiveSelf);
        Assert.False(app.Layer.panelBlockTouch.ActiveSelf);
    }

    [Fact]
    public void The_daily_operations_of_the_layer_are_those_of_the_player_state()
    {
        using var app = new PopupLayerFixture();
        GlobalPopupController.EvalueDailyReward();
        Assert.Equal(DeviceClock.DayNumber(app.Now.Date), GlobalGameState.GetDailyCommitment());

        GlobalGameState.SetDailyCommitmentTotal(12);
        var reward = GlobalPopupController.GetTodayDailyReward();
        // Streak day 12 sits at index 11. Assert.Same demands the very entry of the layer's table,
        // not an equal copy.
        Assert.Same(GlobalPopupController.dailyRewards[11], reward);
    }
}
