/*
 * Drives the whole app headless against a local content server and checks what the menu shows and
 * which requests it makes while a user browses. Each test gets its own fixture and server, calls
 * ToMenu to pass the start scene, then taps, scrolls or resizes and waits with Until for the grid
 * to follow. TakeActions empties the log of answered requests, so each call opens a new window for
 * counting, and a test drains it before the step it wants to measure. Moving the fixture's Now
 * ages the catalog or starts a new day on the device; the server's own clock stays pinned to 20
 * May 2024.
 */
using EboPaint.Catalog;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Engine.Input;
using EboPaint.State.Popups;

namespace EboPaint.Tests.Catalog;

/// <summary>Browsing the menu: tabs, categories, pages at the end of a list, the catalog's freshness, the header.</summary>
public sealed class MenuBrowsingTests : IAsyncLifetime
{
    /// <summary>
    /// Made in a field initializer, so it runs within the constructor as the fixture's isolation
    /// scope requires; xUnit creates a new instance of the class for each test.
    /// </summary>
    private readonly MenuFixture _app = new();

    public Task InitializeAsync() => _app.StartServerAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    /// <summary>
    /// Positions in the category bar, counted from zero in the order the first test asserts:
    /// Trending 0, Animals 1, Rewind 2, Multi Players 3, Nature 4.
    /// </summary>
    private int Animals => 1;
    private int Nature => 4;

    [Fact]
    public void The_first_visit_opens_the_library_on_its_first_category_and_a_long_list_grows_a_page_at_its_end()
    {
        _app.ToMenu();
        var ui = _app.Ui;
        Assert.Equal(0, GlobalData.selectedMenuIndex);
        Assert.True(ui.bottomMenu.mnuLibrary.isSelected);
        Assert.Equal(MenuTabBar.LibraryText, ui.panelHeader.lbHeader.Text);
        Assert.Equal(["Trending", "Animals", "Rewind", "Multi Players", "Nature", "Café"], ui.categoryController.categories.Select(c => c.lbTitle.Text));
        Assert.True(_app.Until(() => ui.collectionViewController.gameDatas.Count > 0));
        // The log still holds everything since the app started, so this proves the first category
        // was fetched exactly once on the way in.
        Assert.Equal(1, _app.TakeActions().Count(a => a == _app.Config.RQTrendingArticle));

        _app.TapCategory(Animals);
        // The fixture's library has 30 artworks per category and a page brings 24, so the first
        // page leaves 6 for the next one.
        Assert.True(_app.Until(() => _app.GridShows(24)));
        Assert.False(ui.emptyState.ActiveSelf);
        Assert.Equal(1, _app.TakeActions().Count(a => a == _app.Config.RQArticle));
        Assert.NotNull(GlobalData.SearchCategoryCache(1));

        _app.Host.Key(Key.End);
        Assert.True(_app.Until(() => _app.GridShows(30)));
        // The flag has to fall once the page is in, or the later scroll to the end could not ask
        // again.
        Assert.False(_app.Controller.requestMore);
        // Counting distinct IDs shows that the second page continued after the first: an overlap
        // would still give 30 cards but fewer IDs.
        Assert.Equal(30, GlobalData.SearchGameDataInCategory(1).gameDatas.Select(g => g.itemID).Distinct().Count());
        _app.TakeActions();

        // An empty page appends nothing, and the next scroll at the end asks again.
        _app.Ui.collectionViewController.scrollRect.ScrollTo(new System.Numerics.Vector2(0, 0), animated: false);
        // The list already stands at its end, so it is moved away first; this frame lets the move
        // take effect and makes the next End key a fresh arrival at the end.
        _app.Host.Step();
        _app.Host.Key(Key.End);
        _app.Host.StepSeconds(1);
        Assert.Equal(30, _app.Ui.collectionViewController.gameDatas.Count);
        Assert.Equal(1, _app.TakeActions().Count(a => a == _app.Config.RQArticle));
    }

    [Fact]
    public void Rewind_shows_its_one_page_and_never_asks_for_another()
    {
        _app.ToMenu();
        _app.TapCategory(2);
        Assert.True(_app.Until(() => _app.Ui.collectionViewController.gameDatas.Count > 0));
        // The size of this page is not fixed by the test, so it is remembered and compared after
        // the scroll.
        int shown = _app.Ui.collectionViewController.gameDatas.Count;
        // Drops the request that brought the page, leaving only what the End key causes.
        _app.TakeActions();
        _app.Host.Key(Key.End);
        _app.Host.StepSeconds(1);
        Assert.DoesNotContain(_app.Config.RQRewindArticle, _app.TakeActions());
        Assert.DoesNotContain(_app.Config.RQArticle, _app.TakeActions());
        Assert.Equal(shown, _app.Ui.collectionViewController.gameDatas.Count);
    }

    [Fact]
    public void A_category_shown_again_comes_from_the_catalog_until_it_is_three_hours_old()
    {
        _app.ToMenu();
        _app.TapCategory(Animals);
        Assert.True(_app.Until(() => _app.GridShows(24)));
        _app.TapCategory(Nature);
        Assert.True(_app.Until(() => _app.GridShows(24)));
        _app.TakeActions();

        // Selecting the shown category again changes nothing; the other one comes from the catalog.
        _app.TapCategory(Nature);
        _app.TapCategory(Animals);
        Assert.True(_app.Until(() => _app.GridShows(24)));
        Assert.DoesNotContain(_app.Config.RQArticle, _app.TakeActions());

        // The catalog was filled at 09:00, so at 11:59 it is one minute short of three hours and
        // must still serve the list.
        _app.Now = MenuFixture.May20.AddHours(2).AddMinutes(59);
        _app.TapCategory(Nature);
        Assert.True(_app.Until(() => _app.GridShows(24)));
        Assert.DoesNotContain(_app.Config.RQArticle, _app.TakeActions());

        // At exactly 12:00 the age reaches three hours, which already counts as too old: the limit
        // itself is on the stale side.
        _app.Now = MenuFixture.May20.AddHours(3);
        _app.TapCategory(Animals);
        Assert.True(_app.Until(() => _app.GridShows(24)));
        Assert.Equal(1, _app.TakeActions().Count(a => a == _app.Config.RQArticle));
        // The fetched page replaces the old list; appending it would have left 48 entries.
        Assert.Equal(24, GlobalData.SearchGameDataInCategory(1).gameDatas.Count);
    }

    [Fact]
    public void A_new_day_resets_the_catalog_and_fetches_the_configuration_categories_and_months_again()
    {
        _app.ToMenu();
        _app.TapCategory(Animals);
        Assert.True(_app.Until(() => _app.GridShows(24)));
        // ToMenu has let the day's checks run and closed their panels, which is why the flag is
        // already set here.
        Assert.True(MenuSceneController.hasShowDailyInfo);

        // The same day: the menu comes back where it was, without asking for a page.
        _app.TakeActions();
        _app.Host.Scenes.Load(MenuScene.SceneName);
        _app.WaitForMenu();
        Assert.Equal(1, _app.Controller.selectedCategoryIndex);
        Assert.True(_app.GridShows(24));
        Assert.DoesNotContain(_app.Config.RQArticle, _app.TakeActions());

        _app.Now = MenuFixture.May20.AddDays(1);
        _app.Host.Scenes.Load(MenuScene.SceneName);
        // WaitForMenu would close the day's panels, and those are examined below, so only the
        // start of the menu is awaited.
        Assert.True(_app.Until(() => _app.Menu is { Controller.IsStarted: true }));
        // Kept in a variable because reading the log empties it, and several assertions need the
        // same requests.
        var actions = _app.TakeActions();
        Assert.Contains(4001, actions);
        Assert.Contains(_app.Config.RQCategory, actions);
        Assert.Contains(_app.Config.RQDaily, actions);
        Assert.Equal("2024-05-21", GlobalData.dayOpenGame);
        // The reset forgot the selection: the first category of the Library again.
        Assert.Equal((0, 0), (GlobalData.selectedMenuIndex, _app.Controller.selectedCategoryIndex));
        // The new day's gift first; the daily goal's dialog once its panel is closed.
        _app.Host.StepSeconds(0.5f);
        Assert.True(_app.Ui.pnlDailyReward.ActiveSelf);
        // The flag stays down while the gift panel is open, because the daily goal is still
        // waiting its turn.
        Assert.False(MenuSceneController.hasShowDailyInfo);
        _app.Ui.pnlDailyReward.btnCloseDailyReward.Click();
        _app.Host.StepSeconds(0.6f);
        Assert.True(MenuSceneController.hasShowDailyInfo);
        // Two objects share this name: the one under Ui is the gift panel, the one under Layer is
        // the daily goal's dialog.
        Assert.True(_app.Layer.pnlDailyReward.IsShown);
    }

    [Fact]
    public async Task A_new_day_on_a_service_that_wants_a_newer_app_stops_at_the_update_dialog()
    {
        _app.ToMenu();
        // Written into the running server after the first visit, so the app gets in normally and
        // meets the higher minimum on the new day's reload.
        await _app.Server.Store.SetSettingAsync("MinVersionCode", "381");
        _app.TakeActions();
        _app.Now = MenuFixture.May20.AddDays(1);
        _app.Host.Scenes.Load(MenuScene.SceneName);
        Assert.True(_app.Until(() => _app.Layer.panelError.IsShown));
        // The extra second gives any request that followed the dialog time to reach the log, so
        // the absences checked below mean something.
        _app.Host.StepSeconds(1);
        Assert.Equal(MenuSceneController.UpdateMessage, _app.Layer.panelError.lbErrorMessage.Text);
        Assert.Equal(MenuSceneController.UpdateAction, _app.Layer.panelError.lbErrorAction.Text);
        var actions = _app.TakeActions();
        Assert.Contains(4001, actions);
        Assert.DoesNotContain(_app.Config.RQCategory, actions);
        Assert.DoesNotContain(_app.Config.RQDaily, actions);
        Assert.False(_app.Controller.IsStarted);

        _app.Layer.panelError.buttonRetry.Click();
        Assert.Equal(Constant.STORE_PAGE_URL, _app.Host.HeadlessBackend.HeadlessPlatform.OpenedUrls.Single());
    }

    [Fact]
    public async Task A_failed_reload_offers_a_retry_that_starts_the_chain_again()
    {
        _app.ToMenu();
        await _app.StopServerAsync();
        // The new day makes the reload go to the service; on the same day the menu could come back
        // from the catalog without noticing that the server is down.
        _app.Now = MenuFixture.May20.AddDays(1);
        _app.Host.Scenes.Load(MenuScene.SceneName);
        Assert.True(_app.Until(() => _app.Layer.panelError.IsShown));
        Assert.Equal(GlobalPopupController.DefaultErrorMessage, _app.Layer.panelError.lbErrorMessage.Text);

        // The fixture starts the new server on the same port and database file, so the address the
        // app was configured with works again.
        await _app.StartServerAsync();
        _app.Layer.panelError.buttonRetry.Click();
        Assert.True(_app.Until(() => _app.Menu is { Controller.IsStarted: true }));
        Assert.False(_app.Layer.panelError.IsShown);
        Assert.Equal(6, GlobalData.categoryList!.dataList.Count);
    }

    [Fact]
    public void The_daily_tab_shows_the_months_with_the_year_as_title_and_no_artwork_of_a_later_day()
    {
        _app.ToMenu();
        _app.TapTab(GlobalData.BOTTOM_MENU_DAILY_INDEX);
        Assert.True(_app.Until(() => _app.Ui.collectionViewController.gameDatas.Count > 0));
        Assert.Equal("2024", _app.Ui.panelHeader.lbHeader.Text);
        // A month's category ID is the year times 100 plus the month: 2024 * 100 + 5 = 202405.
        Assert.Equal(202405, _app.Controller.selectedCategory!.categoryID);
        var days = _app.Ui.collectionViewController.gameDatas.Cast<GameData>().Select(g => g.dailyDay).ToList();
        Assert.NotEmpty(days);
        // The device's date is 20 May, so day 20 is the last one allowed to appear.
        Assert.All(days, d => Assert.InRange(d, 1, 20));
        Assert.All(_app.ShownCards(), c => Assert.Equal(c.gameData!.dailyDay > 0, c.pnlDay.ActiveSelf));
        Assert.All(_app.ShownCards(), c => Assert.False(c.imgNew.ActiveSelf));

        _app.TapTab(GlobalData.BOTTOM_MENU_MYARTS_INDEX);
        Assert.Equal(["All Arts", "Finished", "On Progress"], _app.Ui.categoryController.categories.Select(c => c.lbTitle.Text));
        Assert.True(_app.Ui.emptyState.ActiveSelf);
        Assert.Equal(MenuSceneObjects.EmptyMyArts, _app.Ui.lbEmpty.Text);
    }

    [Fact]
    public void The_header_slides_away_with_the_grid_leaving_the_category_bar_pinned_and_comes_back_at_the_top()
    {
        _app.ToMenu();
        _app.TapCategory(Animals);
        Assert.True(_app.Until(() => _app.GridShows(24)));
        var controller = _app.Controller;
        float hide = _app.Ui.Metrics.HideHeight;

        _app.Host.Wheel(-3, _app.Ui.collectionViewController.ScreenRect.Center);
        _app.Host.StepSeconds(0.5f);
        // Three notches raise the header only part of the way; ten more must stop exactly at
        // HideHeight, the upper limit of the raise.
        Assert.InRange(controller.HeaderRaise, 200, hide);
        _app.Host.Wheel(-10, _app.Ui.collectionViewController.ScreenRect.Center);
        _app.Host.StepSeconds(0.5f);
        Assert.Equal(hide, controller.HeaderRaise);
        Assert.True(_app.Ui.panelHeader.panelTopShadow.ActiveSelf);
        Assert.Equal(0, _app.Ui.panelHeader.titleGroup.Alpha);
        // The pinned bar stays at the top of the grid.
        Assert.Equal(_app.Ui.collectionViewController.ScreenRect.Top, _app.Ui.categoryController.ScreenRect.Top, 1);

        _app.Host.Key(Key.Home);
        _app.Host.StepSeconds(0.5f);
        Assert.Equal(0, controller.HeaderRaise);
        Assert.False(_app.Ui.panelHeader.panelTopShadow.ActiveSelf);
        Assert.Equal(1, _app.Ui.panelHeader.titleGroup.Alpha);
    }

    [Fact]
    public void A_wider_window_lays_the_grid_out_in_more_columns_and_keeps_the_first_card_in_view()
    {
        _app.ToMenu();
        _app.TapCategory(Animals);
        Assert.True(_app.Until(() => _app.GridShows(24)));
        var grid = _app.Ui.collectionViewController;
        Assert.Equal(4, grid.totalColoumn);
        // Far enough down that the header is fully raised, which the assertion after the two
        // frames confirms.
        grid.JumpTo(1200);
        _app.Host.Step(2);
        var menu = _app.Controller;
        Assert.Equal(_app.Ui.Metrics.HideHeight, menu.HeaderRaise, 1);
        // The header's raise is passed in because it decides how much of the grid's top is
        // covered, and so which card counts as first.
        int first = grid.GetFirstVisibleIndex(menu.HeaderRaise);

        _app.Host.HeadlessBackend.HeadlessGraphics.Resize(2560, 1080);
        _app.Host.StepSeconds(0.5f);
        Assert.True(grid.totalColoumn > 4, $"{grid.totalColoumn} columns");
        Assert.True(_app.Ui.Metrics.Rail);
        Assert.Contains(_app.ShownCards(), c => c.itemIndex == first);
        // The card sits right under the pinned category bar, where the list left off: no gap, no jump of the header.
        Assert.Equal(_app.Ui.Metrics.HideHeight, menu.HeaderRaise, 1);
        var slot = grid.collectionViewColumns.SelectMany(c => c.itemPositions).Single(s => s.itemIndex == first);
        // Slot offsets grow negative downwards, so negating maxOffset.Y and subtracting the scroll
        // gives the card's top within the view. It must equal the padding that remains under the
        // raised header.
        Assert.Equal(_app.Ui.Metrics.TopPadding - menu.HeaderRaise, -grid.ScrollOffset - slot.maxOffset.Y, 1);

        _app.Host.HeadlessBackend.HeadlessGraphics.Resize(720, 1280);
        _app.Host.StepSeconds(0.5f);
        Assert.False(_app.Ui.Metrics.Rail);
        Assert.Equal(3, grid.totalColoumn);
        Assert.Contains(_app.ShownCards(), c => c.itemIndex == first);
        // In the narrow window the tab bar must end at the bottom edge of the screen, here 1280
        // pixels down.
        Assert.Equal(_app.Host.Graphics.ScreenSize.Height, (int)MathF.Round(_app.Ui.bottomMenu.ScreenRect.Bottom));
    }

    [Fact]
    public void Cards_bring_their_thumbnails_from_the_service_once_and_keep_them_in_the_data_folder()
    {
        _app.ToMenu();
        // Waits for the first category's thumbnails, so that none of them arrives after the files
        // are deleted and the log is drained.
        Assert.True(_app.Until(() => _app.ShownCards().Count > 0 && _app.ShownCards().All(c => c.spriteLoad)));
        foreach (var file in Directory.GetFiles(GlobalData.DataFolder, "thumb_*")) File.Delete(file);
        _app.TakeActions();
        _app.TapCategory(Animals);
        Assert.True(_app.Until(() => _app.GridShows(24)));
        Assert.True(_app.Until(() => _app.ShownCards().All(c => c.spriteLoad)));
        // Lets the fade over the new thumbnails finish, as imgFade is expected to be inactive
        // below.
        _app.Host.StepSeconds(0.6f);
        var card = _app.ShownCards()[0];
        Assert.True(File.Exists(GlobalData.PathOf(card.gameData!.GetThumbUrl())));
        // The texture is the card's size in pixels: sharp, and no bigger than needed.
        Assert.Equal((int)MathF.Ceiling(card.button.ScreenRect.Width), card.Thumbnail!.Width);
        Assert.False(card.imgFade.ActiveSelf);
        int asked = _app.TakeActions().Count(a => a == _app.Config.RQArticleThumb);
        // One request per visible card: cards outside the view ask for nothing, and no card asks
        // twice.
        Assert.Equal(_app.ShownCards().Count, asked);

        _app.TapCategory(Nature);
        Assert.True(_app.Until(() => _app.GridShows(24) && _app.ShownCards().All(c => c.spriteLoad)));
        _app.TakeActions();
        _app.TapCategory(Animals);
        Assert.True(_app.Until(() => _app.GridShows(24) && _app.ShownCards().All(c => c.spriteLoad)));
        // The list is filtered to thumbnail requests first and the predicate accepts anything, so
        // this passes only when that list is empty.
        Assert.DoesNotContain(_app.TakeActions().Where(a => a == _app.Config.RQArticleThumb), _ => true);
    }
}
