using System.Globalization;

namespace EboPaint.Server.Content;

/// <summary>The service's clock: today on the server's local calendar (months and daily days) and UTC (play stamps).</summary>
public sealed class ServingCalendar(TimeProvider time)
{
    public const string StampFormat = "yyyy-MM-dd HH:mm:ss";

    public DateTime UtcNow => time.GetUtcNow().UtcDateTime;

    public DateOnly Today => DateOnly.FromDateTime(time.GetLocalNow().DateTime);

    /// <summary>The serving month as yyyyMM.</summary>
    public int ServingMonth => MonthId(Today);

    /// <summary>The last stamp of today: daily artworks stamped up to it are published.</summary>
    public string EndOfTodayStamp => Today.ToDateTime(new TimeOnly(23, 59, 59)).ToString(StampFormat, CultureInfo.InvariantCulture);

    public string StampOf(DateOnly day) => day.ToDateTime(TimeOnly.MinValue).ToString(StampFormat, CultureInfo.InvariantCulture);

    public static int MonthId(DateOnly day) => day.Year * 100 + day.Month;
}
