/*
 * Checks the player's boosters, sound switches, daily streak, daily gift and rate prompt by
 * driving the static state classes over a preference store in a temporary folder. A test that
 * touches state builds a PlayerStateFixture first, which loads GlobalGameState from that folder
 * and pins the device clock to a time the test moves through f.Now. After f.Restart the state is
 * loaded again from the same folder, so what is asserted then has been through the store. The two
 * reward table tests at the end only read DailyRewardTable and need no fixture.
 */
using EboPaint.Data;
using EboPaint.State;
using EboPaint.State.Daily;

namespace EboPaint.Tests.State;

public class PlayerStateTests
{
    /// <summary>
    /// Starts at 09:00 so that tests can add up to ten hours and still be on the same calendar day.
    /// </summary>
    private static readonly DateTime Day1 = new(2026, 2, 26, 9, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Counts pieces for whatever day the pinned clock shows. From a day with no pieces yet, the
    /// last call is the one that reaches the goal and grants that day's reward.
    /// </summary>
    private static void MeetGoal()
    {
        for (int i = 0; i < DailyGoal.TARGET_PIECES; i++) DailyGoal.CountPiece();
    }

    [Fact]
    public void A_fresh_install_has_five_boosters_each_all_switches_on_and_no_streak()
    {
        using var f = new PlayerStateFixture(Day1);

        Assert.Equal(5, GlobalGameState.GetHintAmount());
        Assert.Equal(5, GlobalGameState.GetFillAmount());
        Assert.True(SettingsSwitches.ClickSoundEnable());
        Assert.True(SettingsSwitches.EffectSoundEnable());
        Assert.True(SettingsSwitches.BackgroundMusicEnable());
        Assert.Equal(0, GlobalGameState.GetDailyCommitmentTotal());
        Assert.Equal("", GlobalGameState.GetDailyReward());
        Assert.False(GlobalGameState.GetRateUsDontAsk());

        // Evaluating is enough to open the streak at day 1, with no piece counted. The day is
        // stored as a yyMMdd number, so 26 February 2026 becomes 260226.
        DailyGoal.EvalueDailyReward();

        Assert.Equal(1, GlobalGameState.GetDailyCommitmentTotal());
        Assert.Equal(260226, GlobalGameState.GetDailyCommitment());
        Assert.Equal(0, GlobalGameState.GetDailyCommitmentPieces());
    }

    // Stored value before the toggle, then the state after it. Any value below 1 reads as off and any above
    // as on, so a toggle from such a value must land on the other state, not on another value of the same one.
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    public void A_sound_switch_toggle_flips_what_the_player_sees_and_is_kept(int? stored, bool after)
    {
        using var f = new PlayerStateFixture(Day1);
        // A null row leaves the key unwritten, so it exercises the default, which must read as on
        // just as 1, 2 and 7 do.
        if (stored is int value) GlobalGameState.Preferences.SetInt(Constant.SETTINGS_EFFECT_SOUND, value);
        Assert.Equal(stored is null or > 0, SettingsSwitches.EffectSoundEnable());

        Assert.Equal(after, SettingsSwitches.Toggle(Constant.SETTINGS_EFFECT_SOUND));
        f.Restart();

        Assert.Equal(after, SettingsSwitches.EffectSoundEnable());
        // The toggle must touch its own key only; the other two switches keep their default.
        Assert.True(SettingsSwitches.ClickSoundEnable() && SettingsSwitches.BackgroundMusicEnable());
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        using var f = new PlayerStateFixture(Day1);
        GlobalGameState.SetHintAmount(12);
        GlobalGameState.SetFillAmount(0);
        GlobalGameState.SetRateUsIndex(3);
        GlobalGameState.SetRateUsDontAsk(1);
        // A null gift text must come back as an empty string, not as null.
        GlobalGameState.SetDailyReward(null);
        // Runs after the setters, so the day 1 reward of 5 hints and 2 fills lands on top of the
        // stored 12 and 0, giving 17 and 2.
        MeetGoal();

        f.Restart();

        Assert.Equal(12 + DailyRewardTable.ForDay(1).totalHint, GlobalGameState.GetHintAmount());
        Assert.Equal(DailyRewardTable.ForDay(1).totalFill, GlobalGameState.GetFillAmount());
        Assert.Equal(3, GlobalGameState.GetRateUsIndex());
        Assert.True(GlobalGameState.GetRateUsDontAsk());
        Assert.Equal("", GlobalGameState.GetDailyReward());
        Assert.Equal(50, GlobalGameState.GetDailyCommitmentPieces());
        Assert.Equal(1, GlobalGameState.GetDailyCommitmentTotal());
    }

    [Fact]
    public void The_streak_the_gift_and_the_rate_prompt_carry_over_a_restart_on_the_same_day()
    {
        using var f = new PlayerStateFixture(Day1);
        MeetGoal();
        f.Now = Day1.AddDays(1);
        Assert.True(DailyGoal.TryGrantDailyGift());
        // Twenty pieces stay short of the goal, so day 2 grants no streak reward and the hint
        // count read below must hold still from here on.
        for (int i = 0; i < 20; i++) DailyGoal.CountPiece();
        GlobalGameState.SetRateUsIndex(2);
        GlobalGameState.SetRateUsDontAsk(1);
        int hints = GlobalGameState.GetHintAmount();

        f.Restart();
        // Eight hours later is 17:00 on the same date: the gift must be refused and a new
        // evaluation must keep the streak day and the 20 pieces.
        f.Now = Day1.AddDays(1).AddHours(8);

        Assert.False(DailyGoal.TryGrantDailyGift());
        DailyGoal.EvalueDailyReward();
        Assert.Equal((2, 260227, 20), (GlobalGameState.GetDailyCommitmentTotal(), GlobalGameState.GetDailyCommitment(), GlobalGameState.GetDailyCommitmentPieces()));
        Assert.Equal("27022026", GlobalGameState.GetDailyReward());
        Assert.Equal((2, true), (GlobalGameState.GetRateUsIndex(), GlobalGameState.GetRateUsDontAsk()));
        Assert.Equal(hints, GlobalGameState.GetHintAmount());
    }

    // Each string is a run of days: G = the goal met that day, m = the app opened but the goal missed,
    // . = the app not opened at all. The expected value is the streak day on each opened day.
    [Theory]
    [InlineData("GGG", new[] { 1, 2, 3 })]
    [InlineData("GG.G", new[] { 1, 2, 1 })]
    [InlineData("GmG", new[] { 1, 2, 1 })]
    [InlineData("mmm", new[] { 1, 1, 1 })]
    public void The_streak_advances_only_after_a_day_that_met_the_goal(string days, int[] expected)
    {
        using var f = new PlayerStateFixture(Day1);
        var seen = new List<int>();
        for (int d = 0; d < days.Length; d++)
        {
            f.Now = Day1.AddDays(d);
            // The clock has moved but nothing is evaluated, so the next opened day sees a gap of
            // two days. That is why "GG.G" ends on 1 even though both earlier days met the goal.
            if (days[d] == '.') continue;
            DailyGoal.EvalueDailyReward();
            seen.Add(GlobalGameState.GetDailyCommitmentTotal());
            // The outcome of a day shows only on the next one: in "GmG" the missed day still reads
            // 2, and the day after it falls back to 1.
            if (days[d] == 'G') MeetGoal();
            else DailyGoal.CountPiece();
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Each_day_of_the_streak_grants_its_own_reward_and_day_28_wraps_to_day_1()
    {
        using var f = new PlayerStateFixture(Day1);
        for (int day = 1; day <= 29; day++)
        {
            f.Now = Day1.AddDays(day - 1);
            // Balances are read before the goal is met, since MeetGoal alone both moves the streak
            // to the new day and pays its reward.
            int hints = GlobalGameState.GetHintAmount();
            int fills = GlobalGameState.GetFillAmount();

            MeetGoal();

            // Day 29 follows 28 met goals and starts the table over, so it pays the day 1 reward
            // again.
            int expectedDay = day == 29 ? 1 : day;
            Assert.Equal(expectedDay, GlobalGameState.GetDailyCommitmentTotal());
            var reward = DailyRewardTable.ForDay(expectedDay);
            Assert.Equal(hints + reward.totalHint, GlobalGameState.GetHintAmount());
            Assert.Equal(fills + reward.totalFill, GlobalGameState.GetFillAmount());
        }
    }

    [Fact]
    public void The_fiftieth_piece_grants_once_and_the_fifty_first_changes_nothing()
    {
        using var f = new PlayerStateFixture(Day1);
        // Starting at 1 makes 49 calls, one short of the goal, and none of them may report a
        // grant.
        for (int i = 1; i < DailyGoal.TARGET_PIECES; i++) Assert.False(DailyGoal.CountPiece());
        Assert.Equal(5, GlobalGameState.GetHintAmount());

        Assert.True(DailyGoal.CountPiece());
        int hints = GlobalGameState.GetHintAmount();
        Assert.False(DailyGoal.CountPiece());

        Assert.Equal(hints, GlobalGameState.GetHintAmount());
        // The counter stops at the goal: the 51st piece is not added.
        Assert.Equal(50, GlobalGameState.GetDailyCommitmentPieces());
        Assert.True(DailyGoal.IsTodayGoalMet());
    }

    [Fact]
    public void Moving_the_clock_back_to_an_evaluated_day_changes_nothing_and_two_days_forward_restarts()
    {
        using var f = new PlayerStateFixture(Day1);
        MeetGoal();
        f.Now = Day1.AddDays(1);
        MeetGoal();
        Assert.Equal(2, GlobalGameState.GetDailyCommitmentTotal());

        // Nothing is evaluated at this time, so the state never sees this day and the last
        // evaluated one stays Day1 plus one.
        f.Now = Day1.AddDays(2);
        f.Now = Day1.AddDays(1).AddHours(3);     // the clock set back to the day last evaluated
        DailyGoal.EvalueDailyReward();
        Assert.Equal((2, 50), (GlobalGameState.GetDailyCommitmentTotal(), GlobalGameState.GetDailyCommitmentPieces()));

        // Two days after the last evaluated day, so the streak restarts at 1 with no pieces
        // although that day's goal was met.
        f.Now = Day1.AddDays(3);
        DailyGoal.EvalueDailyReward();
        Assert.Equal((1, 0), (GlobalGameState.GetDailyCommitmentTotal(), GlobalGameState.GetDailyCommitmentPieces()));
    }

    [Fact]
    public void The_daily_gift_comes_once_per_calendar_day_even_across_restarts()
    {
        using var f = new PlayerStateFixture(Day1);

        Assert.True(DailyGoal.TryGrantDailyGift());
        f.Restart();
        // Ten hours later is still the same date, so the second attempt fails and the balances
        // below hold one gift only. The stored text is the date as ddMMyyyy.
        f.Now = Day1.AddHours(10);
        Assert.False(DailyGoal.TryGrantDailyGift());

        Assert.Equal(5 + Constant.SETTINGS_DAILY_HINT_REWARD, GlobalGameState.GetHintAmount());
        Assert.Equal(5 + Constant.SETTINGS_DAILY_FILL_REWARD, GlobalGameState.GetFillAmount());
        Assert.Equal("26022026", GlobalGameState.GetDailyReward());

        f.Now = Day1.AddDays(1);
        Assert.True(DailyGoal.TryGrantDailyGift());
    }

    /// <summary>
    /// The bonus shows as a larger step at day 7: hints go from 8 to 10 and fills from 4 to 6,
    /// while day 8 adds a single hint. Days 0 and 40 lie outside the table and are clamped to 1 and
    /// 28.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 2)]
    [InlineData(6, 8, 4)]
    [InlineData(7, 10, 6)]
    [InlineData(8, 11, 6)]
    [InlineData(14, 16, 10)]
    [InlineData(21, 21, 15)]
    [InlineData(28, 27, 19)]
    [InlineData(0, 5, 2)]
    [InlineData(40, 27, 19)]
    public void Each_streak_day_gives_its_hints_and_fills_with_the_weekly_bonus_from_the_seventh_day(int day, int hints, int fills)
    {
        var reward = DailyRewardTable.ForDay(day);
        Assert.Equal((hints, fills), (reward.totalHint, reward.totalFill));
        Assert.Equal(Math.Clamp(day, 1, 28), reward.dailyDay);
    }

    [Fact]
    public void The_twenty_eight_rewards_grow_every_day()
    {
        var entries = DailyRewardTable.Entries;
        Assert.Equal(28, entries.Count);
        // Reaching the goal is worth at least what merely opening the app gives.
        Assert.True(entries[0].totalHint >= Constant.SETTINGS_DAILY_HINT_REWARD && entries[0].totalFill >= Constant.SETTINGS_DAILY_FILL_REWARD);
        // Neither booster may shrink from one day to the next, but one may stand still as long as
        // the sum grows: from day 7 to 8 fills stay at 6 while hints go from 10 to 11.
        for (int i = 1; i < entries.Count; i++)
        {
            Assert.True(entries[i].totalHint >= entries[i - 1].totalHint && entries[i].totalFill >= entries[i - 1].totalFill);
            Assert.True(entries[i].totalHint + entries[i].totalFill > entries[i - 1].totalHint + entries[i - 1].totalFill);
        }
    }
}
