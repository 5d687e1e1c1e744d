/*
 * Lists the sessions of one artwork in a scrolling dialog and hands the chosen one to
 * mPlayerSession. Open puts up the loading note, ShowSessions swaps it for rows or for the empty
 * note, and Close scales the dialog away. Row nodes are reused: BindListSessionDetail adds only
 * the missing ones, a routine then binds the data and hides the surplus, and Clean destroys them.
 */
using System.Collections;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Routines;
using EboPaint.Engine.UI;
using EboPaint.Game;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.MPlayer;

/// <summary>
/// The session list dialog of the menu: the public sessions painting one artwork, each with a JOIN button, the
/// loading and empty notes, and a button to start a session of one's own on the artwork instead.
/// </summary>
public sealed class MPlayerSessionListController : UINode
{
    public const string Title = "Painting together";
    public const string LoadingText = "Loading session list...";
    public const string EmptyText = "Oops... There is no session...\r\nPlease create one instead.";
    public const string CreateText = "Start a session";

    private static readonly Vector2 PanelSize = new(600, 620);

    public readonly BlockLayer panelBlockTouch;
    public readonly Image panelMain;
    public readonly Label lbTitle;
    public readonly Label lbArtwork;
    public readonly Label lbLoadingSessionList;
    public readonly ScrollView scrollRect;
    public readonly Button btnCreate;
    public readonly Button btnClose;
    /// <summary>
    /// Row i shows sessionDetails[i]. The list can be longer than sessionDetails, since rows left
    /// over from a longer answer are hidden and kept for reuse.
    /// </summary>
    public readonly List<SessionDetailItem> rows = new();
    public List<SessionDetail> sessionDetails = new();
    public IMPlayerSessionDetailDelegate? mPlayerSession;

    private readonly CardPop _pop;

    public MPlayerSessionListController() : base("panelSessionDetail")
    {
        Fill();
        panelBlockTouch = AddChild(new BlockLayer("panelBlockTouch"));
        panelMain = FitScale.Wrap(this, PopupStyle.Card("panelMain", PanelSize));
        panelMain.RaycastTarget = true;
        _pop = new CardPop(this, panelMain);
        lbTitle = panelMain.AddChild(new Label(Title, Theme.FontHeading, Theme.TextStrong, bold: true) { Name = "lbTitle" });
        lbTitle.Place(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(440, 40));
        lbTitle.Pivot = new Vector2(0.5f, 0);
        lbArtwork = panelMain.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { Name = "lbArtwork" });
        lbArtwork.Place(new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(440, 26));
        lbArtwork.Pivot = new Vector2(0.5f, 0);
        scrollRect = panelMain.AddChild(new ScrollView("scrollRect") { ContentFillsWidth = true });
        scrollRect.Fill(30, 122, 30, 112);
        lbLoadingSessionList = panelMain.AddChild(PopupStyle.Text("lbLoadingSessionList", LoadingText, Theme.FontBody, Theme.Text));
        lbLoadingSessionList.Fill(50, 200, 50, 200);
        btnCreate = panelMain.AddChild(PopupStyle.IconButton("btnCreate", IconKind.People, Theme.Hex(0x5B9BFF), CreateText, 300));
        btnCreate.Place(new Vector2(0.5f, 1), new Vector2(0, -54), new Vector2(300, Theme.ButtonHeight));
        btnClose = panelMain.AddChild(PopupStyle.CloseButton("btnClose"));
        SetActive(false);
    }

    /// <summary>True from <see cref="Open"/> until <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Shows the dialog with its loading note (rows hidden), popping in over the dimmed menu.</summary>
    public void Open(string artworkTitle)
    {
        IsOpen = true;
        SetActive(true);
        lbArtwork.Text = artworkTitle;
        // Rows still hold the sessions of the artwork shown before, so they must not be seen or
        // clicked while the new answer is awaited.
        foreach (var row in rows) row.SetActive(false);
        scrollRect.ContentSize = Vector2.Zero;
        lbLoadingSessionList.SetActive(true);
        lbLoadingSessionList.Text = LoadingText;
        // A hidden or fully shrunk card starts from scale zero. Otherwise the scale is left alone,
        // for example at 0.4 when the dialog is reopened halfway through closing.
        if (!panelMain.ActiveSelf || panelMain.LocalScale.X <= 0.001f) panelMain.LocalScale = Vector2.Zero;
        panelMain.SetActive(true);
        _pop.In();
        panelBlockTouch.SetActive(true);
        panelBlockTouch.BlocksRaycasts = true;
        panelBlockTouch.Alpha = 1f;
    }

    /// <summary>Hides the blocker and scales the dialog away, then hides it.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        // The blocker goes at once, so the menu does not have to wait for the card's closing
        // animation.
        panelBlockTouch.BlocksRaycasts = false;
        panelBlockTouch.SetActive(false);
        _pop.Out(() =>
        {
            // Open may have run again while the card was shrinking; without this test the old
            // callback would hide the reopened dialog.
            if (!IsOpen) SetActive(false);
        });
    }

    /// <summary>The detail answer: rows for the sessions, or the note that there is none.</summary>
    public void ShowSessions(List<SessionDetail> list)
    {
        if (list.Count == 0)
        {
            // Storing the empty list matters even though no row is bound: a refresh routine still
            // waiting from an earlier answer then binds nothing and hides all the rows.
            sessionDetails = list;
            foreach (var row in rows) row.SetActive(false);
            lbLoadingSessionList.SetActive(true);
            lbLoadingSessionList.Text = EmptyText;
            return;
        }
        lbLoadingSessionList.SetActive(false);
        BindListSessionDetail(list);
    }

    public void BindListSessionDetail(List<SessionDetail> arraySessionDetail)
    {
        sessionDetails = arraySessionDetail;
        // With 5 rows and 8 sessions, three rows are added at indexes 5, 6 and 7; with 3 sessions
        // none is added and the surplus is hidden later.
        while (rows.Count < sessionDetails.Count)
        {
            var row = scrollRect.Content.AddChild(new SessionDetailItem());
            row.AnchorMin = new Vector2(0, 0);
            row.AnchorMax = new Vector2(1, 0);
            row.Pivot = new Vector2(0.5f, 0);
            // The row is not in the list yet, so rows.Count is its own index and the first row
            // lands at 0.
            row.AnchoredPosition = new Vector2(0, rows.Count * SessionDetailItem.RowHeight);
            row.SetActive(false);
            // The listener captures the row, not a session. The session is looked up at the click,
            // so a reused row joins whatever is bound to it by then.
            row.button.OnClick.AddListener(() => OnButtonClicked(row));
            rows.Add(row);
        }
        StartRoutine(AsyncRefreshRows());
    }

    /// <summary>
    /// Both steps read sessionDetails when they run, so a list bound in the meantime is the one
    /// that gets shown.
    /// </summary>
    private IEnumerator AsyncRefreshRows()
    {
        yield return WaitOneFrame.Instance;
        RefreshListSessionDetail();
        yield return WaitOneFrame.Instance;
        for (int i = sessionDetails.Count; i < rows.Count; i++) rows[i].SetActive(false);
    }

    /// <summary>Fills the first rows with the sessions shown.</summary>
    public void RefreshListSessionDetail()
    {
        // Both limits are needed: there may be more rows than sessions, or fewer rows if Clean ran
        // before the refresh.
        for (int i = 0; i < sessionDetails.Count && i < rows.Count; i++)
        {
            rows[i].SetActive(true);
            rows[i].BindSessionDetail(sessionDetails[i]);
        }
        scrollRect.ContentSize = new Vector2(0, sessionDetails.Count * SessionDetailItem.RowHeight);
    }

    /// <summary>Removes every row.</summary>
    public void Clean()
    {
        foreach (var row in rows) row.Destroy();
        rows.Clear();
        // A new list is assigned instead of clearing the old one, because that one was passed in
        // by the caller.
        sessionDetails = new List<SessionDetail>();
    }

    public void OnButtonClicked(SessionDetailItem targetSessionDetail)
    {
        // A row that was never bound has no session, and its click is ignored.
        if (targetSessionDetail.sessionDetail is not { } detail) return;
        SoundManager.PlayButtonClicked();
        mPlayerSession?.OnJoinSession(detail);
    }
}
