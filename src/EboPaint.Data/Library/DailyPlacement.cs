using System.Globalization;

namespace EboPaint.Data;

/// <summary>
/// Where a daily artwork lands relative to the day the library is served: its month category
/// (yyyyMM), its day and the publication stamp that orders the month's list.
/// </summary>
public readonly record struct DailyPlacement(int CategoryId, int DailyDay, DateOnly Date)
{
    public const string DateCreatedFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The publication stamp: midnight of the artwork's day, in the format every catalog list sorts by.</summary>
    public string DateCreated => Date.ToDateTime(TimeOnly.MinValue).ToString(DateCreatedFormat, CultureInfo.InvariantCulture);

    /// <summary>True once the artwork's day has come, so that the serving month shows only days up to today.</summary>
    public bool IsPublishedBy(DateOnly servingDay) => Date <= servingDay;

    /// <summary>
    /// The placement of a daily artwork given by its month offset and day when served on <paramref name="servingDay"/>;
    /// none when either is absent (a library artwork) and for a day the month does not have (day 31 in a 30-day month).
    /// </summary>
    public static DailyPlacement? For(int? monthOffset, int? dayOfMonth, DateOnly servingDay)
    {
        if (monthOffset is not { } offset || dayOfMonth is not { } day)
            return null;
        var month = new DateOnly(servingDay.Year, servingDay.Month, 1).AddMonths(-offset);
        if (day < 1 || day > DateTime.DaysInMonth(month.Year, month.Month))
            return null;
        return new DailyPlacement(month.Year * 100 + month.Month, day, new DateOnly(month.Year, month.Month, day));
    }
}
