/*
 * Follows the player's consent from the configured setting and the stored answer to the flags that
 * analytics and ads obey. The first two tests compute those flags directly from
 * ConsentInformation, ConsentChoices and AnalyticsConsent. The other two drive the real form by
 * clicks in a headless host, once at first start and once from the settings panel. Services
 * initialise only after an answer exists or none is needed.
 */
using EboPaint.Services.Consent;

namespace EboPaint.Tests.Services;

public class ConsentTests
{
    /// <summary>
    /// The setting decides first and the stored answer counts only under "required". So
    /// "not_required" grants everything despite a stored rejection, and "unknown" or an empty
    /// setting denies everything despite an acceptance. "REQUIRED " shows that case and trailing
    /// space don't matter. A rejection under "required" still leaves collection enabled while the
    /// four permissions are off.
    /// </summary>
    public static TheoryData<string, bool?, ConsentStatus, bool, bool, bool, bool, bool> StatusTable() => new()
    {
        // setting, stored answer (null: none; true: accept all; false: reject all) → status, analytics storage, ad storage, ad user data, personalisation, collection
        { "not_required", null, ConsentStatus.NotRequired, true, true, true, true, true },
        { "not_required", false, ConsentStatus.NotRequired, true, true, true, true, true },
        { "required", true, ConsentStatus.Obtained, true, true, true, true, true },
        { "required", false, ConsentStatus.Obtained, false, false, false, false, true },
        { "REQUIRED ", true, ConsentStatus.Obtained, true, true, true, true, true },
        { "unknown", true, ConsentStatus.Unknown, false, false, false, false, false },
        { "", null, ConsentStatus.Unknown, false, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(StatusTable))]
    public void The_status_and_the_consent_it_applies(string setting, bool? stored, ConsentStatus status,
        bool analyticsStorage, bool adStorage, bool adUserData, bool personalisation, bool collection)
    {
        using var f = new ServicesFixture(consent: setting);
        var consent = new ConsentInformation(setting, f.Preferences);
        // The pattern skips null, so those rows run with no answer saved at all, which differs
        // from a saved rejection.
        if (stored is { } all) consent.Save(all ? ConsentChoices.AcceptAll : ConsentChoices.RejectAll);

        Assert.Equal(status, consent.GetConsentStatus());
        var applied = AnalyticsConsent.For(status, consent.GetCollected());
        Assert.Equal((analyticsStorage, adStorage, adUserData, personalisation, collection),
            (applied.AnalyticsStorage, applied.AdStorage, applied.AdUserData, applied.AdPersonalization, applied.CollectionEnabled));
    }

    [Fact]
    public void Analytics_and_ad_storage_follow_the_storage_answer_and_the_others_their_own()
    {
        // Storage is refused and the rest allowed, so analytics storage being false can only come
        // from the storage answer.
        var applied = AnalyticsConsent.Collected(new ConsentChoices(AdStorage: false, AdUserData: true, AdPersonalization: true));
        Assert.Equal((false, false, true, true, true, true),
            (applied.AnalyticsStorage, applied.AdStorage, applied.AdUserData, applied.AdPersonalization, applied.CollectionEnabled, applied.AllowPersonalizationSignals));
        // Collection is enabled here, yet events are not recorded: that needs the analytics
        // storage permission.
        Assert.False(applied.RecordsEvents);
    }

    [Fact]
    public void A_fresh_data_folder_shows_the_form_and_the_answer_holds_on_the_next_start()
    {
        // Created outside the fixtures because both starts must share it; the saved answer is what
        // carries over.
        string folder = Directory.CreateTempSubdirectory("ebo-consent-").FullName;
        using (var first = new ServicesFixture(folder: folder))
        {
            Assert.True(first.Host.StepUntil(() => first.Bridge.ShownConsentForm is { IsShown: true }, 10));
            var form = first.Bridge.ShownConsentForm!;
            first.Host.StepSeconds(0.4f);
            // While the form waits for an answer the services must stay uninitialised, and the
            // rows start switched off so that consent is never preselected.
            Assert.False(first.Bridge.servicesInitialized);
            Assert.All([form.rowStorage, form.rowUserData, form.rowPersonalization], row => Assert.False(row.IsOn));

            // One row is switched on before saving. It covers both analytics and ad storage, hence
            // true, true, false, false below.
            first.Host.Click(form.rowStorage.ScreenRect.Center);
            first.Host.Click(form.buttonSave.ScreenRect.Center);
            Assert.True(first.Host.StepUntil(() => first.Bridge.servicesInitialized, 5));
            Assert.Null(first.Bridge.ShownConsentForm);
            Assert.Equal((true, true, false, false), (first.Bridge.Consent.AnalyticsStorage, first.Bridge.Consent.AdStorage,
                first.Bridge.Consent.AdUserData, first.Bridge.Consent.AdPersonalization));
            // The refused personalisation must also reach the analytics service, as a user
            // property in text form.
            Assert.Equal("false", first.Bridge.Services.Analytics.UserProperties["allow_personalized_ads"]);
        }

        // The first fixture is disposed by now, so this start knows the answer only from the
        // folder. It must initialise without the form being shown.
        using var again = new ServicesFixture(folder: folder);
        again.Host.Step(5);
        Assert.True(again.Host.StepUntil(() => again.Bridge.servicesInitialized, 5));
        Assert.Null(again.Bridge.ShownConsentForm);
        Assert.True(again.Bridge.Consent.AnalyticsStorage);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_settings_panels_privacy_button_reopens_the_form_and_the_new_answer_applies_at_once()
    {
        using var f = new ServicesFixture();
        // Beginning from a rejection makes the later change visible: recording has to turn from
        // off to on within the same run.
        f.Start(form => form.buttonRejectAll);
        Assert.False(f.Bridge.Consent.RecordsEvents);

        var panel = EboPaint.State.Settings.SettingsController.Open()!;
        f.Host.StepSeconds(0.4f);
        f.Host.Click(panel.buttonPrivacy.ScreenRect.Center);
        f.Host.StepSeconds(0.4f);
        var form = f.Bridge.ShownConsentForm!;
        Assert.True(form.IsShown);
        f.Host.Click(form.buttonAcceptAll.ScreenRect.Center);
        f.Host.StepSeconds(0.5f);

        Assert.True(f.Bridge.Consent.RecordsEvents);
        // The ad side is checked too, since the new answer has to reach both services without a
        // restart.
        Assert.True(f.Bridge.Services.Ads.ConsentFlag);
        Assert.False(f.Bridge.Services.Ads.DoNotSell);
        f.Bridge.AnalyticsUseBooster("use_hint");
        // The only event in the log is the one sent after the new answer.
        Assert.Equal(["use_hint"], f.LoggedEvents().Select(e => e.name));
    }
}
