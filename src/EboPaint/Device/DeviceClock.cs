using System.Globalization;
using EboPaint.Foundation.Isolation;

namespace EboPaint.Device;

/// <summary>
/// The device's local calendar, the one clock behind day numbers and dates of the player state and the
/// catalog. Tests and tools swap <see cref="Source"/> to move the calendar; the frame clock is separate.
/// </summary>
public static class DeviceClock
{
    /// <summary>Where the local time comes from; the system clock unless replaced.</summary>
    public static Func<DateTime> Source
    {
        get => SourceSlot.Value;
        set => SourceSlot.Value = value;
    }

    private static readonly Isolated<Func<DateTime>> SourceSlot = new(() => () => DateTime.Now);

    public static DateTime Now => Source();

    /// <summary>Today's local date at midnight, unconverted.</summary>
    public static DateTime Today => Now.Date;

    /// <summary>A local date as the number yyMMdd (two digits each for year, month and day).</summary>
    public static int DayNumber(DateTime date) =>
        int.Parse(date.ToString("yyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>A local date as the number yyyyMM (month categories).</summary>
    public static int MonthNumber(DateTime date) =>
        int.Parse(date.ToString("yyyyMM", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    public static string Format(DateTime date, string format) => date.ToString(format, CultureInfo.InvariantCulture);
}
