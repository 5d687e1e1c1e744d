namespace EboPaint.Services.Consent;

/// <summary>
/// The consent the analytics service and the advertising component work under: the four consent types, whether
/// collection is on, and the user property that allows ad-personalisation signals (null when none is set).
/// </summary>
public sealed record AnalyticsConsent(
    bool AnalyticsStorage,
    bool AdStorage,
    bool AdUserData,
    bool AdPersonalization,
    bool CollectionEnabled,
    bool? AllowPersonalizationSignals)
{
    /// <summary>Nothing is stored, sent or personalised: what applies before consent is known.</summary>
    public static readonly AnalyticsConsent None = Default(granted: false);

    /// <summary>All four types set to the one answer; collection on only when granted.</summary>
    public static AnalyticsConsent Default(bool granted) => new(granted, granted, granted, granted, granted, null);

    /// <summary>The form's answers: both storage types follow the storage answer, the other two their own; collection on.</summary>
    public static AnalyticsConsent Collected(ConsentChoices choices) =>
        new(choices.AdStorage, choices.AdStorage, choices.AdUserData, choices.AdPersonalization, true, choices.AdPersonalization);

    /// <summary>The consent that applies for a status; <paramref name="collected"/> is the form's answer where there is one.</summary>
    public static AnalyticsConsent For(ConsentStatus status, ConsentChoices? collected) => status switch
    {
        ConsentStatus.NotRequired => Default(granted: true),
        ConsentStatus.Required or ConsentStatus.Obtained when collected is not null => Collected(collected),
        _ => Default(granted: false),
    };

    /// <summary>Whether events may be written anywhere: collection on and analytics storage granted.</summary>
    public bool RecordsEvents => CollectionEnabled && AnalyticsStorage;
}
