/*
 * Keeps one token per device and the topic subscriptions in two SQL tables. Each read or write
 * opens its own connection through SqlCommands, runs one statement and disposes the connection, so
 * calls share nothing but the dialect. MigrateAsync has to run first, because the other methods
 * expect its tables. Times go in through Stamp and come back through Read, both bound to
 * TimeFormat.
 */
using System.Globalization;
using EboPaint.Server.Content.Storage;
using EboPaint.Server.Storage;
using static EboPaint.Server.Storage.SqlCommands;

namespace EboPaint.Server.Push.Storage;

/// <summary>The push store over SQL, for SQLite and PostgreSQL alike; times are sortable UTC text.</summary>
public sealed class SqlPushStore(SqlDialect dialect) : IPushStore
{
    /// <summary>
    /// Fixed width with the largest unit first, so ordinal text order is time order: 09:59:59.999
    /// sorts before 10:00:00.000. Stored rows hold this form, so changing it would break parsing
    /// and comparing them.
    /// </summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    public Task MigrateAsync(CancellationToken cancel = default) =>
        SqlCommands.MigrateAsync(dialect, PushSchema.VersionTable, PushSchema.Migrations(dialect), cancel);

    public async Task SaveTokenAsync(DeviceTokenRow row, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(dialect, cancel);
        // A repeated save overwrites the device's one row, which also moves the time that
        // SubscribeIdleAsync compares.
        await ExecuteAsync(connection, null,
            "INSERT INTO device_tokens (device_id, token, updated_at) VALUES (@d, @t, @u) " +
            "ON CONFLICT (device_id) DO UPDATE SET token = excluded.token, updated_at = excluded.updated_at",
            cancel, ("@d", row.DeviceId), ("@t", row.Token), ("@u", Stamp(row.UpdatedAt)));
    }

    public async Task<DeviceTokenRow?> GetTokenAsync(string deviceId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(dialect, cancel);
        var rows = await ListAsync(connection, "SELECT device_id, token, updated_at FROM device_tokens WHERE device_id = @d", Read, cancel, ("@d", deviceId));
        // The primary key allows at most one row; an unknown device gives null.
        return rows.FirstOrDefault();
    }

    public async Task<IReadOnlyList<DeviceTokenRow>> ListTokensAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(dialect, cancel);
        return await ListAsync(connection, "SELECT device_id, token, updated_at FROM device_tokens ORDER BY updated_at, device_id", Read, cancel);
    }

    public async Task<int> SubscribeIdleAsync(string topic, DateTime before, DateTime now, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(dialect, cancel);
        // The comparison is strict, so a token written exactly at the limit is not idle. Devices
        // already subscribed keep their first subscribed_at and are not counted: five idle devices
        // with two subscribed return 3.
        return await ExecuteAsync(connection, null,
            "INSERT INTO topic_subscriptions (topic, device_id, subscribed_at) SELECT @topic, device_id, @now FROM device_tokens " +
            "WHERE updated_at < @before ON CONFLICT (topic, device_id) DO NOTHING",
            cancel, ("@topic", topic), ("@now", Stamp(now)), ("@before", Stamp(before)));
    }

    public async Task<bool> UnsubscribeAsync(string deviceId, string topic, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(dialect, cancel);
        return await ExecuteAsync(connection, null, "DELETE FROM topic_subscriptions WHERE topic = @topic AND device_id = @d", cancel,
            ("@topic", topic), ("@d", deviceId)) > 0;
    }

    public async Task<IReadOnlyList<string>> ListSubscribersAsync(string topic, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(dialect, cancel);
        return await ListAsync(connection, "SELECT device_id FROM topic_subscriptions WHERE topic = @topic ORDER BY device_id", r => r.GetString(0), cancel,
            ("@topic", topic));
    }

    /// <summary>
    /// Needs the columns in the order device_id, token, updated_at. The styles read the zoneless
    /// text as UTC and keep it UTC.
    /// </summary>
    private static DeviceTokenRow Read(System.Data.Common.DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), DateTime.ParseExact(r.GetString(2), TimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal));

    /// <summary>
    /// Formats without converting, so callers must pass UTC; anything below a millisecond is cut
    /// off.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToString(TimeFormat, CultureInfo.InvariantCulture);
}
