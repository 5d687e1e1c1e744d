namespace EboPaint.Data;

/// <summary>The boosters granted on one day of the 28-day daily reward cycle. <c>dailyDay</c> is not read.</summary>
public class DailyReward
{
    public int totalHint;
    public int totalFill;
    public int dailyDay;
}
