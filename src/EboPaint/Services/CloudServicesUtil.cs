using System.Collections;
using System.Globalization;
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;
using EboPaint.Foundation.Isolation;
using EboPaint.Game;
using EboPaint.Services.Ads;
using EboPaint.Services.Analytics;
using EboPaint.Services.Consent;
using EboPaint.Services.Push;
using EboPaint.State.Settings;
using EboPaint.Widgets.Pager;

namespace EboPaint.Services;

/// <summary>
/// The bridge to the app's outside services: consent, analytics, push messaging with its device-token document,
/// and the advertising component. When it starts it waits (checking every 0.2 s) until the outside services are
/// ready, registers the push handlers, asks the consent service for the status and applies the consent (through the
/// consent form on a first start that requires it), then sets the analytics session time-out, marks itself
/// initialised and starts the advertising component. Events asked for before that are dropped with a log line.
/// </summary>
public sealed class CloudServicesUtil : Node, IGameAnalytics, IBannerAnalytics
{
    public const string REWARD_KIND_HINT = "rewarded_booster_hint";
    public const string REWARD_KIND_FILL = "rewarded_booster_fill";
    public const string TOPIC_INACTIVE_USERS = "inactive_users";
    public static readonly TimeSpan SessionTimeout = TimeSpan.FromMinutes(30);

    /// <summary>Seconds between two sends of waiting events while online.</summary>
    public const float UploadEverySeconds = 30f;

    private static readonly Isolated<CloudServicesUtil?> Instance = new(() => null);

    private readonly CloudServices services;

    public CloudServicesUtil(CloudServices services) : base(nameof(CloudServicesUtil))
    {
        this.services = services;
    }

    /// <summary>The first services object to wake; null before.</summary>
    public static CloudServicesUtil? instance
    {
        get => Instance.Value;
        private set => Instance.Value = value;
    }

    /// <summary>False until consent has been applied.</summary>
    public bool servicesInitialized { get; private set; }

    public CloudServices Services => services;

    /// <summary>The consent in force.</summary>
    public AnalyticsConsent Consent => services.Analytics.Consent;

    /// <summary>The consent form while it is shown.</summary>
    public ConsentForm? ShownConsentForm { get; private set; }

    protected override void OnEnterTree()
    {
        if (instance is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            Destroy();
            return;
        }
        if (ReferenceEquals(instance, this)) return;
        instance = this;
        SettingsController.PrivacyRequested = ChangeConsent;
        StartRoutine(AsyncStart());
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        SettingsController.PrivacyRequested = null;
    }

    private IEnumerator AsyncStart()
    {
        yield return WaitOneFrame.Instance;
        while (!services.OutsideServicesReady()) yield return new WaitSeconds(0.2f);

        services.Push.TokenReceived += OnTokenReceived;
        services.Push.MessageReceived += OnMessageReceived;
        services.Push.Start();

        services.Consent.TagForUnderAgeOfConsent = false;
        var status = services.Consent.GetConsentStatus();
        services.Log.Info($"consent: status {status}");
        switch (status)
        {
            case ConsentStatus.NotRequired:
                ApplyDefaultConsent(granted: true);
                break;
            case ConsentStatus.Required:
                ConsentChoices? answer = null;
                if (ShowConsentForm(null, choices => answer = choices)) yield return new WaitUntil(() => answer is not null);
                ApplyCollectedConsent(answer ?? ConsentChoices.RejectAll);
                break;
            case ConsentStatus.Obtained:
                ApplyCollectedConsent(services.Consent.GetCollected()!);
                break;
            default:
                ApplyDefaultConsent(granted: false);
                break;
        }
        services.Analytics.SetSessionTimeoutDuration(SessionTimeout);
        servicesInitialized = true;
        InitAdManager();
        StartRoutine(AsyncUploadEvents());
    }

    /// <summary>Opens the consent form at the stored answer (the settings panel's privacy button); the new answer applies at once.</summary>
    public void ChangeConsent()
    {
        if (ShownConsentForm is not null) return;
        ShowConsentForm(services.Consent.GetCollected(), choices =>
        {
            if (!servicesInitialized) return;
            ApplyCollectedConsent(choices);
            ApplyAdConsent();
        });
    }

    // Consent.

    private bool ShowConsentForm(ConsentChoices? current, Action<ConsentChoices> answered)
    {
        if (services.FormParent() is not { } parent)
        {
            services.Log.Info("consent: no window to ask in; nothing is collected this run");
            return false;
        }
        var form = parent.AddChild(new ConsentForm());
        ShownConsentForm = form;
        form.Answered += choices =>
        {
            services.Consent.Save(choices);
            ShownConsentForm = null;
            form.Destroy();
            answered(choices);
        };
        form.Show(current);
        return true;
    }

    private void ApplyDefaultConsent(bool granted)
    {
        services.Analytics.SetConsent(AnalyticsConsent.Default(granted));
        services.Log.Info($"consent: default consent, {(granted ? "granted" : "denied")}");
    }

    private void ApplyCollectedConsent(ConsentChoices choices)
    {
        var consent = AnalyticsConsent.Collected(choices);
        services.Analytics.SetUserProperty(AnalyticsService.UserPropertyAllowPersonalization, choices.AdPersonalization ? "true" : "false");
        services.Analytics.SetConsent(consent);
        services.Log.Info($"consent: collected consent, storage {choices.AdStorage}, ad user data {choices.AdUserData}, personalisation {choices.AdPersonalization}");
    }

    private void InitAdManager()
    {
        ApplyAdConsent();
        services.Ads.SetChildDirected(false);
        services.Ads.ImpressionReported += AnalyticsAdImpression;
        services.Ads.Init();
    }

    private void ApplyAdConsent()
    {
        bool personalised = services.Analytics.Consent.AdPersonalization;
        services.Ads.SetConsent(personalised);
        services.Ads.SetDoNotSell(!personalised);
    }

    // Analytics events.

    public void AnalyticsPlayArt(int itemID, int totalRegion, int finished) =>
        Send("play_art", (AnalyticsService.ParameterItemId, Decimal(itemID)), (AnalyticsService.ParameterValue, Decimal(totalRegion)),
            (AnalyticsService.ParameterSuccess, finished > 0 ? "True" : "False"));

    public void AnalyticsCompletedArt(int itemID) => Send("finished_art_and", (AnalyticsService.ParameterItemId, Decimal(itemID)));

    public void AnalyticsGainReward(string rewardKind) => Send(rewardKind);

    public void AnalyticsUseBooster(string booster) => Send(booster);

    public void AnalyticsSaveArt(string saveArt) => Send(saveArt);

    /// <summary>A promotional page was tapped: its own event name, as the content server gives it.</summary>
    public void AnalyticsClickBanner(string eventName)
    {
        if (!IsEventName(eventName))
        {
            services.Log.Info($"analytics: \"{eventName}\" is not an event name; the page's tap is not recorded");
            return;
        }
        Send(eventName);
    }

    /// <summary>The advertising component showed an ad: both impression events, with the same parameters.</summary>
    public void AnalyticsAdImpression(AdImpression impression)
    {
        (string, string)[] parameters =
        [
            ("ad_platform", impression.AdPlatform), ("ad_source", impression.AdSource), ("ad_unit_name", impression.AdUnitName),
            ("ad_format", impression.AdFormat), ("currency", "USD"), ("value", impression.Revenue.ToString(CultureInfo.InvariantCulture)),
        ];
        Send("ad_impression", parameters);
        Send("ad_revenue_sdk", parameters);
    }

    /// <summary>Letters, digits and underscores, starting with a letter, at most 40 characters.</summary>
    public static bool IsEventName(string? name) =>
        name is { Length: > 0 and <= 40 } && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private void Send(string name, params (string, string)[] parameters)
    {
        if (!servicesInitialized)
        {
            services.Log.Info($"analytics: services are not initialised, {name} dropped");
            return;
        }
        services.Analytics.LogEvent(name, parameters);
    }

    private IEnumerator AsyncUploadEvents()
    {
        while (true)
        {
            if (services.Analytics.Consent.RecordsEvents && services.Online()) _ = services.Uploader.FlushAsync();
            yield return new WaitSeconds(UploadEverySeconds);
        }
    }

    /// <summary>Sends the waiting events now (leaving the app, tests); completes with how many the server stored.</summary>
    public Task<int> FlushEventsAsync() =>
        servicesInitialized && services.Analytics.Consent.RecordsEvents && services.Online() ? services.Uploader.FlushAsync() : Task.FromResult(0);

    // Push.

    /// <summary>A new registration token: the device-token document is written whole and the inactive-users topic left.</summary>
    public void OnTokenReceived(string token) => _ = SaveDeviceToken(token);

    public void OnMessageReceived(string message) => services.Log.Info($"push: message received: {message}");

    /// <summary>Writes the device-token document; a failure is logged at the error level and the next new token tries again.</summary>
    public async Task<bool> SaveDeviceToken(string deviceToken)
    {
        string deviceId = services.DeviceId();
        var stored = await services.Tokens.WriteAsync(deviceId, deviceToken).ConfigureAwait(false);
        if (stored is null)
        {
            services.Log.Error($"push: the device token of {deviceId} could not be written to the document store");
            return false;
        }
        services.Log.Info($"push: the device token of {deviceId} is stored ({stored.timestamp})");
        if (!await services.Tokens.UnsubscribeAsync(deviceId, TOPIC_INACTIVE_USERS).ConfigureAwait(false))
            services.Log.Info($"push: the topic {TOPIC_INACTIVE_USERS} could not be left");
        return true;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
