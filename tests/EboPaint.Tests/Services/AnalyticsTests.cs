/*
 * Covers what the game's analytics calls turn into in the event log, when a session changes, how
 * the log files rotate and what consent holds back. The tests that go through the bridge use a
 * ServicesFixture, where events count only after Start has initialised the services. The session
 * and rotation tests build AnalyticsService or EventLog directly on a TempFolder, which removes
 * the files afterwards.
 */
using EboPaint.Data;
using EboPaint.Services.Analytics;
using EboPaint.Services.Consent;

namespace EboPaint.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void Events_before_initialisation_are_dropped_with_a_log_line_and_later_ones_carry_their_parameters()
    {
        // With this setting Start can run without an answer to a consent form.
        using var f = new ServicesFixture(consent: "not_required");
        f.Bridge.AnalyticsUseBooster("use_hint");
        f.Bridge.AnalyticsPlayArt(1004, 12, 0);
        Assert.Contains(f.Info, line => line.Contains("use_hint dropped"));
        Assert.Contains(f.Info, line => line.Contains("play_art dropped"));

        f.Start();
        f.Bridge.AnalyticsPlayArt(1004, 12, 0);
        f.Bridge.AnalyticsCompletedArt(1005);
        f.Bridge.AnalyticsSaveArt("save_x2048");
        f.Bridge.AnalyticsGainReward(EboPaint.Services.CloudServicesUtil.REWARD_KIND_FILL);
        f.Bridge.AnalyticsClickBanner("page_1004");
        // The quote and brace make this an unacceptable event name; it must leave no entry in the
        // list below.
        f.Bridge.AnalyticsClickBanner("bad name\"}");
        f.Bridge.AnalyticsAdImpression(new EboPaint.Services.Ads.AdImpression("net", "src", "unit", "REWARDED_VIDEO", 0));

        var events = f.LoggedEvents();
        // Seven calls and seven events, but not one to one: the bad banner name yields none, while
        // the single ad impression yields both ad_impression and ad_revenue_sdk.
        Assert.Equal(["play_art", "finished_art_and", "save_x2048", "rewarded_booster_fill", "page_1004", "ad_impression", "ad_revenue_sdk"],
            events.Select(e => e.name));
        // Parameters are stored as text, and the third argument 0 comes out as "False".
        Assert.Equal(new Dictionary<string, string> { ["item_id"] = "1004", ["value"] = "12", ["success"] = "False" }, events[0].parameters);
        Assert.Equal(new Dictionary<string, string> { ["item_id"] = "1005" }, events[1].parameters);
        Assert.Equal(events[5].parameters, events[6].parameters);
        Assert.Equal(("USD", "0", "unit"), (events[5].parameters["currency"], events[5].parameters["value"], events[5].parameters["ad_unit_name"]));
        Assert.Single(events.Select(e => e.session).Distinct());
    }

    /// <summary>
    /// The limit itself still belongs to the old session: 30 minutes keeps the id, 31 starts a new
    /// one.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void A_session_ends_after_thirty_minutes_without_events(int minutes, bool newSession)
    {
        using var folder = new TempFolder();
        var now = new DateTime(2024, 5, 20, 9, 0, 0, DateTimeKind.Utc);
        // The clock is a lambda over the local variable, so assigning now moves the service's time
        // without waiting.
        var service = new AnalyticsService(new EventLog(folder.Path), () => now);
        service.SetConsent(AnalyticsConsent.Default(granted: true));
        service.SetSessionTimeoutDuration(EboPaint.Services.CloudServicesUtil.SessionTimeout);

        service.LogEvent("use_hint");
        // Read after the first event, so that it is the id this event was logged under.
        string first = service.SessionId;
        now = now.AddMinutes(minutes);
        service.LogEvent("use_fill");

        Assert.Equal(newSession, service.SessionId != first);
        Assert.Equal([first, service.SessionId], service.Log.ReadCurrent().Select(e => e.session));
    }

    [Fact]
    public void The_event_log_rotates_and_keeps_three_older_files()
    {
        using var folder = new TempFolder();
        var log = new EventLog(folder.Path);
        var e = new AnalyticsEvent { name = "play_art", session = "s", time = "t", parameters = { ["item_id"] = new string('1', 2000) } };
        // An entry is longer than 2000 bytes because of its item_id, so this many are sure to
        // exceed MaxBytes. Five times as many overfill the current file plus the three kept ones,
        // which forces the oldest to be dropped.
        int perFile = (int)(EventLog.MaxBytes / 2000) + 1;
        for (int i = 0; i < perFile * 5; i++) log.Append(e);

        // The 4096 bytes of slack allow for a last entry of a little over 2000 bytes that crosses
        // the limit.
        Assert.True(new FileInfo(log.FilePath).Length < EventLog.MaxBytes + 4096);
        for (int g = 1; g <= EventLog.KeptFiles; g++) Assert.True(File.Exists(log.RotatedPath(g)), $"generation {g}");
        Assert.False(File.Exists(log.RotatedPath(EventLog.KeptFiles + 1)));
        Assert.True(new FileInfo(log.OutboxPath).Length <= EventLog.MaxOutboxBytes + 4096);
    }

    [Fact]
    public void Without_analytics_storage_nothing_is_written_anywhere()
    {
        using var f = new ServicesFixture();
        f.Start(form => form.buttonRejectAll);
        f.Bridge.AnalyticsUseBooster("use_hint");
        f.Bridge.AnalyticsCompletedArt(1);
        // Checks the folder rather than the file: after a rejection not even the log's directory
        // may be created.
        Assert.False(Directory.Exists(Path.GetDirectoryName(f.EventLogPath)));
    }
}

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ebo-temp-").FullName;

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed, so an IOException
        // here is ignored and the folder stays behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
