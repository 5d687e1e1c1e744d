using EboPaint.Data;

namespace EboPaint.Services.Push;

/// <summary>
/// Writes the device-token document to the content server's document store and unsubscribes topics there. Each call
/// completes with whether the server took it; nothing here throws.
/// </summary>
public sealed class DeviceTokenClient
{
    public const string FieldDeviceID = "DeviceID";
    public const string FieldToken = "Token";
    public const string FieldTopic = "Topic";

    private readonly Func<string, FormParameters, Task<byte[]>> post;

    /// <param name="post">Sends a form and completes with the answer's body, empty on any failure (the request layer's form POST).</param>
    public DeviceTokenClient(Func<string, FormParameters, Task<byte[]>> post) => this.post = post;

    /// <summary>Writes the whole document; the stored document when the server kept it, else null.</summary>
    public async Task<DeviceTokenDocument?> WriteAsync(string deviceId, string token)
    {
        string url = ServiceAddresses.DeviceTokens;
        if (url.Length == 0) return null;
        var answer = await post(url, new FormParameters().Add(FieldDeviceID, deviceId).Add(FieldToken, token)).ConfigureAwait(false);
        var stored = Json.ParseAsciiOrNull<DeviceTokenDocument>(answer);
        return stored is not null && stored.deviceId == deviceId && stored.token == token ? stored : null;
    }

    public async Task<bool> UnsubscribeAsync(string deviceId, string topic)
    {
        string url = ServiceAddresses.Unsubscribe;
        if (url.Length == 0) return false;
        var answer = await post(url, new FormParameters().Add(FieldDeviceID, deviceId).Add(FieldTopic, topic)).ConfigureAwait(false);
        return answer.Length > 0;
    }
}
