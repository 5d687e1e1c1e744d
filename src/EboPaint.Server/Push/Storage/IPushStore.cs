namespace EboPaint.Server.Push.Storage;

/// <summary>A device's token document as stored: the id, the token and when the server last wrote it (UTC).</summary>
public sealed record DeviceTokenRow(string DeviceId, string Token, DateTime UpdatedAt);

/// <summary>The push service's documents: one token per device and the devices subscribed to each topic.</summary>
public interface IPushStore
{
    Task MigrateAsync(CancellationToken cancel = default);

    /// <summary>Writes the device's document whole.</summary>
    Task SaveTokenAsync(DeviceTokenRow row, CancellationToken cancel = default);

    Task<DeviceTokenRow?> GetTokenAsync(string deviceId, CancellationToken cancel = default);

    Task<IReadOnlyList<DeviceTokenRow>> ListTokensAsync(CancellationToken cancel = default);

    /// <summary>Subscribes every device whose token was last written before <paramref name="before"/>; returns how many were added.</summary>
    Task<int> SubscribeIdleAsync(string topic, DateTime before, DateTime now, CancellationToken cancel = default);

    /// <summary>Clears the device's subscription; false when it had none.</summary>
    Task<bool> UnsubscribeAsync(string deviceId, string topic, CancellationToken cancel = default);

    Task<IReadOnlyList<string>> ListSubscribersAsync(string topic, CancellationToken cancel = default);
}
