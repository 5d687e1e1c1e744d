using EboPaint.Data;

namespace EboPaint.Services;

/// <summary>
/// The services' paths on the content server, beside the content endpoint (its folder, "/ebo/"): the analytics
/// batches, the device-token documents and the topic subscriptions. Empty while no content service is set.
/// </summary>
public static class ServiceAddresses
{
    public const string AnalyticsPath = "analytics";
    public const string DeviceTokensPath = "device_tokens";
    public const string UnsubscribePath = "topics/unsubscribe";

    public static string Analytics => Beside(Constant.POST_VANTUS, AnalyticsPath);
    public static string DeviceTokens => Beside(Constant.POST_VANTUS, DeviceTokensPath);
    public static string Unsubscribe => Beside(Constant.POST_VANTUS, UnsubscribePath);

    /// <summary>The address <paramref name="relative"/> to the content endpoint's folder; empty when the endpoint is not an address.</summary>
    public static string Beside(string contentEndpoint, string relative) =>
        Uri.TryCreate(contentEndpoint, UriKind.Absolute, out var endpoint) ? new Uri(endpoint, relative).ToString() : "";
}
