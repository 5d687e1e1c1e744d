/*
 * Drives the menu by clicks, typed text and stepped frames, and checks both the visible controls
 * and the static session state in MPlayerRequestHandler and GlobalData. The tests start with
 * ToMenu and then either choose a multiplayer row on a card or tap the Multi Players category;
 * WaitForSessionGame is the common check that a game really runs inside a session. Nothing happens
 * between frames, so results that depend on the server are waited for with Until before they are
 * asserted. A stored display name decides whether the name prompt comes up, which is why some
 * tests write that preference before they open the menu.
 */
using EboPaint.Catalog;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Game;
using EboPaint.MPlayer;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Tests.Catalog;

namespace EboPaint.Tests.MPlayer;

/// <summary>
/// The menu's side of playing together, against the real content and multiplayer server on loopback: the display
/// name and session number prompts, opening a session from an artwork's action sheet, the Multi Players category
/// with its session list dialog, and joining a session from the list or by its number.
/// </summary>
public sealed class MenuSessionTests : IAsyncLifetime
{
    private const int Animals = 1;
    private const int MultiPlayers = 3;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own fixture
    /// and server.
    /// </summary>
    private readonly MenuFixture _app = new(multiplayer: true);

    public Task InitializeAsync() => _app.StartServerAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    private MenuMultiplayer Flow => _app.Controller.Children.OfType<MenuMultiplayer>().Single();

    private bool Toasted(Func<string, bool> text) => _app.Layer.ActiveToasts.Any(t => text(t.lbMessage.Text));

    private bool Toasted(string text) => Toasted(t => t == text);

    /// <summary>
    /// Null while another scene is active, so it can be polled during a scene change without a cast
    /// failing.
    /// </summary>
    private GameScene? Game => _app.Host.Scenes.Active as GameScene;

    /// <summary>
    /// Clicks the middle of the node as it lies on screen, then runs 0.4 s of frames so that what
    /// the click set off can progress before the caller looks.
    /// </summary>
    private void Click(Engine.UI.UINode node)
    {
        _app.Host.Click(node.ScreenRect.Center);
        _app.Host.StepSeconds(0.4f);
    }

    /// <summary>
    /// Fails early with the prompt's name if it is not up; otherwise the text would go into a
    /// hidden field and the error would show only later. Setting the text replaces what an earlier
    /// attempt left there.
    /// </summary>
    private void Submit(TextPrompt prompt, string text)
    {
        Assert.True(prompt.IsShown, $"{prompt.Name} is not up");
        _app.Host.StepSeconds(0.4f);
        prompt.textField.Text = text;
        Click(prompt.buttonOk);
    }

    /// <summary>From the Animals grid: lifts the first card and chooses a multiplayer row of its sheet.</summary>
    private GameData ChooseOnFirstCard(int itemID)
    {
        _app.TapCategory(Animals);
        // The grid fills over several frames, so the first card is taken only once the grid shows
        // 24.
        Assert.True(_app.Until(() => _app.GridShows(24)));
        var card = _app.ShownCards()[0];
        _app.LiftCard(card);
        _app.ChooseAction(itemID);
        return card.gameData!;
    }

    /// <summary>
    /// Waits for the scene, the loaded picture and the active session together, as any of them may
    /// come last. The selected record and the session must then name the same artwork, and the
    /// session number must have six digits without a leading zero.
    /// </summary>
    private void WaitForSessionGame(int itemID)
    {
        Assert.True(_app.Until(() => Game is { Controller.IsLoaded: true } && MPlayerRequestHandler.MPlayerActive(), 30), "the game did not start in the session");
        Assert.Equal(itemID, GlobalData.selectedGameData!.itemID);
        Assert.Equal(itemID, MPlayerRequestHandler.articleID);
        Assert.InRange(MPlayerRequestHandler.sessionID, 100000, 999999);
        Assert.True(_app.Until(() => Game!.Objects.pnlMPlayer.ActiveSelf));
    }

    /// <summary>
    /// Needs an active game scene. The static session number can still be read afterwards, which
    /// the tests use to compare sessions.
    /// </summary>
    private void BackToMenu()
    {
        Game!.Controller.OnButtonBackClicked();
        _app.WaitForMenu();
    }

    [Fact]
    public void Playing_with_people_asks_for_a_name_first_then_opens_a_public_session_and_the_game_inside_it()
    {
        _app.ToMenu();
        var game = ChooseOnFirstCard(ActionSheetController.PLAY_WITH_PEOPLE_ID);
        Assert.True(_app.Until(() => Flow.pnlPromptFullName.IsShown), "no name was asked for");

        // Three blanks are not empty text, so this shows that the name is trimmed before it is
        // checked.
        Submit(Flow.pnlPromptFullName, "   ");
        Assert.True(Toasted(MPlayerConstant.ERROR_FULLNAME_EMPTY));
        Assert.True(Flow.pnlPromptFullName.IsShown, "the prompt stays until a name is given");

        Submit(Flow.pnlPromptFullName, "  Ann  ");
        WaitForSessionGame(game.itemID);
        // The blanks around the name are gone in the stored preference as well as in the session's
        // user list.
        Assert.Equal("Ann", GlobalGameState.Preferences.GetString(MPlayerConstant.FULL_NAME_KEY, ""));
        Assert.Equal(["Ann"], MPlayerRequestHandler.colorUsers.Select(u => u.fn));
        Assert.True(MPlayerRequestHandler.colorUsers[0].o);

        // The session is public: back in the menu, the Multi Players category lists its artwork.
        BackToMenu();
        _app.TapCategory(MultiPlayers);
        Assert.True(Flow.pnlSessions.ActiveSelf);
        // The data can be there before its card is built, so both are waited for before the first
        // card is read.
        Assert.True(_app.Until(() => _app.Ui.collectionViewController.gameDatas.Count == 1 && _app.ShownCards().Count == 1));
        var listed = _app.ShownCards()[0];
        Assert.Equal(game.itemID, listed.gameData!.itemID);
        Assert.Equal(GameData.ITEM_KIND_MPLAYER, listed.gameData.itemKind);
        Assert.True(listed.ScreenRect.Top >= Flow.pnlSessions.ScreenRect.Bottom, "the cards start under the session strip");

        // Its card opens the dialog of the artwork's sessions, with the owner's name and a JOIN button.
        Click(listed.button);
        Assert.True(_app.Until(() => Flow.panelSessionDetail.IsOpen && Flow.panelSessionDetail.rows.Any(r => r.ActiveSelf)));
        var row = Flow.panelSessionDetail.rows.Single(r => r.ActiveSelf);
        Assert.Equal("Ann", row.lbTitle.Text);
        Assert.Equal(SessionDetailItem.JoinText, row.lbAction.Text);
        Assert.False(Flow.panelSessionDetail.lbLoadingSessionList.ActiveSelf);
        // Kept before joining: the same number afterwards proves that JOIN entered the listed
        // session and did not open a second one.
        int session = MPlayerRequestHandler.sessionID;
        Assert.Equal(session, row.sessionDetail!.sessionID);

        // JOIN enters it: the artwork's record comes from the content service and the game opens in the session.
        Click(row.button);
        WaitForSessionGame(game.itemID);
        Assert.Equal(session, MPlayerRequestHandler.sessionID);
        // The listed card had the multiplayer kind. A normal kind here, together with the article
        // detail request below, shows that the game runs on the fetched record and not on the list
        // entry.
        Assert.Equal(GameData.ITEM_KIND_NORMAL, GlobalData.selectedGameData!.itemKind);
        Assert.Contains(_app.Config.RQArticleDetail, _app.TakeActions());
    }

    [Fact]
    public void The_number_prompt_takes_exactly_six_digits_and_an_unknown_session_is_refused_with_the_servers_message()
    {
        GlobalGameState.Preferences.SetString(MPlayerConstant.FULL_NAME_KEY, "Bob");
        _app.ToMenu();
        _app.TapCategory(MultiPlayers);
        Assert.True(_app.Until(() => _app.Ui.emptyState.ActiveSelf));
        Assert.Equal(MenuMultiplayer.NoSessionsText, _app.Ui.lbEmpty.Text);

        Click(Flow.pnlSessions.btnJoin);
        Assert.True(Flow.pnlPromptSessionID.IsShown, "with a name stored, the number is asked for at once");
        // Seven digits are cut to six as the text is set, so too long a number cannot reach the OK
        // button.
        Flow.pnlPromptSessionID.txtSessionID.Text = "1234567";
        Assert.Equal("123456", Flow.pnlPromptSessionID.txtSessionID.Text);
        // "-12345" and "12 456" are six characters long, so a check of the length alone would
        // accept them; the other two are too short.
        foreach (string wrong in new[] { "12345", "-12345", "12 456", "" })
        {
            Submit(Flow.pnlPromptSessionID, wrong);
            Assert.True(Toasted(MPlayerConstant.ERROR_SESSION_ID_INVALID), wrong);
            Assert.True(Flow.pnlPromptSessionID.IsShown, wrong);
            // A refused entry must leave no number behind; -1 means that none was taken.
            Assert.Equal(-1, Flow.inputSessionID);
            // Toasted looks at the toasts still showing, so time has to pass here or the toast of
            // one wrong entry could satisfy the check for the next.
            _app.Host.StepSeconds(3);
        }

        // Leading zeros are well formed for the prompt, so this one is sent. As a number it is
        // 123, below the range WaitForSessionGame expects of an opened session, and the refusal
        // comes from the server.
        Submit(Flow.pnlPromptSessionID, "000123");
        Assert.True(_app.Until(() => Toasted(t => t.Contains("does not exist"))));
        Assert.True(_app.Until(() => !_app.Layer.IsFullScreenPopupShown));
        Assert.IsType<MenuScene>(_app.Host.Scenes.Active);
        // A failed join must not leave the app in multiplayer mode, or the next game would be
        // taken for a session game.
        Assert.False(MPlayerRequestHandler.mplayEnable);
    }

    [Fact]
    public void Playing_with_friends_opens_a_private_session_that_a_number_joins_and_the_list_does_not_show()
    {
        GlobalGameState.Preferences.SetString(MPlayerConstant.FULL_NAME_KEY, "Cat");
        _app.ToMenu();
        var game = ChooseOnFirstCard(ActionSheetController.PLAY_WITH_FRIEND_ID);
        WaitForSessionGame(game.itemID);
        int session = MPlayerRequestHandler.sessionID;

        BackToMenu();
        _app.TapCategory(MultiPlayers);
        Assert.True(_app.Until(() => _app.Ui.emptyState.ActiveSelf), "a private session is not listed");

        Click(Flow.pnlSessions.btnJoin);
        // The prompt wants six digits exactly, so the number is formatted to that width.
        Submit(Flow.pnlPromptSessionID, session.ToString("000000"));
        WaitForSessionGame(game.itemID);
        Assert.Equal(session, MPlayerRequestHandler.sessionID);
    }

    [Fact]
    public void An_artwork_without_public_sessions_says_so_in_the_dialog_which_escape_closes()
    {
        _app.ToMenu();
        _app.TapCategory(MultiPlayers);
        var entry = _app.Library.InCategory(1).First();
        // Without public sessions the category has no card to click, so the dialog is opened
        // directly with a hand-made record of the multiplayer kind.
        Flow.ShowSessionDetail(new GameData { itemID = entry.itemID, title = entry.title, itemKind = GameData.ITEM_KIND_MPLAYER });
        // The label that announces loading also carries the empty message, so its text is what
        // tells the two states apart.
        Assert.True(_app.Until(() => Flow.panelSessionDetail.lbLoadingSessionList.Text == MPlayerSessionListController.EmptyText));
        Assert.DoesNotContain(Flow.panelSessionDetail.rows, r => r.ActiveSelf);

        _app.Host.Key(Engine.Input.Key.Escape);
        // Half a second of frames lets the dialog finish closing; it must then be both closed and
        // hidden.
        _app.Host.StepSeconds(0.5f);
        Assert.False(Flow.panelSessionDetail.IsOpen);
        Assert.False(Flow.panelSessionDetail.ActiveSelf);

        // Leaving the category takes the strip away.
        _app.TapCategory(Animals);
        Assert.False(Flow.pnlSessions.ActiveSelf);
    }
}
