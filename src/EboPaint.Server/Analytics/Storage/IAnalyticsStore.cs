namespace EboPaint.Server.Analytics.Storage;

/// <summary>The analytics events the apps send, by device; one interface over SQLite and PostgreSQL.</summary>
public interface IAnalyticsStore
{
    Task MigrateAsync(CancellationToken cancel = default);

    /// <summary>Stores a batch in one transaction.</summary>
    Task AddEventsAsync(IReadOnlyList<EventRow> events, CancellationToken cancel = default);

    /// <summary>Events per name and day (UTC) between two days, both included, by day then name.</summary>
    Task<IReadOnlyList<EventCount>> CountByDayAsync(DateOnly from, DateOnly to, CancellationToken cancel = default);

    /// <summary>The events of one device, oldest first (the operator's look at what a device sent).</summary>
    Task<IReadOnlyList<EventRow>> ListDeviceEventsAsync(string deviceId, int limit, CancellationToken cancel = default);
}
