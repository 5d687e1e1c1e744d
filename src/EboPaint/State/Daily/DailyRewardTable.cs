using EboPaint.Data;

namespace EboPaint.State.Daily;

/// <summary>
/// The rewards of the 28 streak days (entry i−1 for day i). Day 1 already gives at least what the daily gift
/// gives for just opening the app, since the goal takes real colouring; after that every day gives more than
/// the day before: hints and fills take turns growing, and each completed week adds a bonus on its last day
/// and keeps it (day 28: 27 hints and 19 fills).
/// </summary>
public static class DailyRewardTable
{
    public const int STREAK_DAYS = 28;

    public static IReadOnlyList<DailyReward> Entries { get; } = Build();

    /// <summary>The reward of a streak day (1 to 28); day 0 or below counts as day 1.</summary>
    public static DailyReward ForDay(int streakDay) => Entries[Math.Clamp(streakDay, 1, STREAK_DAYS) - 1];

    private static IReadOnlyList<DailyReward> Build()
    {
        var entries = new List<DailyReward>(STREAK_DAYS);
        for (int day = 1; day <= STREAK_DAYS; day++)
        {
            int weekBonus = day / 7;
            entries.Add(new DailyReward
            {
                totalHint = Constant.SETTINGS_DAILY_HINT_REWARD + day / 2 + weekBonus * 2,
                totalFill = Constant.SETTINGS_DAILY_FILL_REWARD + (day - 1) / 2 + weekBonus,
                dailyDay = day,
            });
        }
        return entries;
    }
}
