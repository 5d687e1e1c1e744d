/*
 * Runs the download scene against a local test server, from the menu through marking cards to
 * files on disk. ToAnimals opens the scene on a category of 24 artworks, Mark picks cards by their
 * place in the grid, and Downloaded asks the menu's own check whether an artwork is there. The
 * tests then follow a batch that completes, one that is cancelled, one that fails, and a later
 * start with the server stopped.
 */
using EboPaint.Catalog;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Catalog.Cards;
using EboPaint.Catalog.Download;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Game;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Tests.Catalog;

/// <summary>Batch downloads, and playing what they fetched with the service gone.</summary>
public sealed class DownloadSceneTests : IAsyncLifetime
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test, so each has its own
    /// app and server, started before the test body and disposed of after it.
    /// </summary>
    private readonly MenuFixture _app = new();

    public Task InitializeAsync() => _app.StartServerAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    private DownloadScene? Scene => _app.Host.Scenes.Active as DownloadScene;
    private DownloadArticleController Controller => Scene!.Controller;
    private DownloadSceneObjects Ui => Scene!.Objects;

    /// <summary>From the menu to the download scene, on the Animals category.</summary>
    private void ToAnimals()
    {
        _app.ToMenu();
        _app.Ui.panelHeader.btnDownload.Click();
        Assert.True(_app.Until(() => Scene is { Controller.IsStarted: true }));
        Assert.Equal("Trending", Ui.lbCategoryName.Text);
        Ui.pnlCategory.Click();
        _app.Host.StepSeconds(0.2f);
        Assert.True(Ui.pnlCategoryDetailAnchor.ActiveSelf);
        Assert.True(Controller.arrayCategory[0].imgCheck.ActiveSelf);
        // Entry 0 is Trending, which the scene opens with, so choosing entry 1 must move the check
        // mark, the title and the grid together.
        Controller.arrayCategory[1].button.Click();
        Assert.True(_app.Until(() => Ui.collectionViewController.gameDatas.Count == 24 && Cards().Count > 0));
        Assert.False(Ui.pnlCategoryDetailAnchor.ActiveSelf);
        Assert.Equal("Animals", Ui.lbCategoryName.Text);
        Assert.True(Controller.arrayCategory[1].imgCheck.ActiveSelf);
        Assert.False(Controller.arrayCategory[0].imgCheck.ActiveSelf);
    }

    /// <summary>
    /// Gathers the cards now showing from all columns and sorts them by item index, so that a
    /// number means the place in the list and not in a column. Items without an active cell are
    /// missing, so the numbers only reach what the grid is showing.
    /// </summary>
    private List<DownloadCardDataSource> Cards() =>
        Ui.collectionViewController.collectionViewColumns.SelectMany(c => c.itemPositions)
            .Where(s => s.cell is DownloadCardDataSource { ActiveSelf: true }).OrderBy(s => s.itemIndex)
            .Select(s => (DownloadCardDataSource)s.cell!).ToList();

    private void Mark(params int[] cards)
    {
        foreach (int i in cards) Cards()[i].button.Click();
    }

    private static bool Downloaded(GameData game) => MenuSceneController.IsDownloaded(game);

    [Fact]
    public async Task A_batch_fetches_the_marked_artworks_files_shows_its_progress_and_stores_the_category_s_list()
    {
        ToAnimals();
        Mark(0, 2, 3);
        Assert.True(Cards()[0].pnlSelected.ActiveSelf);
        // The artworks are kept as data and not as cards, so the checks after the batch do not
        // depend on what the grid shows by then.
        var chosen = new[] { 0, 2, 3 }.Select(i => Cards()[i].gameData!).ToList();
        Ui.btnDownload.Click();
        Assert.True(Controller.IsDownloading);
        Assert.True(Ui.pnlDownloadBlockTouch.ActiveSelf);
        // The batch has begun but no artwork is finished, so the count starts at 0.
        Assert.Equal("0 / 3", Ui.lbProgress.Text);
        Assert.True(_app.Until(() => !Controller.IsDownloading));
        Assert.All(chosen, g => Assert.True(Downloaded(g)));
        Assert.Equal("3 / 3", Ui.lbProgress.Text);
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == InfoMessage.Info_Download_Finished)));
        Assert.False(Ui.pnlDownloadBlockTouch.ActiveSelf);
        _app.Host.StepSeconds(0.5f);
        Assert.Equal(DownloadSceneObjects.PanelHiddenY, Ui.PanelY);
        Assert.Equal(Ui.pnlProgressBg.Width, Ui.pnlProgress.Width, 1);
        Assert.All(new[] { 0, 2, 3 }, i => Assert.True(Cards()[i].pnlDownloaded.ActiveSelf));
        Assert.False(Cards()[1].pnlDownloaded.ActiveSelf);

        // The whole category of 24 is stored and not just the three marked artworks, so the list
        // can be shown offline. The index 1 is that of the category chosen in ToAnimals.
        var stored = await GlobalData.LoadLocalArticleList(GlobalData.PathOf(Category.GetArticleFile(1)));
        Assert.Equal(24, stored.dataList.Count);
        // The dates are strings, so they are compared as plain text, and the stored list must run
        // in descending order.
        var dates = stored.dataList.Select(g => g.dateCreated).ToList();
        Assert.Equal(dates.OrderDescending(StringComparer.Ordinal), dates);

        // Artworks already downloaded make no batch.
        Mark(0);
        // The only marked card is already on disk, so no batch starts and a toast says that there
        // is nothing to download.
        Ui.btnDownload.Click();
        Assert.False(Controller.IsDownloading);
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == ErrorMessage.Error_NO_ITEM_DOWNLOAD)));
    }

    [Fact]
    public void Cancelling_during_the_third_of_five_finishes_the_third_and_leaves_the_rest()
    {
        ToAnimals();
        Mark(0, 1, 2, 3, 4);
        var chosen = Enumerable.Range(0, 5).Select(i => Cards()[i].gameData!).ToList();
        Ui.btnDownload.Click();
        // The index counts from 0, so 2 means that the third artwork is being fetched.
        Assert.True(_app.Until(() => Controller.currentDownloadIndex == 2, 30));
        Ui.btnCancelDownload.Click();
        // Cancelling is only a request: the touch block is lifted at once, but the batch goes on
        // until the third artwork is complete, so no half-fetched one is left.
        Assert.True(Controller.requestCancelDownload);
        Assert.False(Ui.pnlDownloadBlockTouch.ActiveSelf);
        Assert.True(_app.Until(() => !Controller.IsDownloading));
        Assert.Equal([true, true, true, false, false], chosen.Select(Downloaded));
        Assert.True(chosen[2].downloaded);
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == ErrorMessage.Error_DOWNLOAD_CANCEL)));
        // The progress stays at what was really fetched, three of the five.
        Assert.Equal("3 / 5", Ui.lbProgress.Text);
    }

    [Fact]
    public async Task A_failed_file_stops_the_batch_with_its_toast_and_keeps_what_was_written()
    {
        ToAnimals();
        Mark(0, 1);
        var chosen = new[] { 0, 1 }.Select(i => Cards()[i].gameData!).ToList();
        // The artwork is removed on the server after its card was loaded, so the app still offers
        // it and the fetch fails in the middle of the batch.
        await _app.Server.Store.RemoveArtworkAsync(chosen[1].itemID);
        Ui.btnDownload.Click();
        Assert.True(_app.Until(() => !Controller.IsDownloading));
        // The first artwork was complete before the second failed, and the failure does not take
        // it away again.
        Assert.True(Downloaded(chosen[0]));
        Assert.False(Downloaded(chosen[1]));
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == ErrorMessage.Error_DOWNLOAD_ITEM)));
        Assert.False(Ui.pnlDownloadBlockTouch.ActiveSelf);
    }

    [Fact]
    public async Task A_downloaded_category_plays_offline_after_the_service_is_gone()
    {
        ToAnimals();
        Mark(0, 1);
        // Ids are noted and not the objects, because the lists are cleared and loaded anew below.
        var chosen = new[] { 0, 1 }.Select(i => Cards()[i].gameData!.itemID).ToList();
        Ui.btnDownload.Click();
        Assert.True(_app.Until(() => !Controller.IsDownloading));
        Ui.btnBack.Click();
        _app.WaitForMenu();

        // The next run starts with the service down and plays offline; one downloaded artwork lost its picture.
        File.Delete(GlobalData.PathOf(GameData.GetThumbUrl(chosen[1])));
        await _app.StopServerAsync();
        // With the server already stopped, clearing the data and the connection state makes the
        // loading scene start as a new run would, with only the files to go by.
        GlobalData.Clear();
        ServerUtil.Reset();
        _app.Host.Scenes.Load(LoadingSceneController.SceneName);
        Assert.True(_app.Until(() => _app.Layer.panelError.IsShown));
        _app.Layer.panelError.buttonPlayOffline.Click();
        _app.WaitForMenu();
        Assert.False(GlobalGameState.ONLINE_MODE);
        Assert.False(_app.Ui.panelHeader.pagerArea.ActiveSelf);

        _app.TapTab(GlobalData.BOTTOM_MENU_DAILY_INDEX);
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == ErrorMessage.Error_DAILY_NOT_WORK_OFFLINE)));
        // Offline the daily tab is refused, and the menu has to show the library as selected again
        // and not the tab that was tapped.
        Assert.True(_app.Ui.bottomMenu.mnuLibrary.isSelected);
        Assert.False(_app.Ui.bottomMenu.mnuDaily.isSelected);

        _app.TapCategory(1);
        // All 24 artworks appear though only two were downloaded, since the category's list was
        // stored together with the batch.
        Assert.True(_app.Until(() => _app.GridShows(24)));
        var cards = _app.ShownCards();
        Assert.All(cards, c => Assert.Equal(chosen.Contains(c.gameData!.itemID), c.pnlDownloaded.ActiveSelf));
        // With no picture to be had, its placeholder names the artwork instead of loading for ever.
        var pictureless = cards.Single(c => c.gameData!.itemID == chosen[1]);
        Assert.True(_app.Until(() => pictureless.lbLoading.Text == pictureless.gameData!.title));
        Assert.False(pictureless.spriteLoad);
        Assert.True(cards.Single(c => c.gameData!.itemID == chosen[0]).spriteLoad);

        var missing = cards.First(c => !chosen.Contains(c.gameData!.itemID));
        _app.Host.Click(missing.button.ScreenRect.Center);
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == ErrorMessage.Error_ITEM_NOT_DOWNLOADED_YET)));
        // The refused tap must give the click lock back, as the test goes on to lift another card.
        Assert.False(_app.Controller.suspendClickAction);

        var ready = cards.First(c => chosen.Contains(c.gameData!.itemID));
        _app.LiftCard(ready);
        // Playing with others needs the service and is refused by a toast. The sheet stays open,
        // so the next choice is made without lifting the card again.
        _app.ChooseAction(ActionSheetController.PLAY_WITH_PEOPLE_ID);
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == ErrorMessage.Error_DAILY_NOT_WORK_OFFLINE)));
        _app.ChooseAction(ActionSheetController.CONTINUE_ITEM_ID);
        // The server is still stopped here, so a loaded game proves that the downloaded files are
        // enough to play.
        Assert.True(_app.Until(() => _app.Host.Scenes.Active is GameScene { Controller.IsLoaded: true }), "the game did not open offline");
    }
}
