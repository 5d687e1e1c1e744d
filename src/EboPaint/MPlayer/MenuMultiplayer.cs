/*
 * Runs the menu's multiplayer flows, from a click to the artwork opening in a session. Opening and
 * joining record what is wanted in requestJoinSession, unlockedSession and inputSessionID, prompt
 * for what is missing, and meet in PrepareMultiPlayer. HandleMultiPlayerPlayItem then passes the
 * work to SessionEntry, whose answers are forwarded to it by the delegate methods at the end. An
 * opened session goes straight to StartPlayItemNormal, while a joined one first needs its artwork
 * record. The session list and its dialog use the same request handler and feed the join and open
 * paths.
 */
using System.Collections;
using EboPaint.Catalog;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Input;
using EboPaint.Engine.Routines;
using EboPaint.Engine.UI;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Settings;
using EboPaint.State.Sound;

namespace EboPaint.MPlayer;

/// <summary>
/// The menu's side of playing together: opening a session on an artwork (public or for friends), joining one by
/// its six-digit number or from the public list, with the display name asked for first when none is stored; the
/// Multi Players category's list of artworks with public sessions and the dialog of one artwork's sessions. Once
/// the session is entered, the artwork opens as in normal play with multiplayer enabled.
/// </summary>
public sealed class MenuMultiplayer : Node, IMultiplayerFlow, IMPlayerDelegate, IMPlayerSessionDetailDelegate, WebRequestHandler
{
    public const string NoSessionsText = "No open sessions yet: start one with PLAY WITH PEOPLE.";

    private const float ToastSeconds = 2f;

    private readonly IMultiplayerMenu _menu;
    private readonly SessionEntry _entry;
    /// <summary>
    /// The artwork whose sessions the dialog lists, kept for the button that starts a new session
    /// on it.
    /// </summary>
    private GameData? _detailGame;
    /// <summary>
    /// No real width is negative, so the first layout always takes place.
    /// </summary>
    private float _laidOutWidth = -1;

    public readonly MPlayerRequestHandler mplayerHandler;
    public readonly TouchBlocker pnlPromptBlock;
    public readonly DisplayNamePrompt pnlPromptFullName;
    public readonly SessionIDPrompt pnlPromptSessionID;
    public readonly MPlayerSessionListController panelSessionDetail;
    public readonly MPlayerSessionsBar pnlSessions;

    /// <summary>True when the flow joins a session, false when it opens one.</summary>
    public bool requestJoinSession { get; private set; }

    /// <summary>The session to open is listed for everyone.</summary>
    public bool unlockedSession { get; private set; }

    /// <summary>The number of the session to join; -1 when none is known.</summary>
    public int inputSessionID { get; private set; } = -1;

    private MenuMultiplayer(IMultiplayerMenu menu) : base(nameof(MenuMultiplayer))
    {
        _menu = menu;
        mplayerHandler = AddChild(new MPlayerRequestHandler());
        _entry = new SessionEntry(mplayerHandler, this);

        var ui = menu.ui;
        pnlSessions = ui.panelHeader.AddChild(new MPlayerSessionsBar());
        pnlSessions.btnJoin.OnClick.AddListener(OnButtonMPlayerClicked);
        pnlSessions.btnRefresh.OnClick.AddListener(OnButtonRefreshMPlayerSessionListClicked);

        panelSessionDetail = ui.root.AddChild(new MPlayerSessionListController { mPlayerSession = this });
        panelSessionDetail.btnClose.OnClick.AddListener(OnButtonDialogSessionDetailCloseClicked);
        panelSessionDetail.btnCreate.OnClick.AddListener(OnButtonDialogSessionDetailCreateClicked);
        // A tap on the dimmed area outside the card closes the dialog just as its close button
        // does.
        panelSessionDetail.panelBlockTouch.button.OnClick.AddListener(OnButtonDialogSessionDetailCloseClicked);

        var prompts = ui.root.AddChild(new UINode("pnlPrompts"));
        prompts.Fill();
        pnlPromptBlock = prompts.AddChild(new TouchBlocker("pnlPromptBlock") { Color = Theme.Dim.WithAlpha(0.55f) });
        pnlPromptBlock.Fill();
        pnlPromptBlock.SetActive(false);
        pnlPromptFullName = FitScale.Wrap(prompts, new DisplayNamePrompt());
        pnlPromptFullName.buttonOk.OnClick.AddListener(OnButtonPromptFullNameOKClicked);
        pnlPromptFullName.buttonCancel.OnClick.AddListener(OnButtonPromptFullNameCancelClicked);
        pnlPromptFullName.txtFullName.OnSubmit.AddListener(_ => OnButtonPromptFullNameOKClicked());
        pnlPromptSessionID = FitScale.Wrap(prompts, new SessionIDPrompt());
        pnlPromptSessionID.buttonOk.OnClick.AddListener(OnButtonPromptSessionIDOKClicked);
        pnlPromptSessionID.buttonCancel.OnClick.AddListener(OnButtonPromptSessionIDCancelClicked);
        pnlPromptSessionID.txtSessionID.OnSubmit.AddListener(_ => OnButtonPromptSessionIDOKClicked());
    }

    /// <summary>Makes the flow of one visit of <paramref name="menu"/>, living under it.</summary>
    public static IMultiplayerFlow Attach(IMultiplayerMenu menu) => menu.AddChild(new MenuMultiplayer(menu));

    /// <summary>Late answers are dropped once the menu is being left.</summary>
    private bool Stopped => IsDestroyed || MenuSceneController.stopAllAsyncAction;

    /// <summary>
    /// A stored name made only of spaces counts as none, so the player is asked for it.
    /// </summary>
    private static bool HasName() => !string.IsNullOrWhiteSpace(SettingsController.GetFullName());

    // Starting a session from an artwork's action sheet.

    public void OpenSession(GameData game, bool unlockedSession)
    {
        // Only the visibility is kept from the arguments. The artwork is read later from
        // GlobalData.selectedGameData, so the caller must have selected it before this call.
        this.unlockedSession = unlockedSession;
        StartRoutine(AsyncMPlayerOpenSession());
    }

    /// <summary>
    /// Waits a frame and PlayWithFriends waits another, so requestJoinSession changes, and a prompt
    /// or the loading popup appears, only after the second.
    /// </summary>
    private IEnumerator AsyncMPlayerOpenSession()
    {
        yield return WaitOneFrame.Instance;
        StartRoutine(PlayWithFriends(false));
    }

    public IEnumerator PlayWithFriends(bool requestJoin)
    {
        yield return WaitOneFrame.Instance;
        requestJoinSession = requestJoin;
        if (HasName()) PrepareMultiPlayer();
        else ShowPromptFullName();
    }

    /// <summary>The join button: the number is asked for (after the display name, when none is stored).</summary>
    public void OnButtonMPlayerClicked()
    {
        if (!GlobalGameState.ONLINE_MODE)
        {
            SoundManager.PlayActionFailed();
            GlobalPopupController.ShowToastDialog(ErrorMessage.Error_DAILY_NOT_WORK_OFFLINE, ToastSeconds);
            return;
        }
        SoundManager.PlayButtonClicked();
        requestJoinSession = true;
        // Forgets the number of an earlier attempt; otherwise, after the name prompt, the flow
        // would join that old session without asking.
        inputSessionID = -1;
        if (HasName()) ShowPromptSessionID();
        else ShowPromptFullName();
    }

    // The prompts.

    public void ShowPromptFullName()
    {
        pnlPromptBlock.SetActive(true);
        pnlPromptFullName.Show(SettingsController.GetFullName());
    }

    public void ShowPromptSessionID()
    {
        pnlPromptBlock.SetActive(true);
        pnlPromptSessionID.Show("");
    }

    /// <summary>
    /// Reached from the OK button and from submitting the text field, hence the test that the
    /// prompt is still shown.
    /// </summary>
    public void OnButtonPromptFullNameOKClicked()
    {
        if (!pnlPromptFullName.IsShown) return;
        // Surrounding spaces are dropped before the check: "  Ann " is stored as "Ann", while "
        // " becomes empty and is refused with the prompt left open.
        string typed = pnlPromptFullName.txtFullName.Text.Trim();
        if (typed.Length == 0)
        {
            GlobalPopupController.ShowToastDialog(MPlayerConstant.ERROR_FULLNAME_EMPTY, ToastSeconds);
            SoundManager.PlayActionFailed();
            pnlPromptFullName.txtFullName.Focus();
            return;
        }
        SoundManager.PlayButtonClicked();
        GlobalGameState.Preferences.SetString(MPlayerConstant.FULL_NAME_KEY, typed);
        pnlPromptBlock.SetActive(false);
        pnlPromptFullName.Hide(() =>
        {
            // The next step depends on how the prompt was reached. The join button left the number
            // at -1, so it is asked for now; a session picked from the list, say 123456, is joined
            // directly; opening a session needs no number.
            if (requestJoinSession && inputSessionID <= 0) ShowPromptSessionID();
            else PrepareMultiPlayer();
        });
    }

    /// <summary>
    /// Cancelling leaves the request fields as they are, which does no harm because each way into
    /// the flow sets the ones it needs again.
    /// </summary>
    public void OnButtonPromptFullNameCancelClicked()
    {
        if (!pnlPromptFullName.IsShown) return;
        SoundManager.PlayButtonClicked();
        pnlPromptBlock.SetActive(false);
        pnlPromptFullName.Hide();
    }

    public void OnButtonPromptSessionIDOKClicked()
    {
        if (!pnlPromptSessionID.IsShown) return;
        SoundManager.PlayButtonClicked();
        inputSessionID = SessionIDPrompt.Parse(pnlPromptSessionID.txtSessionID.Text);
        // Parse reports text that is not a session number with a negative value; the prompt then
        // stays open with the field focused for another try.
        if (inputSessionID < 0)
        {
            GlobalPopupController.ShowToastDialog(MPlayerConstant.ERROR_SESSION_ID_INVALID, ToastSeconds);
            SoundManager.PlayActionFailed();
            pnlPromptSessionID.txtSessionID.Focus();
            return;
        }
        pnlPromptBlock.SetActive(false);
        pnlPromptSessionID.Hide(PrepareMultiPlayer);
    }

    public void OnButtonPromptSessionIDCancelClicked()
    {
        if (!pnlPromptSessionID.IsShown) return;
        SoundManager.PlayButtonClicked();
        pnlPromptBlock.SetActive(false);
        pnlPromptSessionID.Hide();
    }

    // Entering the session.

    public void PrepareMultiPlayer() => GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, HandleMultiPlayerPlayItem);

    /// <summary>
    /// Runs as the callback of the loading popup, by which time the menu may already be closing.
    /// From here on, each failure has to go through OnEntryFailed, which takes that popup down
    /// again.
    /// </summary>
    public void HandleMultiPlayerPlayItem()
    {
        if (Stopped) return;
        if (requestJoinSession)
        {
            _entry.Join(inputSessionID, RequestArticleDetail, OnEntryFailed);
            return;
        }
        // With no artwork selected there is nothing to open a session on, so the flow ends like
        // any other failed entry.
        if (GlobalData.selectedGameData is not { } game)
        {
            OnEntryFailed(MPlayerConstant.ERROR_UNHANDLE);
            return;
        }
        _entry.Open(game, unlockedSession, _ => StartRoutine(StartPlayItemNormal()), OnEntryFailed);
    }

    /// <summary>Joined: the session's artwork record is asked of the content service.</summary>
    private void RequestArticleDetail(int articleId)
    {
        if (Stopped) return;
        if (GlobalData.gameConfig is not { } config)
        {
            OnArticleDetailFailed(articleId);
            return;
        }
        var parameters = ServerUtil.GetStaticParameters(config.RQArticleDetail);
        parameters.Add(Constant.ArticleID, articleId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The artwork's id travels as the tag, so the answer methods know which record was asked
        // for without a field to remember it.
        WebUtil.SendWebRequest(ServerUtil.GetRQ(), parameters, config.RQArticleDetail, articleId, this);
    }

    public void OnRequestDone(int key, int tag, byte[] resultBuffer)
    {
        if (Stopped) return;
        // The record is picked by its id, not by its position. An answer that cannot be parsed, or
        // that lacks the id, counts as a failure.
        if (Json.ParseAsciiOrNull<GameDataList>(resultBuffer)?.dataList.FirstOrDefault(g => g?.itemID == tag) is not { } game)
        {
            OnArticleDetailFailed(tag);
            return;
        }
        OnGetArticleDetailSuccess(game);
    }

    public void OnNetworkError(int key, int tag, string message)
    {
        if (!Stopped) OnArticleDetailFailed(tag);
    }

    public void OnGetArticleDetailSuccess(GameData gameData)
    {
        MenuSceneController.MarkFromDisk(gameData);
        // Must be set before play starts, since the joined artwork may differ from the one
        // selected in the menu.
        GlobalData.selectedGameData = gameData;
        GlobalData.selectedGameItemIndex = -1;
        StartRoutine(StartPlayItemNormal());
    }

    /// <summary>The joined session's artwork cannot be had: the session is left again and the player told.</summary>
    private void OnArticleDetailFailed(int articleId)
    {
        EngineLog.Info($"multiplayer: the record of artwork {articleId} of the joined session did not come");
        // The join has already succeeded at this point, so the session must be left and not just
        // reported as failed. The usual path enables multiplayer only in StartPlayItemNormal,
        // which is not reached here, so it is enabled before leaving.
        mplayerHandler.EnableMultiPlayer();
        mplayerHandler.LeaveSession();
        OnEntryFailed(ErrorMessage.ERROR_LOAD_GAME_DATA);
    }

    /// <summary>
    /// Both paths end here once the session is entered. Multiplayer is enabled before
    /// HandlePlayItem so that the artwork opens with it on, and Stopped is tested again because a
    /// frame has passed.
    /// </summary>
    public IEnumerator StartPlayItemNormal()
    {
        yield return WaitOneFrame.Instance;
        if (Stopped) yield break;
        mplayerHandler.EnableMultiPlayer();
        GlobalData.requestReplay = false;
        _menu.HandlePlayItem();
    }

    private void OnEntryFailed(string message)
    {
        if (Stopped) return;
        EngineLog.Info($"multiplayer: {message}");
        // The loading popup is still covering the menu, so it is closed before the toast explains
        // what went wrong.
        GlobalPopupController.CloseFullScreenPopup(null);
        GlobalPopupController.ShowToastDialog(message, ToastSeconds);
        SoundManager.PlayActionFailed();
    }

    public void OnPlayStartFailed()
    {
        // A start can also fail in normal play, where there is no session to leave.
        if (MPlayerRequestHandler.mplayEnable) mplayerHandler.LeaveSession();
    }

    // The public sessions.

    public void ShowSessions(Category category)
    {
        pnlSessions.SetActive(true);
        // Forced, so the strip is placed on being shown even when the width equals the one last
        // used.
        LayOutSessionsBar(force: true);
        RequestSessionList();
    }

    public void HideSessions()
    {
        pnlSessions.SetActive(false);
        panelSessionDetail.Close();
    }

    public void OnButtonRefreshMPlayerSessionListClicked()
    {
        SoundManager.PlayButtonClicked();
        pnlSessions.SetActive(true);
        // The old cards go first, so they cannot be tapped while the new list loads.
        _menu.ClearGrid();
        RequestSessionList();
    }

    private void RequestSessionList()
    {
        _menu.ui.ShowEmpty(null);
        _menu.ui.ShowLoading(true);
        // Set before each request, so that this object receives the answer even if the handler's
        // delegate was changed in between.
        mplayerHandler.SetIMPlayerDelegate(this);
        mplayerHandler.RequestSessionList();
    }

    public void OnRequestSessionListSuccess(GameDataList gameDataList)
    {
        // The player may have moved to another category while waiting; a late list must not
        // replace that category's cards.
        if (Stopped || _menu.selectedCategory?.target != Category.TARGET_MPLAYER) return;
        var games = gameDataList.dataList.Where(g => g is not null).ToList();
        foreach (var game in games) game.itemKind = GameData.ITEM_KIND_MPLAYER;
        _menu.ShowSessionCards(games, NoSessionsText);
    }

    /// <summary>
    /// A failed request is shown as an empty list, so the loading state ends and the player sees
    /// NoSessionsText; the error text itself is not displayed.
    /// </summary>
    public void OnRequestSessionListFailed(string? errorMessage) => OnRequestSessionListSuccess(GameDataList.Create());

    public void ShowSessionDetail(GameData game) => ShowDialogSessionDetail(game);

    public void ShowDialogSessionDetail(GameData gameData)
    {
        _detailGame = gameData;
        // The dialog opens with its loading note before the request goes out, because an answer is
        // accepted only while it is open.
        panelSessionDetail.Open(string.IsNullOrWhiteSpace(gameData.title) ? "" : gameData.title);
        SoundManager.PlayUISpawn();
        mplayerHandler.SetIMPlayerDelegate(this);
        mplayerHandler.RequestSessionDetail(gameData);
    }

    public void OnRequestSessionDetailSuccess(SessionDetailDataList sessionDetailDataList)
    {
        if (Stopped || !panelSessionDetail.IsOpen) return;
        panelSessionDetail.ShowSessions(sessionDetailDataList.dataList.Where(d => d is not null).ToList());
    }

    public void OnButtonDialogSessionDetailCloseClicked()
    {
        if (!panelSessionDetail.IsOpen) return;
        SoundManager.PlayButtonClicked();
        panelSessionDetail.Close();
    }

    /// <summary>No session suits: the player opens a public one on the artwork instead.</summary>
    private void OnButtonDialogSessionDetailCreateClicked()
    {
        if (!panelSessionDetail.IsOpen || _detailGame is not { } listed) return;
        SoundManager.PlayButtonClicked();
        panelSessionDetail.Close();
        // Copied through JSON because the listed record belongs to a card in the grid; changing
        // itemKind on it directly would turn that card into a normal one.
        var game = Json.Parse<GameData>(Json.ToJson(listed));
        game.itemKind = GameData.ITEM_KIND_NORMAL;
        // Selected before OpenSession, which does not store the game it is given.
        GlobalData.selectedGameData = game;
        GlobalData.selectedGameItemIndex = -1;
        OpenSession(game, unlockedSession: true);
    }

    public void OnJoinSession(SessionDetail sessionDetail)
    {
        // Set before any name prompt, so that confirming the name leads straight to the join
        // without asking for a number.
        inputSessionID = sessionDetail.sessionID;
        requestJoinSession = true;
        panelSessionDetail.Close();
        if (HasName()) PrepareMultiPlayer();
        else ShowPromptFullName();
    }

    // The entry's own answers go to it; the lists' come here.

    public void OnOpenSessionFailed(string? errorMessage) => _entry.OnOpenSessionFailed(errorMessage);
    public void OnOpenSessionSucess(RequestResult requestResult) => _entry.OnOpenSessionSucess(requestResult);
    public void OnUploadOnprogressFailed(string? errorMessage) => _entry.OnUploadOnprogressFailed(errorMessage);
    public void OnUploadOnprogressSuccess(RequestResult? requestResult) => _entry.OnUploadOnprogressSuccess(requestResult);
    public void OnJoinSessionFailed(string? errorMessage) => _entry.OnJoinSessionFailed(errorMessage);
    public void OnJoinSessionSuccess(RequestResult requestResult) => _entry.OnJoinSessionSuccess(requestResult);
    /// <summary>
    /// Answers about refreshing a session are part of the delegate interface, but the menu has
    /// nothing to do with them.
    /// </summary>
    public void OnRefreshSessionFailed(string? errorMessage) { }
    public void OnRefreshSessionSuccess(RequestResult requestResult) { }
    public void OnFirstRefreshSessionFailed(string? errorMessage) { }
    public void OnFirstRefreshSessionSuccess(RequestResult requestResult) { }

    // Layout and keys.

    /// <summary>Escape closes the flow's prompt or dialog; J (with nothing else up) joins a session by its number.</summary>
    protected override void Update()
    {
        // Runs on each update to follow changes of the window; it returns at once while the width
        // stays the same.
        LayOutSessionsBar(force: false);
        if (Host is not { } host) return;
        // The focus test keeps a J typed into a text field from starting a join; the others ignore
        // the key while a dialog, a full screen popup or suspended clicks rule it out.
        if (host.Input.IsKeyPressed(Key.J) && host.EventSystem.Focused is null && !IsDialogShown && !_menu.suspendClickAction
            && GlobalPopupController.keepInstance?.IsFullScreenPopupShown != true)
        {
            OnButtonMPlayerClicked();
            return;
        }
        if (!host.Input.IsKeyPressed(Key.Escape)) return;
        // One press closes one thing, and a prompt goes before the session dialog.
        if (pnlPromptSessionID.IsShown) OnButtonPromptSessionIDCancelClicked();
        else if (pnlPromptFullName.IsShown) OnButtonPromptFullNameCancelClicked();
        else if (panelSessionDetail.IsOpen) OnButtonDialogSessionDetailCloseClicked();
    }

    private void LayOutSessionsBar(bool force)
    {
        var metrics = _menu.ui.Metrics;
        // Comparing for exact equality is enough because the stored value was copied from this
        // same property: 1280 after 1280 returns early, 1000 after 1280 lays the strip out again.
        if (!force && metrics.Content.Width == _laidOutWidth) return;
        _laidOutWidth = metrics.Content.Width;
        pnlSessions.LayOut(metrics.Margin, metrics.Content.Width);
    }

    /// <summary>True while one of the flow's prompts or dialogs is up.</summary>
    public bool IsDialogShown => pnlPromptFullName.IsShown || pnlPromptSessionID.IsShown || panelSessionDetail.IsOpen;
}
