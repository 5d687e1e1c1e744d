using System.Globalization;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Services.Consent;

namespace EboPaint.Services.Analytics;

/// <summary>
/// The app's own analytics service: it records events into the <see cref="EventLog"/> under the consent it was
/// given, with a session id that is renewed after <see cref="SessionTimeout"/> without events. Until consent
/// allows it (collection on and analytics storage granted) nothing is written or sent anywhere.
/// </summary>
public sealed class AnalyticsService
{
    public const string ParameterItemId = "item_id";
    public const string ParameterValue = "value";
    public const string ParameterSuccess = "success";

    /// <summary>The user property that allows ad-personalisation signals.</summary>
    public const string UserPropertyAllowPersonalization = "allow_personalized_ads";

    private readonly EventLog log;
    private readonly Func<DateTime> utcNow;
    private DateTime lastEvent = DateTime.MinValue;
    private string session = "";

    public AnalyticsService(EventLog log, Func<DateTime>? utcNow = null)
    {
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public EventLog Log => log;

    public AnalyticsConsent Consent { get; private set; } = AnalyticsConsent.None;

    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>The current session's id; empty before the first event.</summary>
    public string SessionId => session;

    public IReadOnlyDictionary<string, string> UserProperties => userProperties;

    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);

    public void SetConsent(AnalyticsConsent consent) => Consent = consent;

    public void SetUserProperty(string name, string value) => userProperties[name] = value;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    /// <summary>Records one event, or drops it when consent does not allow recording; true when it was recorded.</summary>
    public bool LogEvent(string name, params (string Name, string Value)[] parameters)
    {
        if (!Consent.RecordsEvents) return false;
        var now = utcNow();
        if (session.Length == 0 || now - lastEvent > SessionTimeout)
        {
            session = Guid.NewGuid().ToString("N");
            EngineLog.Info($"analytics: session {session} starts");
        }
        lastEvent = now;
        var e = new AnalyticsEvent
        {
            time = now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            session = session,
            name = name,
        };
        foreach (var (key, value) in parameters) e.parameters[key] = value;
        log.Append(e);
        return true;
    }
}
