/*
 * Stores batches of events and reads them back as daily counts or one device's history, opening a
 * connection for each call. MigrateAsync must have created the table before the other methods run.
 * Times go in through Stamp and come out through Parse, while the queries compare, sort and cut
 * them as text.
 */
using System.Globalization;
using EboPaint.Server.Content.Storage;
using EboPaint.Server.Storage;
using static EboPaint.Server.Storage.SqlCommands;

namespace EboPaint.Server.Analytics.Storage;

/// <summary>The analytics store over SQL, for SQLite and PostgreSQL alike; times are kept as sortable UTC text.</summary>
public sealed class SqlAnalyticsStore(SqlDialect dialect) : IAnalyticsStore
{
    /// <summary>
    /// Fixed width with the largest unit first makes text order time order, and the first ten
    /// characters are the day that CountByDayAsync groups by. Stored rows depend on it, because
    /// Parse accepts no other layout.
    /// </summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    public Task MigrateAsync(CancellationToken cancel = default) =>
        SqlCommands.MigrateAsync(dialect, AnalyticsSchema.VersionTable, AnalyticsSchema.Migrations(dialect), cancel);

    public async Task AddEventsAsync(IReadOnlyList<EventRow> events, CancellationToken cancel = default)
    {
        if (events.Count == 0) return;
        await using var connection = await OpenAsync(dialect, cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        foreach (var e in events)
        {
            await ExecuteAsync(connection, transaction,
                "INSERT INTO analytics_events (device_id, session_id, name, occurred_at, received_at, parameters) VALUES (@d, @s, @n, @o, @r, @p)",
                cancel, ("@d", e.DeviceId), ("@s", e.SessionId), ("@n", e.Name), ("@o", Stamp(e.OccurredAt)), ("@r", Stamp(e.ReceivedAt)),
                ("@p", e.ParametersJson));
        }
        // A failure or cancellation before this point disposes the transaction uncommitted, so
        // none of the batch is kept.
        await transaction.CommitAsync(cancel);
    }

    public async Task<IReadOnlyList<EventCount>> CountByDayAsync(DateOnly from, DateOnly to, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(dialect, cancel);
        // The upper bound is the day after the last one, exclusive: for the 1st to the 2nd it is
        // the 3rd, so 23:59:59.999 on the 2nd still counts.
        return await ListAsync(connection,
            "SELECT SUBSTR(occurred_at, 1, 10) AS day, name, COUNT(*) FROM analytics_events " +
            "WHERE occurred_at >= @from AND occurred_at < @to GROUP BY SUBSTR(occurred_at, 1, 10), name ORDER BY day, name",
            r => new EventCount(DateOnly.ParseExact(r.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture), r.GetString(1), r.GetInt64(2)),
            cancel, ("@from", Day(from)), ("@to", Day(to.AddDays(1))));
    }

    public async Task<IReadOnlyList<EventRow>> ListDeviceEventsAsync(string deviceId, int limit, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(dialect, cancel);
        // Events with equal times are ordered by event_id, and the limit keeps the oldest ones.
        return await ListAsync(connection,
            "SELECT device_id, session_id, name, occurred_at, received_at, parameters FROM analytics_events WHERE device_id = @d " +
            "ORDER BY occurred_at, event_id LIMIT @limit",
            r => new EventRow(r.GetString(0), r.GetString(1), r.GetString(2), Parse(r.GetString(3)), Parse(r.GetString(4)), r.GetString(5)),
            cancel, ("@d", deviceId), ("@limit", limit));
    }

    /// <summary>
    /// Formats the value without converting it, so callers must pass UTC; anything finer than a
    /// millisecond is dropped.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToString(TimeFormat, CultureInfo.InvariantCulture);

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The stored text names no zone: the two styles together read it as UTC and keep it so,
    /// instead of converting to local time.
    /// </summary>
    private static DateTime Parse(string stamp) =>
        DateTime.ParseExact(stamp, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
