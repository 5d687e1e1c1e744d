using EboPaint.Engine.Storage;

namespace EboPaint.Services.Consent;

/// <summary>
/// The consent service: the deployment says whether consent is required, and the player's answer is kept in the
/// preference store, so a deployment that requires it asks once and reports "obtained" on every later start.
/// </summary>
public sealed class ConsentInformation
{
    public const string PREF_CONSENT_ANSWERED = "consent_answered";
    public const string PREF_CONSENT_AD_STORAGE = "consent_ad_storage";
    public const string PREF_CONSENT_AD_USER_DATA = "consent_ad_user_data";
    public const string PREF_CONSENT_AD_PERSONALIZATION = "consent_ad_personalization";

    private readonly ConsentStatus required;
    private readonly PreferenceStore preferences;

    public ConsentInformation(string? requirementSetting, PreferenceStore preferences)
    {
        required = ConsentRequirement.Parse(requirementSetting);
        this.preferences = preferences;
    }

    /// <summary>Set from the start: the audience is not under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }

    public ConsentStatus GetConsentStatus() =>
        required == ConsentStatus.Required && GetCollected() is not null ? ConsentStatus.Obtained : required;

    /// <summary>The stored answer; null when the player has not answered.</summary>
    public ConsentChoices? GetCollected()
    {
        if (preferences.GetInt(PREF_CONSENT_ANSWERED, 0) <= 0) return null;
        return new ConsentChoices(
            preferences.GetInt(PREF_CONSENT_AD_STORAGE, 0) > 0,
            preferences.GetInt(PREF_CONSENT_AD_USER_DATA, 0) > 0,
            preferences.GetInt(PREF_CONSENT_AD_PERSONALIZATION, 0) > 0);
    }

    public void Save(ConsentChoices choices)
    {
        preferences.SetInt(PREF_CONSENT_AD_STORAGE, choices.AdStorage ? 1 : 0);
        preferences.SetInt(PREF_CONSENT_AD_USER_DATA, choices.AdUserData ? 1 : 0);
        preferences.SetInt(PREF_CONSENT_AD_PERSONALIZATION, choices.AdPersonalization ? 1 : 0);
        preferences.SetInt(PREF_CONSENT_ANSWERED, 1);
    }
}
