using System.Globalization;

namespace EboPaint.Server.Content;

/// <summary>The service's clock: today on the server's local calendar (months and daily days) and UTC (play stamps).</summary>
public sealed class ServingCalendar(TimeProvider time)
{
    public const string StampFormat = "yyyy-MM-dd HH:mm:ss";

    public DateTime UtcNow => time.GetUtcNow().UtcDateTime;

    /// <summary>Now on the server's local calendar.</summary>
    public DateTime LocalNow => time.GetLocalNow().DateTime;

    public DateOnly Today => DateOnly.FromDateTime(LocalNow);

    /// <summary>The serving month as yyyyMM.</summary>
    public int ServingMonth => MonthId(Today);

    /// <summary>The last stamp of today: daily artworks stamped up to it are published.</summary>
    public string EndOfTodayStamp => Today.ToDateTime(new TimeOnly(23, 59, 59)).ToString(StampFormat, CultureInfo.InvariantCulture);

    public string StampOf(DateOnly day) => Stamp(day.ToDateTime(TimeOnly.MinValue));

    /// <summary>A publication stamp (DateCreated) of a local time, to the second.</summary>
    public static string Stamp(DateTime local) => local.ToString(StampFormat, CultureInfo.InvariantCulture);

    /// <summary>A stamp given by hand ("yyyy-MM-dd HH:mm:ss" or "yyyy-MM-dd") in the stamp format, or null when it is neither.</summary>
    public static string? ParseStamp(string text) =>
        DateTime.TryParseExact(text.Trim(), [StampFormat, "yyyy-MM-dd"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) ? Stamp(at) : null;

    public static int MonthId(DateOnly day) => day.Year * 100 + day.Month;
}
