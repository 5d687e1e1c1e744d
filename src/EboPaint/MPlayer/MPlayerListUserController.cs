/*
 * Shows who takes part in the current multiplayer session, and lets the player filter that list or
 * invite friends. The participants and the session number come from the static state of
 * MPlayerRequestHandler; RefreshUI turns them into tabs, rows and title, so a change to that state
 * shows up here once RefreshUI runs. Show and CloseDialog animate the blocker and the card, while
 * HideNow skips the animation. Rows report back through MPlayerUserDelegate, and a completed
 * action stores the new session state before redrawing. Inviting needs mPlayerListUser, which
 * renders and shares the picture.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.Game;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.MPlayer;

/// <summary>
/// The participants dialog of the game: two tabs (only the active participants, or everyone), one row per
/// participant with the owner's Block and Unblock, and the invitation to friends (the picture and the
/// session's number to share).
/// </summary>
public sealed class MPlayerListUserController : UINode, MPlayerUserDelegate
{
    public const string InviteText = "Color together effortlessly on Ebo Color! Use code {0} to collaborate on current picture! #Ebo Color #CollabFun\r\n";
    public const string InviteSubject = "#EboColor #CollabFun";
    public const string InvitePicture = "mplayer.png";
    public const int InviteWidth = 720;

    private static readonly Vector2 PanelSize = new(600, 620);

    /// <summary>
    /// Pool of rows, reused by position: it grows to the largest participant count seen and does
    /// not shrink, so a row's index says nothing lasting about who it shows.
    /// </summary>
    public readonly List<MPlayerUserUI> mPlayerUsers = new();
    public List<ColorUser> visibleUsers = new();
    public readonly BlockLayer panelBlockTouch;
    public readonly Image panelMain;
    public readonly Button tabActiveBackground, tabFullBackground;
    public readonly Label lbActive, lbFull, lbTitle;
    public readonly Color tabActiveColor = Theme.Accent, tabInactiveColor = Theme.Secondary;
    public readonly ScrollView scrollView;
    public readonly Button btnInvite, btnClose;
    public bool filterActive = true;
    /// <summary>
    /// Whether this device owns the session, as last read from the participant list; it is handed
    /// to each shown row.
    /// </summary>
    public bool owner;
    public IMPlayerListUserControllerDelegate? mPlayerListUser;

    public MPlayerListUserController() : base("pnlMPlayerUsers")
    {
        Fill();
        panelBlockTouch = AddChild(new BlockLayer("panelBlockTouch"));
        panelMain = AddChild(PopupStyle.Card("panelMain", PanelSize));
        panelMain.Place(new Vector2(0.5f), Vector2.Zero, PanelSize);
        // The card takes taps itself, so one beside its buttons does not fall through to the
        // blocker, which would close the dialog.
        panelMain.RaycastTarget = true;
        lbTitle = panelMain.AddChild(new Label("Players", Theme.FontHeading, Theme.TextStrong, bold: true));
        lbTitle.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, 44));
        tabActiveBackground = panelMain.AddChild(PopupStyle.SecondaryButton("tabActive", "Playing now", 240));
        tabActiveBackground.Place(new Vector2(0.5f, 0), new Vector2(-124, 100), new Vector2(240, 48));
        tabFullBackground = panelMain.AddChild(PopupStyle.SecondaryButton("tabFull", "Everyone", 240));
        tabFullBackground.Place(new Vector2(0.5f, 0), new Vector2(124, 100), new Vector2(240, 48));
        // Relies on SecondaryButton putting a label inside the button; without one, RefreshUI
        // would fail on null when it colours the tab.
        lbActive = tabActiveBackground.FindChild<Label>()!;
        lbFull = tabFullBackground.FindChild<Label>()!;
        tabActiveBackground.OnClick.AddListener(() => OnTabClicked(0));
        tabFullBackground.OnClick.AddListener(() => OnTabClicked(1));
        scrollView = panelMain.AddChild(new ScrollView("scrollView") { ContentFillsWidth = true });
        // Insets are left, top, right, bottom: the 600 by 620 card leaves a list of 540 by 368
        // between the tabs and the invite button.
        scrollView.Fill(30, 140, 30, 112);
        btnInvite = panelMain.AddChild(PopupStyle.IconButton("btnInvite", IconKind.Share, Theme.Success, "Invite friends", 300));
        btnInvite.Place(new Vector2(0.5f, 1), new Vector2(0, -54), new Vector2(300, Theme.ButtonHeight));
        btnInvite.OnClick.AddListener(OnButtonInviteFriendClicked);
        btnClose = panelMain.AddChild(PopupStyle.CloseButton("btnClose"));
        btnClose.OnClick.AddListener(OnButtonCloseClicked);
        SetActive(false);
    }

    /// <summary>
    /// Stays true while the closing animation runs, because the card is deactivated at its end.
    /// </summary>
    public bool IsOpen => ActiveSelf && panelMain.ActiveSelf;

    /// <summary>Shows the dialog: the blocker fades in, the card pops up.</summary>
    public void Show()
    {
        SetActive(true);
        panelMain.SetActive(true);
        RefreshUI();
        panelBlockTouch.SetActive(true);
        panelBlockTouch.BlocksRaycasts = true;
        // Cleared first so that reopening does not stack a second CloseDialog on the blocker, for
        // instance when a closing fade was cut short before it removed its listener.
        panelBlockTouch.button.OnClick.RemoveAllListeners();
        panelBlockTouch.button.OnClick.AddListener(CloseDialog);
        // Without a host there are no tweens, so the final look is set directly.
        if (Host is not { } host)
        {
            panelBlockTouch.Alpha = 1f;
            panelMain.LocalScale = Vector2.One;
            return;
        }
        // Stops a closing animation that may still be running; left alive, it would deactivate the
        // dialog just reopened. Kill finds it by the id that SetId gives each tween.
        host.Tweens.Kill(panelBlockTouch);
        host.Tweens.Float(panelBlockTouch.Alpha, 1f, 0.3f, a => panelBlockTouch.Alpha = a).SetId(panelBlockTouch).SetOwner(panelBlockTouch);
        panelMain.LocalScale = Vector2.Zero;
        host.Tweens.Kill(panelMain);
        host.Tweens.Vector(Vector2.Zero, Vector2.One, 0.3f, s => panelMain.LocalScale = s, Ease.OutBack).SetId(panelMain).SetOwner(panelMain);
        SoundManager.PlayUISpawn();
    }

    public void RefreshUI()
    {
        string me = ServerUtil.GetDeviceID();
        var users = MPlayerRequestHandler.colorUsers;
        // If this device is missing from the list, the earlier owner flag is kept rather than
        // reset.
        if (users.FirstOrDefault(u => u.did == me) is { } self) owner = self.o;
        tabActiveBackground.Color = filterActive ? tabActiveColor : tabInactiveColor;
        lbActive.Color = filterActive ? Theme.TextOnAccent : Theme.TextStrong;
        tabFullBackground.Color = filterActive ? tabInactiveColor : tabActiveColor;
        lbFull.Color = filterActive ? Theme.TextStrong : Theme.TextOnAccent;
        while (mPlayerUsers.Count < users.Count)
        {
            var row = scrollView.Content.AddChild(new MPlayerUserUI());
            row.AnchorMin = Vector2.Zero;
            row.AnchorMax = new Vector2(1, 0);
            row.Pivot = new Vector2(0.5f, 0);
            mPlayerUsers.Add(row);
        }
        // Both branches make a new list in the order of colorUsers, so filtering leaves the
        // session's own list untouched.
        visibleUsers = filterActive ? users.Where(u => u.s == MPlayerConfig.DEVICE_STATUS_ACTIVE).ToList() : users.ToList();
        for (int i = 0; i < mPlayerUsers.Count; i++)
        {
            var row = mPlayerUsers[i];
            // With five pooled rows and three visible users, rows 0 to 2 are bound and rows 3 and
            // 4 are hidden, keeping no stale participant on screen.
            bool shown = i < visibleUsers.Count;
            row.SetActive(shown);
            if (!shown) continue;
            row.AnchoredPosition = new Vector2(0, i * MPlayerUserUI.RowHeight);
            row.mPlayerUserDelegate = this;
            row.BindUser(visibleUsers[i], owner);
        }
        // Width is 0 because ContentFillsWidth takes it from the view; the height covers the
        // visible rows, not the whole pool.
        scrollView.ContentSize = new Vector2(0, visibleUsers.Count * MPlayerUserUI.RowHeight);
        lbTitle.Text = string.Format(CultureInfo.InvariantCulture, "Players · session {0:000000}", MPlayerRequestHandler.sessionID);
    }

    public void OnTabClicked(int index)
    {
        bool active = index == 0;
        // Tapping the tab already chosen neither rebuilds the rows nor plays a sound.
        if (active == filterActive) return;
        filterActive = active;
        RefreshUI();
        SoundManager.PlayButtonClicked();
    }

    public void OnButtonCloseClicked()
    {
        CloseDialog();
        SoundManager.PlayButtonClicked();
    }

    public void CloseDialog()
    {
        // Switched off before the fade, so the blocker stops catching taps at once and a second
        // tap cannot restart the closing.
        panelBlockTouch.BlocksRaycasts = false;
        if (Host is not { } host)
        {
            panelMain.SetActive(false);
            SetActive(false);
            return;
        }
        host.Tweens.Kill(panelBlockTouch);
        host.Tweens.Float(panelBlockTouch.Alpha, 0f, 0.3f, a => panelBlockTouch.Alpha = a).SetId(panelBlockTouch).SetOwner(panelBlockTouch)
            .OnComplete(() => panelBlockTouch.button.OnClick.RemoveAllListeners());
        host.Tweens.Kill(panelMain);
        // Starts from the current scale, so closing halfway through the opening does not jump. Its
        // completion deactivates the nodes, which must stay active until then to be seen
        // shrinking.
        host.Tweens.Vector(panelMain.LocalScale, Vector2.Zero, 0.3f, s => panelMain.LocalScale = s, Ease.OutSine).SetId(panelMain).SetOwner(panelMain)
            .OnComplete(() =>
            {
                panelMain.SetActive(false);
                panelBlockTouch.SetActive(false);
                SetActive(false);
            });
    }

    /// <summary>Hides the dialog at once (the session ended under it).</summary>
    public void HideNow()
    {
        // Both tweens go first, or a running one would keep changing the hidden nodes. Scale and
        // alpha stay as they were, since Show sets or animates them again.
        Host?.Tweens.Kill(panelMain);
        Host?.Tweens.Kill(panelBlockTouch);
        panelBlockTouch.BlocksRaycasts = false;
        panelBlockTouch.SetActive(false);
        panelMain.SetActive(false);
        SetActive(false);
    }

    public void OnActionCompleted(RequestResult requestResult) => StartRoutine(AsyncActionCompleted(requestResult));

    private IEnumerator AsyncActionCompleted(RequestResult result)
    {
        yield return WaitOneFrame.Instance;
        // Must precede RefreshUI, which reads the participants and owner flag stored here.
        MPlayerRequestHandler.UpdateMPlayerInfo(result);
        RefreshUI();
        SoundManager.PlayActionSuccess();
    }

    public void OnRequestError(string? message)
    {
        GlobalPopupController.ShowToastDialog(message ?? MPlayerConstant.ERROR_UNHANDLE, 2f);
        SoundManager.PlayActionFailed();
    }

    public void OnButtonInviteFriendClicked()
    {
        SoundManager.PlayButtonClicked();
        StartRoutine(AsyncInvite());
    }

    private IEnumerator AsyncInvite()
    {
        yield return WaitOneFrame.Instance;
        if (mPlayerListUser is not { } game)
        {
            EngineLog.Info("WHY IT NULL");
            yield break;
        }
        // Padded to six digits: session 4321 gives 004321 in the text and Invite_004321.png as the
        // name.
        string code = MPlayerRequestHandler.sessionID.ToString("000000", CultureInfo.InvariantCulture);
        string text = string.Format(CultureInfo.InvariantCulture, InviteText, code);
        string file = GlobalData.PathOf(InvitePicture);
        // Waits until the picture is rendered, since SharePicture needs the finished file.
        yield return game.AsyncDrawImageResumeFocus(file, InviteWidth);
        game.SharePicture(file, $"Invite_{code}.png", InviteSubject, text);
    }
}
