using System.Globalization;
using EboPaint.Data;
using EboPaint.State.Daily;
using EboPaint.State.Sound;

namespace EboPaint.State.Popups;

public sealed partial class GlobalPopupController
{
    public const string DailyProgressText = "Today progress {0}/50 pieces colored";
    public const string DailyGrantedBothText = "Congratolation! Today rewards ({0} hints, {1} fills booster) have been granted!!!";
    public const string DailyGrantedFillsText = "Congratolation! Today rewards ({0} fills booster) have been granted!!!";
    public const string DailyGrantedHintsText = "Congratolation! Today rewards ({0} hints booster) have been granted!!!";

    /// <summary>The rewards of the 28 streak days (entry i−1 for day i).</summary>
    public static IReadOnlyList<DailyReward> dailyRewards => DailyRewardTable.Entries;

    /// <summary>Evaluates the day once per calendar day: advances or restarts the streak and resets today's pieces.</summary>
    public static void EvalueDailyReward() => DailyGoal.EvalueDailyReward();

    /// <summary>The reward of the current streak day.</summary>
    public static DailyReward GetTodayDailyReward() => DailyGoal.GetTodayDailyReward();

    /// <summary>Shows the daily dialog for today's streak and pieces over a darkened screen.</summary>
    public static void ShowDailyDialog() => keepInstance?.OpenDailyDialog();

    /// <summary>Closes the daily dialog as its close button does.</summary>
    public static void CloseDailyDialog() => keepInstance?.OnButtonCloseDailyClicked();

    /// <summary>Colours the streak's tiles: days up to <paramref name="totalCommitment"/> reached, <paramref name="targetCommitment"/> next.</summary>
    public void UpdateDailyItems(int totalCommitment, int targetCommitment) => pnlDailyReward.UpdateItems(totalCommitment, targetCommitment);

    public void OnButtonCloseDailyClicked()
    {
        if (!pnlDailyReward.IsShown) return;
        SoundManager.PlayButtonClicked();
        pnlDailyReward.Hide();
        StaticCloseBlockTouch(this);
        SoundManager.PlayCardReturn();
    }

    /// <summary>The dialog's line for a day: the granted reward once the goal is met, else today's progress.</summary>
    public static string DailyInfoText(int pieces, DailyReward reward)
    {
        if (pieces < DailyGoal.TARGET_PIECES) return string.Format(CultureInfo.InvariantCulture, DailyProgressText, pieces);
        if (reward.totalHint > 0 && reward.totalFill > 0)
            return string.Format(CultureInfo.InvariantCulture, DailyGrantedBothText, reward.totalHint, reward.totalFill);
        if (reward.totalHint <= 0) return string.Format(CultureInfo.InvariantCulture, DailyGrantedFillsText, reward.totalFill);
        return string.Format(CultureInfo.InvariantCulture, DailyGrantedHintsText, reward.totalHint);
    }

    private void OpenDailyDialog()
    {
        EvalueDailyReward();
        int day = GlobalGameState.GetDailyCommitmentTotal();
        int pieces = GlobalGameState.GetDailyCommitmentPieces();
        if (pieces >= DailyGoal.TARGET_PIECES) UpdateDailyItems(day, day);
        else UpdateDailyItems(day - 1, day);
        pnlDailyReward.lbDailyInfo.Text = DailyInfoText(pieces, DailyRewardTable.ForDay(day));
        pnlDailyReward.SetProgress(pieces);

        if (pnlDailyReward.IsShown) return;
        pnlDailyReward.Show();
        StaticShowBlockTouch(this, OnButtonCloseDailyClicked);
        SoundManager.PlayCardPickup();
    }
}
