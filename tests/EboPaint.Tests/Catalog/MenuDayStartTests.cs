/*
 * Checks what the menu does on its own at the start of a day (gift, rate prompt, daily goal) and
 * how its promoted pages load, open and retry. The panels wait for one another, so the tests
 * preset the stored gift date or the list of finished artworks to choose which one comes up.
 * StartMenu leaves those panels open, while the fixture's ToMenu closes them for tests that look
 * at something else.
 */
using EboPaint.Catalog;
using EboPaint.Catalog.Download;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.Widgets.Pager;

namespace EboPaint.Tests.Catalog;

/// <summary>The menu's start-of-day work and its promoted pages.</summary>
public sealed class MenuDayStartTests : IAsyncLifetime
{
    private readonly MenuFixture _app = new();

    public Task InitializeAsync() => _app.StartServerAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    /// <summary>
    /// Goes through the start scene like ToMenu but does not dismiss the day's panels; the last
    /// half second lets the checks that open them run.
    /// </summary>
    private void StartMenu()
    {
        _app.Host.Scenes.Load(LoadingSceneController.SceneName);
        Assert.True(_app.Until(() => _app.Menu is { Controller.IsStarted: true }));
        _app.Host.StepSeconds(0.5f);
    }

    [Fact]
    public void The_daily_gift_is_granted_once_a_day_and_the_goal_s_dialog_follows_it()
    {
        StartMenu();
        Assert.True(_app.Ui.pnlDailyReward.ActiveSelf);
        // The day of the last gift is stored as day, month and year without separators.
        Assert.Equal("20052024", GlobalGameState.GetDailyReward());
        Assert.Equal((Constant.SETTINGS_BONUS_HINT_DEFAULT + 5, Constant.SETTINGS_BONUS_FILL_DEFAULT + 2),
            (GlobalGameState.GetHintAmount(), GlobalGameState.GetFillAmount()));
        // The goal's dialog has to wait until the gift panel is closed.
        Assert.False(_app.Layer.pnlDailyReward.IsShown);
        _app.Ui.pnlDailyReward.btnCloseDailyReward.Click();
        _app.Host.StepSeconds(0.6f);
        Assert.False(_app.Ui.pnlDailyReward.ActiveSelf);
        Assert.False(_app.Ui.pnlHigilightBlockTouch.ActiveSelf);
        Assert.True(_app.Layer.pnlDailyReward.IsShown);

        // Back in the menu on the same day: neither again.
        _app.DismissDayPanels();
        _app.Host.Scenes.Load(MenuScene.SceneName);
        _app.WaitForMenu();
        Assert.False(_app.Ui.pnlDailyReward.ActiveSelf);
        // A second grant would have made this the default plus 10.
        Assert.Equal(Constant.SETTINGS_BONUS_HINT_DEFAULT + 5, GlobalGameState.GetHintAmount());
    }

    /// <summary>
    /// With index 0, 2 finished artworks are too few and 3 are enough. Twelve finished move the
    /// index from 0 straight to 2, so two thresholds passed together lead to one prompt; with the
    /// index already at 2, the same 12 ask nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false, 0)]
    [InlineData(3, 0, true, 1)]
    [InlineData(12, 0, true, 2)]
    [InlineData(12, 2, false, 2)]
    [InlineData(200, 5, false, 5)]
    public void The_rate_prompt_asks_at_each_threshold_of_finished_artworks_once(int finished, int index, bool asks, int indexAfter)
    {
        // Marks today's gift as taken, so its panel does not open over the prompt.
        GlobalGameState.SetDailyReward("20052024");
        GlobalGameState.SetRateUsIndex(index);
        StartMenu();
        // Set after the start, so that the explicit call below is what meets this count.
        GlobalData.arrayFinishedArt = new IntDataList { dataList = Enumerable.Range(1, finished).ToList() };
        MenuSceneController.hasShowDailyInfo = true;
        Assert.Equal(asks, _app.Controller.ShowRateUsIfDue());
        Assert.Equal(indexAfter, GlobalGameState.GetRateUsIndex());
        _app.Host.StepSeconds(0.5f);
        Assert.Equal(asks, _app.Ui.pnlRateUs.ActiveSelf);
        if (!asks) return;
        Assert.Equal(1, _app.Ui.pnlRateUs.btnCloseRateUsDialog.LocalScale.X, 2);

        _app.Ui.pnlRateUs.btnRateNow.Click();
        Assert.True(GlobalGameState.GetRateUsDontAsk());
        Assert.Equal(Constant.STORE_PAGE_URL, _app.Host.HeadlessBackend.HeadlessPlatform.OpenedUrls.Single());
        _app.Host.StepSeconds(0.5f);
        Assert.False(_app.Ui.pnlRateUs.ActiveSelf);
        Assert.Equal(0, _app.Ui.pnlRateUs.btnCloseRateUsDialog.LocalScale.X);
        // In the row with 3 finished the index is now 1 and 500 lies beyond the next threshold, so
        // it is the don't-ask flag that keeps the prompt away.
        GlobalData.arrayFinishedArt = new IntDataList { dataList = Enumerable.Range(1, 500).ToList() };
        Assert.False(_app.Controller.ShowRateUsIfDue());
    }

    [Fact]
    public void The_rate_prompt_shown_at_the_start_holds_the_daily_goal_back()
    {
        GlobalGameState.SetDailyReward("20052024");
        // Without the file the list loads empty, and the three entries added below are its whole
        // content.
        System.IO.File.Delete(GlobalData.PathOf(DataFiles.FinishedArts));
        _app.Host.Scenes.Load(LoadingSceneController.SceneName);
        // Stops as soon as the start scene has loaded the list, so the entries get in before the
        // menu runs its checks.
        Assert.True(_app.Until(() => GlobalData.arrayFinishedArt is not null));
        GlobalData.arrayFinishedArt!.dataList.AddRange([1, 2, 3]);
        Assert.True(_app.Until(() => _app.Menu is { Controller.IsStarted: true }));
        _app.Host.StepSeconds(0.5f);
        Assert.True(_app.Ui.pnlRateUs.ActiveSelf);
        Assert.False(_app.Layer.pnlDailyReward.IsShown);
        _app.Ui.pnlRateUs.btnDontAsk.Click();
        Assert.True(GlobalGameState.GetRateUsDontAsk());
        Assert.Empty(_app.Host.HeadlessBackend.HeadlessPlatform.OpenedUrls);
    }

    [Fact]
    public void The_promoted_pages_arrive_with_their_pictures_and_a_tap_opens_the_page_s_link()
    {
        var taps = new List<string>();
        // Must be in place before ToMenu, because the menu scene is built from these services.
        _app.Services.Analytics = new BannerTaps(taps);
        _app.ToMenu();
        var pager = _app.Ui.snapPagerController;
        Assert.True(_app.Until(() => pager.pageItems.Count == 3 && pager.pageItems.All(p => p.spriteLoad)));
        Assert.Equal(1, _app.Controller.PageRequests);
        Assert.All(pager.pageItems, p => Assert.True(File.Exists(GlobalData.PathOf(PageItem.GetThumbUrl(p.pageItem.ItemID)))));
        var page = pager.pageItems[pager.centerIndex];
        page.Click();
        Assert.Equal([page.pageItem.EventName], taps);
        Assert.Equal(page.pageItem.TargetUrl, _app.Host.HeadlessBackend.HeadlessPlatform.OpenedUrls.Single());
    }

    [Fact]
    public void Failed_promoted_pages_are_asked_for_again_after_waits_that_double_and_no_more_once_the_menu_is_left()
    {
        _app.ToMenu();
        // Changed only after the first start, which loads the configuration; the server has no
        // answer for this action, so each request for the pages fails.
        GlobalData.gameConfig!.RQTopPage = 9876;
        _app.Host.Scenes.Load(MenuScene.SceneName);
        _app.Host.StepSeconds(0.5f);
        var controller = _app.Controller;
        Assert.True(_app.Until(() => controller.PageRequests == 1));
        var at = new List<double>();
        double start = _app.Host.Clock.UnscaledNow;
        // The waits add up to 1 + 2 + 4 + 8 + 16 = 31 seconds, so 32 leaves room for the fifth
        // repeat.
        while (_app.Host.Clock.UnscaledNow - start < 32)
        {
            int before = controller.PageRequests;
            _app.Host.StepSeconds(0.1f);
            // The server answers in real time while the loop advances the host's clock, so a short
            // real pause lets each failure arrive near its simulated moment.
            System.Threading.Thread.Sleep(2);
            if (controller.PageRequests > before) at.Add(_app.Host.Clock.UnscaledNow);
        }
        // Asked again after 1, 2, 4, 8 and 16 seconds of failures.
        Assert.Equal(5, at.Count);
        // Five repeats give four gaps; the first wait of one second precedes the first recorded
        // time and is not among them.
        var gaps = at.Zip(at.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps.Zip(new[] { 2.0, 4.0, 8.0, 16.0 }), p => Assert.InRange(p.First, p.Second - 0.2, p.Second + 0.5));
        Assert.Empty(_app.Ui.snapPagerController.pageItems);

        _app.Host.Scenes.Load(DownloadScene.SceneName);
        _app.TakeActions();
        // More than twice the last wait of 16 seconds, so a retry that survived the scene change
        // would show up.
        _app.Host.StepSeconds(40);
        Assert.DoesNotContain(9876, _app.TakeActions());
    }

    /// <summary>
    /// Stands in for the analytics service and writes each event name into the list the test holds.
    /// </summary>
    private sealed class BannerTaps(List<string> taps) : IBannerAnalytics
    {
        public void AnalyticsClickBanner(string eventName) => taps.Add(eventName);
    }
}
