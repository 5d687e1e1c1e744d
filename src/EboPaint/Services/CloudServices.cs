using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.UI;
using EboPaint.Services.Ads;
using EboPaint.Services.Analytics;
using EboPaint.Services.Consent;
using EboPaint.Services.Push;

namespace EboPaint.Services;

/// <summary>The outside services <see cref="CloudServicesUtil"/> bridges to, and what it needs from the app.</summary>
public sealed class CloudServices
{
    public required ConsentInformation Consent { get; init; }
    public required AnalyticsService Analytics { get; init; }
    public required AnalyticsUploader Uploader { get; init; }
    public required PushMessaging Push { get; init; }
    public required DeviceTokenClient Tokens { get; init; }
    public required AdManager Ads { get; init; }

    /// <summary>True once the outside services can be used (the content server has started, or is known not to).</summary>
    public Func<bool> OutsideServicesReady { get; init; } = () => true;

    /// <summary>Whether the content server can be reached now.</summary>
    public Func<bool> Online { get; init; } = () => true;

    public required Func<string> DeviceId { get; init; }

    /// <summary>Where the consent form opens; null when there is no window.</summary>
    public required Func<UINode?> FormParent { get; init; }

    public ServiceLog Log { get; init; } = ServiceLog.Engine;
}

/// <summary>The services' developer messages, at the normal level and at the error level.</summary>
public sealed record ServiceLog(Action<string> Info, Action<string> Error)
{
    /// <summary>The engine's log.</summary>
    public static readonly ServiceLog Engine = new(EngineLog.Info, message => EngineLog.Error(message));
}
