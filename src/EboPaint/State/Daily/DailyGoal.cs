using EboPaint.Data;
using EboPaint.Device;

namespace EboPaint.State.Daily;

/// <summary>
/// The daily goal of 50 coloured pieces and its 28-day streak, evaluated once per local calendar day,
/// and the once-a-day gift. All state lives in <see cref="GlobalGameState"/>.
/// </summary>
public static class DailyGoal
{
    public const int TARGET_PIECES = 50;

    /// <summary>
    /// The first call of a calendar day advances the streak when yesterday met the goal (day 28 wraps to 1;
    /// anything else restarts at 1) and resets today's pieces; later calls that day do nothing.
    /// </summary>
    public static void EvalueDailyReward()
    {
        DateTime today = DeviceClock.Today;
        int t = DeviceClock.DayNumber(today);
        int y = DeviceClock.DayNumber(today.AddDays(-1));
        int last = GlobalGameState.GetDailyCommitment();
        if (last == t) return;

        int streak = GlobalGameState.GetDailyCommitmentTotal();
        int pieces = GlobalGameState.GetDailyCommitmentPieces();
        int next = (streak + 1) % (DailyRewardTable.STREAK_DAYS + 1);
        GlobalGameState.SetDailyCommitmentTotal(last == y && pieces >= TARGET_PIECES && next > 1 ? next : 1);
        GlobalGameState.SetDailyCommitmentPieces(0);
        GlobalGameState.SetDailyCommitment(t);
    }

    /// <summary>The reward of the current streak day (evaluates the day first).</summary>
    public static DailyReward GetTodayDailyReward()
    {
        EvalueDailyReward();
        return DailyRewardTable.ForDay(GlobalGameState.GetDailyCommitmentTotal());
    }

    /// <summary>
    /// Counts one piece coloured by the player's own tap, up to the goal. When this piece reaches the goal,
    /// the day's reward is added to the boosters and true is returned (the caller shows the daily dialog).
    /// </summary>
    public static bool CountPiece()
    {
        EvalueDailyReward();
        int pieces = GlobalGameState.GetDailyCommitmentPieces();
        if (pieces >= TARGET_PIECES) return false;
        pieces++;
        GlobalGameState.SetDailyCommitmentPieces(pieces);
        if (pieces < TARGET_PIECES) return false;
        Grant(GetTodayDailyReward());
        return true;
    }

    public static bool IsTodayGoalMet()
    {
        EvalueDailyReward();
        return GlobalGameState.GetDailyCommitmentPieces() >= TARGET_PIECES;
    }

    /// <summary>
    /// Grants the daily gift (<see cref="Constant.SETTINGS_DAILY_HINT_REWARD"/> hints and
    /// <see cref="Constant.SETTINGS_DAILY_FILL_REWARD"/> fills) on the first call of a calendar day; true when granted.
    /// </summary>
    public static bool TryGrantDailyGift()
    {
        string today = DeviceClock.Format(DeviceClock.Today, "ddMMyyyy");
        if (GlobalGameState.GetDailyReward() == today) return false;
        GlobalGameState.SetDailyReward(today);
        Grant(new DailyReward { totalHint = Constant.SETTINGS_DAILY_HINT_REWARD, totalFill = Constant.SETTINGS_DAILY_FILL_REWARD });
        return true;
    }

    private static void Grant(DailyReward reward)
    {
        GlobalGameState.SetHintAmount(GlobalGameState.GetHintAmount() + reward.totalHint);
        GlobalGameState.SetFillAmount(GlobalGameState.GetFillAmount() + reward.totalFill);
    }
}
