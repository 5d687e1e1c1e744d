using EboPaint.Server.Content.Library;
using EboPaint.Server.Content.Storage;

namespace EboPaint.Server.Content;

/// <summary>
/// Moves the daily months along when the serving month changes: the month list becomes the new month and
/// the eleven before it, and the library's daily artworks move to their months. Checked before every month
/// answer; the work runs once per month change, under the store's maintenance lock.
/// </summary>
public sealed class MonthKeeper(IContentStore store, ServingCalendar calendar)
{
    private int _placedMonth;

    public async Task EnsureCurrentAsync(CancellationToken cancel = default)
    {
        int month = calendar.ServingMonth;
        if (Volatile.Read(ref _placedMonth) == month) return;
        await store.WithMaintenanceLockAsync(() => DailyMonths.PlaceAsync(store, calendar.Today, cancel), cancel);
        Volatile.Write(ref _placedMonth, month);
    }
}
