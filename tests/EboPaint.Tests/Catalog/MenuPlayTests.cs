/*
 * Drives the app from the artwork grid through a card's action sheet into the game or the
 * multiplayer flow and back, checking the screen state, the package files on disk and the requests
 * made. ToAnimals gives a test a loaded grid and an emptied action log, so PackageActions later
 * sees only what the play itself fetched, while FilesOf looks on disk for the same three files.
 * Work finishes some frames after the tap that started it, so results are polled with Until before
 * they are asserted.
 */
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Catalog.Cards;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Game;
using EboPaint.Server.Content.Storage;
using EboPaint.State.Popups;

namespace EboPaint.Tests.Catalog;

/// <summary>A card's lift, its action sheet, the play start with its package files, the game and the way back.</summary>
public sealed class MenuPlayTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the fixture, its server and its
    /// action log belong to a single test; InitializeAsync starts the server before the test body
    /// runs.
    /// </summary>
    private readonly MenuFixture _app = new();

    public Task InitializeAsync() => _app.StartServerAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    private void ToAnimals()
    {
        _app.ToMenu();
        _app.TapCategory(1);
        // Waiting for the sprites as well as the 24 cards lets the loading requests finish before
        // the log is emptied on the next line; a late one would otherwise turn up in a test's own
        // count.
        Assert.True(_app.Until(() => _app.GridShows(24) && _app.ShownCards().All(c => c.spriteLoad)));
        // Taking the actions also empties the log, so the next call returns only what came after
        // this point.
        _app.TakeActions();
    }

    /// <summary>
    /// The order is raw, region, mesh, and each call looks at the disk again, so the same game can
    /// be checked before and after a play.
    /// </summary>
    private static bool[] FilesOf(GameData game) =>
        [File.Exists(GlobalData.PathOf(game.GetRawUrl())), File.Exists(GlobalData.PathOf(game.GetRegionUrl())), File.Exists(GlobalData.PathOf(game.GetMeshUrl()))];

    /// <summary>
    /// Keeps the three package requests and drops others, such as list requests, without changing
    /// order or removing duplicates: a file fetched twice would count twice.
    /// </summary>
    private List<int> PackageActions(List<int> actions) =>
        actions.Where(a => a == _app.Config.RQArticleRaw || a == _app.Config.RQArticleRegion || a == _app.Config.RQArticleMesh).ToList();

    [Fact]
    public void A_tapped_card_is_lifted_with_its_information_and_the_sheet_and_goes_back_on_cancel()
    {
        ToAnimals();
        var card = _app.ShownCards()[2];
        _app.LiftCard(card);
        var ui = _app.Ui;
        var controller = _app.Controller;
        Assert.Same(card.gameData, GlobalData.selectedGameData);
        Assert.Equal(2, GlobalData.selectedGameItemIndex);
        // The real card is hidden while an enlarged clone stands in its place; the controller
        // holds that clone until the card goes back.
        Assert.False(card.ActiveSelf);
        Assert.NotNull(controller.cloneSelectedCard);
        Assert.True(controller.cloneSelectedCard!.LocalScale.X > 1.2f);
        Assert.True(ui.pnlCardInfo.ActiveSelf);
        Assert.Equal(card.gameData!.title, ui.pnlCardInfo.lbArticleTitle.Text);
        Assert.Equal(CardInfoPanel.HardNames[card.gameData.hardLevel], ui.pnlCardInfo.lbHardTitle.Text);
        Assert.Equal(ActionSheetController.PlayTitle, ui.actionSheetController.Rows[0].lbTitle.Text);
        Assert.Equal(BackdropAlphaShown(), ui.pnlHigilightBlockTouch.Alpha, 2);
        // Nothing underneath takes a tap while the card is up.
        _app.Host.Click(_app.ShownCards().First(c => c != card).button.ScreenRect.Center);
        Assert.Same(card.gameData, GlobalData.selectedGameData);

        // A point 5 pixels from the left edge at half height misses the sheet's rows, so the click
        // cancels instead of choosing an action.
        _app.Host.Click(new Vector2(5, _app.Host.Graphics.ScreenSize.Height / 2f));
        // Both conditions matter: the clone must be gone and clicks must be accepted again before
        // the card counts as returned.
        Assert.True(_app.Until(() => controller.cloneSelectedCard is null && !controller.suspendClickAction));
        _app.Host.StepSeconds(0.4f);
        Assert.True(card.ActiveSelf);
        Assert.False(ui.pnlCardInfo.ActiveSelf);
        Assert.False(ui.pnlHigilightBlockTouch.ActiveSelf);
        Assert.False(ui.actionSheetController.IsShown);
    }

    private static float BackdropAlphaShown() => MenuSceneController.BackdropAlpha;

    [Fact]
    public void Playing_an_artwork_fetches_its_three_files_once_plays_it_and_comes_back_to_the_same_card()
    {
        ToAnimals();
        var grid = _app.Ui.collectionViewController;
        // Scrolling down first makes the return meaningful: a menu that came back at the top would
        // fail both the search for this card and the offset check of more than 300.
        grid.JumpTo(700);
        _app.Host.StepSeconds(0.5f);
        // An index of 8 or more picks a card that is not among the first ones of the list.
        var card = _app.ShownCards().First(c => c.itemIndex >= 8);
        var game = card.gameData!;
        // Starting with no file on disk is what makes the count of three requests below exact.
        Assert.Equal([false, false, false], FilesOf(game));
        _app.LiftCard(card);
        _app.ChooseAction(ActionSheetController.CONTINUE_ITEM_ID);
        Assert.True(_app.Until(() => _app.Host.Scenes.Active is GameScene { Controller.IsLoaded: true }), "the game did not open");
        // The continue and replay rows both open the game; this flag is what tells them apart,
        // false here and true after the second play.
        Assert.False(GlobalData.requestReplay);
        Assert.Equal([true, true, true], FilesOf(game));
        Assert.Equal(3, PackageActions(_app.TakeActions()).Count);
        Assert.Same(game, GlobalData.selectedGameData);

        var scene = (GameScene)_app.Host.Scenes.Active!;
        scene.Controller.OnButtonBackClicked();
        _app.WaitForMenu();
        Assert.Equal(1, _app.Controller.selectedCategoryIndex);
        Assert.Equal(1, _app.Ui.categoryController.GetSelectedIndex());
        Assert.True(_app.Ui.bottomMenu.mnuLibrary.isSelected);
        Assert.Contains(_app.ShownCards(), c => c.itemIndex == card.itemIndex);
        Assert.True(_app.Ui.collectionViewController.ScrollOffset > 300);
        // The log was last taken once the game had opened, so this covers the way back: the grid
        // returns without asking for the article list again. It also empties the log, leaving the
        // second play to be judged alone.
        Assert.DoesNotContain(_app.Config.RQArticle, _app.TakeActions());

        // A second play of the same artwork needs no request at all.
        var again = _app.ShownCards().Single(c => c.itemIndex == card.itemIndex);
        _app.LiftCard(again);
        _app.ChooseAction(ActionSheetController.REPLAY_ITEM_ID);
        Assert.True(_app.Until(() => _app.Host.Scenes.Active is GameScene { Controller.IsLoaded: true }));
        Assert.True(GlobalData.requestReplay);
        Assert.Empty(PackageActions(_app.TakeActions()));
    }

    [Fact]
    public void Only_the_missing_files_are_fetched_and_the_game_waits_for_the_last_of_them()
    {
        ToAnimals();
        var card = _app.ShownCards()[1];
        var game = card.gameData!;
        // With the raw file already in place, two of the three files are missing, so requestTask
        // should reach 2.
        File.WriteAllBytes(GlobalData.PathOf(game.GetRawUrl()), _app.Library.File(game.itemID, game.GetRawUrl()));
        _app.LiftCard(card);
        _app.ChooseAction(ActionSheetController.CONTINUE_ITEM_ID);
        // The game scene is accepted too, because both downloads may finish between two polls and
        // the count of 2 would then never be seen.
        Assert.True(_app.Until(() => _app.Controller.requestTask == 2 || _app.Host.Scenes.Active is GameScene));
        Assert.True(_app.Until(() => _app.Host.Scenes.Active is GameScene { Controller.IsLoaded: true }));
        var actions = PackageActions(_app.TakeActions());
        // Both sides are sorted, since the order in which the two requests are made is not part of
        // the rule.
        Assert.Equal(new[] { _app.Config.RQArticleMesh, _app.Config.RQArticleRegion }.Order(), actions.Order());
    }

    [Fact]
    public async Task A_broken_package_answer_meets_the_game_s_load_failure_and_the_menu_comes_back()
    {
        ToAnimals();
        var card = _app.ShownCards()[2];
        var game = card.gameData!;
        var row = (await _app.Server.Store.GetArtworkAsync(game.itemID))!;
        // Only the raw bytes are damaged; the other files stay valid. The server can still answer
        // the request, so the failure shows up when the game reads the package and not during the
        // download.
        var broken = new PackageBytes("not an archive"u8.ToArray(), _app.Library.File(game.itemID, game.GetRegionUrl()),
            _app.Library.File(game.itemID, game.GetMeshUrl()), _app.Library.File(game.itemID, game.GetThumbUrl()));
        await _app.Server.Store.UpsertArtworkAsync(row, broken);

        _app.LiftCard(card);
        _app.ChooseAction(ActionSheetController.CONTINUE_ITEM_ID);
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == SampleSVGTest.LoadFailedMessage)));
        _app.WaitForMenu();
        Assert.Equal(1, _app.Controller.selectedCategoryIndex);
        // The game's failure deleted the package files, so the next play fetches them again.
        Assert.Equal([false, false, false], FilesOf(game));
    }

    [Fact]
    public async Task A_package_file_the_service_cannot_give_ends_the_start_with_the_failure_toast_and_puts_the_card_back()
    {
        ToAnimals();
        var card = _app.ShownCards()[3];
        // The artwork is removed after its card has loaded, so the card can still be lifted and
        // played while the server no longer has its files.
        await _app.Server.Store.RemoveArtworkAsync(card.gameData!.itemID);
        _app.LiftCard(card);
        _app.ChooseAction(ActionSheetController.CONTINUE_ITEM_ID);
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == ErrorMessage.ERROR_LOAD_GAME_DATA)));
        // The card is checked only after the full-screen popup has closed and clicks are accepted
        // again, as the toast may appear before the card is back.
        Assert.True(_app.Until(() => !_app.Layer.IsFullScreenPopupShown && !_app.Controller.suspendClickAction));
        // One more second of frames gives a wrongly continued start the time to open the game,
        // which the scene check would then catch.
        _app.Host.StepSeconds(1);
        Assert.IsType<MenuScene>(_app.Host.Scenes.Active);
        Assert.Null(_app.Controller.cloneSelectedCard);
        Assert.True(card.ActiveSelf);
        Assert.False(_app.Ui.pnlCardInfo.ActiveSelf);
        Assert.False(_app.Ui.pnlHigilightBlockTouch.ActiveSelf);
    }

    [Fact]
    public void Playing_with_others_hands_the_artwork_to_the_multiplayer_flow_once_the_card_is_back()
    {
        ToAnimals();
        var card = _app.ShownCards()[0];
        _app.LiftCard(card);
        _app.ChooseAction(ActionSheetController.PLAY_WITH_PEOPLE_ID);
        Assert.True(_app.Until(() => _app.Multiplayer.Sessions.Count == 1));
        // Playing with people opens the session unlocked (true), while playing with a friend,
        // further down, must give false for the same card.
        Assert.Equal((card.gameData!.itemID, true), _app.Multiplayer.Sessions[0]);
        // No wait comes between the session and this check, so the card has to be back before the
        // artwork is handed over.
        Assert.Null(_app.Controller.cloneSelectedCard);
        Assert.True(card.ActiveSelf);

        _app.LiftCard(card);
        _app.ChooseAction(ActionSheetController.PLAY_WITH_FRIEND_ID);
        Assert.True(_app.Until(() => _app.Multiplayer.Sessions.Count == 2));
        Assert.False(_app.Multiplayer.Sessions[1].Unlocked);
    }

    [Fact]
    public void The_information_panel_searches_the_title_url_encoded_and_deletes_the_package_files()
    {
        ToAnimals();
        var card = _app.ShownCards()[0];
        var game = card.gameData!;
        foreach (var name in new[] { game.GetRawUrl(), game.GetRegionUrl(), game.GetMeshUrl() })
            File.WriteAllBytes(GlobalData.PathOf(name), _app.Library.File(game.itemID, name));
        _app.LiftCard(card);
        // Overwriting the label shows that the search uses the displayed text. The sample covers
        // the hard characters: a space becomes +, & becomes %26, # becomes %23 and è becomes its
        // two UTF-8 bytes, %C3%A8.
        _app.Ui.pnlCardInfo.lbArticleTitle.Text = "Fish & Chips #1 Crème brûlée";
        _app.Ui.pnlCardInfo.btnSearch.Click();
        Assert.Equal(Constant.WEB_SEARCH_URL.TrimEnd('/') + "/search?q=Fish+%26+Chips+%231+Cr%C3%A8me+br%C3%BBl%C3%A9e",
            _app.Host.HeadlessBackend.HeadlessPlatform.OpenedUrls.Single());

        _app.Ui.pnlCardInfo.btnDelete.Click();
        Assert.Equal([false, false, false], FilesOf(game));
        Assert.True(_app.Until(() => _app.Layer.ActiveToasts.Any(t => t.lbMessage.Text == InfoMessage.Info_Delete_Resources_Completed)));
        Assert.False(game.downloaded);
    }

    [Fact]
    public void The_played_artwork_moves_to_the_front_of_my_arts_and_its_card_shows_the_progress_picture()
    {
        ToAnimals();
        var card = _app.ShownCards()[3];
        var game = card.gameData!;
        _app.LiftCard(card);
        _app.ChooseAction(ActionSheetController.CONTINUE_ITEM_ID);
        Assert.True(_app.Until(() => _app.Host.Scenes.Active is GameScene { Controller.IsLoaded: true }));
        var scene = (GameScene)_app.Host.Scenes.Active!;
        var manager = scene.Controller.visualRegionManagers[0];
        // Reporting a hit on one region gives the artwork some progress without finishing it,
        // which is why the card later shows the in-progress picture and not the finished one.
        scene.Controller.OnRegionHit(manager, manager.visualRegions[0]);
        scene.Controller.OnButtonBackClicked();
        _app.WaitForMenu();

        _app.TapTab(GlobalData.BOTTOM_MENU_MYARTS_INDEX);
        Assert.True(_app.Until(() => _app.ShownCards().Count == 1));
        var mine = _app.ShownCards()[0];
        Assert.Equal(game.itemID, mine.gameData!.itemID);
        Assert.True(mine.imgInProgress.ActiveSelf);
        Assert.False(mine.imgFinished.ActiveSelf);
        // On this tab the category buttons filter the played artworks: button 2 still lists this
        // unfinished one, while button 1 leaves the list empty.
        _app.TapCategory(2);
        Assert.True(_app.Until(() => _app.ShownCards().Count == 1));
        _app.TapCategory(1);
        Assert.True(_app.Until(() => _app.Ui.emptyState.ActiveSelf));
    }
}
