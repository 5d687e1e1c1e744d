/*
 * Plays whole games in a headless host with the consent form, event log and sponsored break
 * running together. Open builds the game on the bridge from CloudServicesSetup, and Answer must
 * follow, since the services initialise only once the form is answered. The tests then play to the
 * end or run out of boosters, and check the log, the server's counts or the booster stock. The
 * bridge is reached through the static CloudServicesUtil.instance, so a game has to be open first.
 */
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Game;
using EboPaint.Server.Analytics.Storage;
using EboPaint.Server.Content.Storage;
using EboPaint.Services;
using EboPaint.Services.Ads;
using EboPaint.State;
using EboPaint.State.Settings;
using EboPaint.Testing;
using EboPaint.Tests.Game;
using Microsoft.Extensions.DependencyInjection;

namespace EboPaint.Tests.Services;

/// <summary>The game on the app's real services: the consent form over it, its events in the log and on a real server, the sponsored break.</summary>
public class GameWithServicesTests
{
    /// <summary>
    /// The ë matters: JSON may write it raw or as an escape, and the privacy check looks for both.
    /// </summary>
    private const string DisplayName = "Zoë Quietly";

    /// <summary>
    /// The services are created in a callback because they need the game's host and data folder.
    /// Consent is "required", so the form appears; four pictures are written as showcase
    /// candidates, and the fixed seed keeps the choice repeatable. Log lines are dropped when no
    /// list is passed.
    /// </summary>
    private static GameFixture Open(TestArtwork artwork, List<string>? log = null) =>
        GameFixture.Open(artwork, services: host =>
        {
            var candidates = Thumbnails.Write(Path.Combine(GlobalData.DataFolder, "showcase"), 4);
            var bridge = CloudServicesSetup.Create(host, GlobalData.DataFolder, "required", GlobalGameState.Preferences, () => true,
                new ShowcaseSource(() => candidates, () => new HashSet<int>(), seed: 3),
                new ServiceLog(line => log?.Add(line), line => log?.Add("error: " + line)));
            // The game gets the same ads object as the bridge, so a break started by the game can
            // be inspected through bridge.Services.Ads.
            return new GameServices { Analytics = bridge, Ads = bridge.Services.Ads };
        });

    /// <summary>
    /// Takes a selector rather than a button, because the form doesn't exist until the wait
    /// succeeds. Returns only when the services are initialised, so later events are not lost to an
    /// early start.
    /// </summary>
    private static CloudServicesUtil Answer(GameFixture f, Func<EboPaint.Services.Consent.ConsentForm, EboPaint.Engine.UI.Button> button)
    {
        var bridge = CloudServicesUtil.instance!;
        Assert.True(f.Host.StepUntil(() => bridge.ShownConsentForm is { IsShown: true }, 10), "the consent form shows at first start");
        f.Host.StepSeconds(0.4f);
        f.Host.Click(button(bridge.ShownConsentForm!).ScreenRect.Center);
        Assert.True(f.Host.StepUntil(() => bridge.servicesInitialized, 5));
        return bridge;
    }

    /// <summary>
    /// Produces three events in a fixed order: the hint, the finished picture and the 720 save. It
    /// fits the Trio artwork, which is complete once pieces 2, 0 and 1 are tapped.
    /// </summary>
    private static void PlayToTheEnd(GameFixture f)
    {
        // Stored before playing so that the name is there to leak; without it the check on the log
        // text would prove nothing.
        GlobalGameState.Preferences.SetString(SettingsController.FULL_NAME_KEY, DisplayName);
        f.Game.OnButtonHintClicked();
        f.Host.StepSeconds(1.5f);
        foreach (int k in new[] { 2, 0, 1 }) f.TapPiece(k);
        // The controls become usable only when the finish has played out, and saving comes after
        // that.
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));
        f.Game.OnButtonSave720Clicked();
        f.Host.StepSeconds(1f);
    }

    [Fact]
    public async Task Accepting_all_fills_the_log_with_the_games_events_and_the_server_counts_them()
    {
        using var f = Open(TestArtworks.Trio);
        var bridge = Answer(f, form => form.buttonAcceptAll);
        PlayToTheEnd(f);

        var events = bridge.Services.Analytics.Log.ReadCurrent();
        Assert.Equal(["use_hint", "finished_art_and", "save_x720"], events.Select(e => e.name));
        Assert.Equal(f.Artwork.ItemID.ToString(), events[1].parameters["item_id"]);
        string text = File.ReadAllText(bridge.Services.Analytics.Log.FilePath);
        Assert.DoesNotContain(DisplayName, text);
        // Case is ignored because the hex digits of the escape may be written as EB or eb.
        Assert.DoesNotContain("Zo\\u00EB", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Constant.Password, text);
        Assert.DoesNotContain(Constant.LocalPassword, text);

        string database = Path.Combine(f.Folder, "server.db");
        await using var server = await RunningServer.StartAsync(StorageOptions.ForSqliteFile(database));
        // Has to come before the flush: the server is started after the game, and this is what
        // directs the waiting events to it.
        Constant.Configure(new DeploymentSettings { embeddedServer = false, contentEndpoint = server.ContentUrl });
        // The result is the number of events delivered, one for each of the three in the log.
        Assert.Equal(3, await bridge.FlushEventsAsync());
        // Asking for a day on either side of today keeps the counts right if midnight UTC passes
        // during the test.
        var counts = await server.Services.GetRequiredService<IAnalyticsStore>().CountByDayAsync(DateOnly.FromDateTime(DateTime.UtcNow).AddDays(-1),
            DateOnly.FromDateTime(DateTime.UtcNow).AddDays(1));
        Assert.Equal(["finished_art_and 1", "save_x720 1", "use_hint 1"], counts.Select(c => $"{c.Name} {c.Count}").Order());
        // Delivered events must leave the outbox, or the next flush would send and count them
        // again.
        Assert.Empty(bridge.Services.Analytics.Log.PeekOutbox(10));
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    [Fact]
    public void Rejecting_all_leaves_the_event_log_empty_after_a_game()
    {
        using var f = Open(TestArtworks.Trio);
        var bridge = Answer(f, form => form.buttonRejectAll);
        PlayToTheEnd(f);

        Assert.Empty(bridge.Services.Analytics.Log.ReadCurrent());
        // The file must not exist at all; an empty one would already mean that something was
        // written.
        Assert.False(File.Exists(bridge.Services.Analytics.Log.FilePath));
    }

    [Theory]
    [InlineData(SampleSVGTest.BonusKind.Hint)]
    [InlineData(SampleSVGTest.BonusKind.Fill)]
    public void Out_of_boosters_the_player_watches_the_sponsored_break_to_the_end_for_three(SampleSVGTest.BonusKind kind)
    {
        using var f = Open(TestArtworks.Grid);
        var bridge = Answer(f, form => form.buttonAcceptAll);
        var ads = bridge.Services.Ads;
        Assert.True(f.Host.StepUntil(ads.RewardAvailable, 10), "a break loads once its pictures are read");
        bool hint = kind == SampleSVGTest.BonusKind.Hint;
        // The stored amounts and the numbers on the buttons are set separately, so both go to zero
        // to put the game and its display in the same state.
        GlobalGameState.SetHintAmount(0);
        GlobalGameState.SetFillAmount(0);
        f.Ui.btnHint.SetAmount(0);
        f.Ui.btnFill.SetAmount(0);

        // With nothing in stock the click opens the bonus dialog instead of using a booster, which
        // is why no use event appears in the log below.
        if (hint) f.Host.Click(f.Ui.btnHint.ScreenRect.Center);
        else f.Host.Click(f.Ui.btnFill.ScreenRect.Center);
        f.Host.StepSeconds(0.5f);
        f.Host.Click(f.Ui.bonusDialog.btnViewAds.ScreenRect.Center);
        f.Host.Step(2);
        var shown = ads.Showing!;
        Assert.Equal(4, shown.Tiles.Count);
        // Runs to about one second before the end. The reward must still be missing and
        // SecondsLeft near 1; the range allows for the frames already stepped.
        f.Host.StepSeconds(SponsoredBreak.Seconds - 1f, dt: 0.5f);
        Assert.Equal(0, hint ? GlobalGameState.GetHintAmount() : GlobalGameState.GetFillAmount());
        Assert.True(shown.SecondsLeft is > 0.5f and <= 1.05f, $"{shown.SecondsLeft} s left");
        // Another 1.5 seconds carries the break past its end, where it closes and grants three.
        f.Host.StepSeconds(1.5f, dt: 0.5f);

        Assert.Null(ads.Showing);
        Assert.Equal(3, hint ? GlobalGameState.GetHintAmount() : GlobalGameState.GetFillAmount());
        Assert.False(f.Ui.bonusDialog.ActiveSelf);
        var names = bridge.Services.Analytics.Log.ReadCurrent().Select(e => e.name).ToList();
        // The impression's two events come before the reward's, and the reward's name follows the
        // kind that was asked for.
        Assert.Equal(["ad_impression", "ad_revenue_sdk", hint ? "rewarded_booster_hint" : "rewarded_booster_fill"], names);
        // The next break loads once this one is over.
        Assert.True(f.Host.StepUntil(ads.RewardAvailable, 10));
    }

    [Fact]
    public void Closing_the_sponsored_break_early_grants_nothing_and_leaves_the_dialog_open()
    {
        using var f = Open(TestArtworks.Grid);
        var ads = Answer(f, form => form.buttonRejectAll).Services.Ads;
        // A break is available even after everything was rejected; the answer shows in
        // ConsentFlag, checked at the end.
        Assert.True(f.Host.StepUntil(ads.RewardAvailable, 10));
        GlobalGameState.SetHintAmount(0);
        f.Ui.btnHint.SetAmount(0);
        f.Game.OnButtonHintClicked();
        f.Host.StepSeconds(0.5f);
        f.Game.OnButtonViewAdsClicked();
        f.Host.StepSeconds(5f, dt: 0.5f);

        // The close button is clicked while the break is still showing, so the early exit is
        // tested and not the normal end.
        f.Host.Click(ads.Showing!.CloseButton.ScreenRect.Center);
        f.Host.Step(2);

        Assert.Null(ads.Showing);
        Assert.Equal(0, GlobalGameState.GetHintAmount());
        // The dialog stays open so the player can try again; after a completed break it closes.
        Assert.True(f.Ui.bonusDialog.ActiveSelf);
        Assert.False(ads.ConsentFlag);
    }
}
