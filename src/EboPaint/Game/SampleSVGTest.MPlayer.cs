using System.Collections;
using System.Globalization;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Routines;
using EboPaint.MPlayer;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Game;

/// <summary>
/// Playing inside a multiplayer session: the session's history merged into the progress while loading, the pieces,
/// fills and finish of the other participants applied as the one-second exchange brings them, the notices of what
/// they did, the participants dialog, and the end of the session for this device (finished, or the session-end
/// dialog after which play goes on alone).
/// </summary>
public sealed partial class SampleSVGTest : IMPlayerDelegate, IMPlayerListUserControllerDelegate
{
    public const string NewPiecesNotice = "[{0}] new pieces found...";
    public const string PiecesAndNumbersNotice = "[{0}] pieces, [{1}] numbers found...";
    public const string NewNumbersNotice = "[{0}] new numbers finished...";

    /// <summary>The scene's client of the multiplayer service.</summary>
    public readonly MPlayerRequestHandler mplayerHandler;

    /// <summary>True while loading waits for the first exchange's answer.</summary>
    public bool firstRequestMessage = true;

    public double limitShowMPlayerMessage, limitShowMPlayerParticle;

    private Dictionary<int, VisualRegion>? regionsByIndex;

    // Loading.

    /// <summary>Adds the pieces of piece and fill messages to the progress list, each piece once (while loading).</summary>
    public void AppendMessageToOnProgress(IReadOnlyList<ColorMessage> colorMessages)
    {
        var known = new HashSet<int>(onprogress.dataList);
        foreach (var message in colorMessages)
        {
            IEnumerable<int> pieces = message.mk switch
            {
                MessageKind.RQ_PIECE => message.p,
                MessageKind.RQ_FILL => message.p.SelectMany(n =>
                    colorNumberDataList?.dataList.FirstOrDefault(c => c.number == n)?.pieces.Select(p => p.pieceIndex) ?? []),
                _ => [],
            };
            foreach (int piece in pieces)
                if (known.Add(piece)) onprogress.dataList.Add(piece);
        }
    }

    /// <summary>The first exchange, while loading waits: the answer's messages join the progress before the pieces are built.</summary>
    private IEnumerator AsyncFirstRefresh()
    {
        mplayerHandler.SetIMPlayerDelegate(this);
        ui.pnlMPlayerUsers.mPlayerListUser = this;
        firstRequestMessage = true;
        mplayerHandler.ProcessMessageOnInit();
        yield return new WaitUntil(() => !firstRequestMessage);
    }

    public void OnFirstRefreshSessionSuccess(RequestResult requestResult)
    {
        MPlayerRequestHandler.UpdateMPlayerInfo(requestResult);
        AppendMessageToOnProgress(requestResult.ColorMessages);
        firstRequestMessage = false;
    }

    public void OnFirstRefreshSessionFailed(string? errorMessage)
    {
        ShowToast(errorMessage ?? MPlayerConstant.ERROR_UNHANDLE, 2f);
        firstRequestMessage = false;
    }

    /// <summary>Play begins: polling starts and the bar shows the session's number.</summary>
    public IEnumerator AsyncProcessMPlayerOnStart()
    {
        yield return WaitOneFrame.Instance;
        mplayerHandler.SetIMPlayerDelegate(this);
        ui.pnlMPlayerUsers.mPlayerListUser = this;
        mplayerHandler.StartMultiPlaySession();
        ui.pnlMPlayer.ShowSession(MPlayerRequestHandler.sessionID);
        ui.pnlMPlayer.SetActive(true);
        Engine.Core.EngineLog.Info($"multiplayer: playing in session {MPlayerRequestHandler.sessionID:000000} on artwork {MPlayerRequestHandler.articleID}");
    }

    /// <summary>Not in a session (or the artwork is complete): no bar.</summary>
    public void DisableMPlayerOnStart() => ui.pnlMPlayer.SetActive(false);

    // Exchanges.

    public void OnRefreshSessionSuccess(RequestResult requestResult)
    {
        if (gameFinished) return;
        if (requestResult.Success)
        {
            StartRoutine(SyncRefreshSessionSuccess(requestResult));
            return;
        }
        Engine.Core.EngineLog.Info($"multiplayer: session {MPlayerRequestHandler.sessionID:000000} ended for this device (code {requestResult.SessionID})");
        mplayerHandler.DisableMultiPlayer();
        StartRoutine(AsyncHandleDisableMPlayerUI());
        StartRoutine(requestResult.SessionID == MPlayerConfig.ERROR_SESSION_HAS_FINISHED ? OnMPlayerForceGameFinished() : ShowDialogSessionEnd());
    }

    public void OnRefreshSessionFailed(string? errorMessage)
    {
        if (gameFinished) return;
        ShowToast(errorMessage ?? MPlayerConstant.ERROR_UNHANDLE, 2f);
        SoundManager.PlayActionFailed();
    }

    /// <summary>Applies an exchange's messages in order, then tells the player what arrived.</summary>
    public IEnumerator SyncRefreshSessionSuccess(RequestResult result)
    {
        yield return WaitOneFrame.Instance;
        if (gameFinished) yield break;
        MPlayerRequestHandler.UpdateMPlayerInfo(result);
        int pieces = 0, numbers = 0;
        foreach (var message in result.ColorMessages)
        {
            switch (message.mk)
            {
                case MessageKind.RQ_PIECE: pieces = HandleColorMessagePiece(message); break;
                case MessageKind.RQ_FILL: numbers = HandleColorMessageFill(message); break;
                case MessageKind.RQ_FINSHED: ForceGameFinished(); break;
            }
            if (gameFinished) yield break;
        }
        if (pieces + numbers > 0)
        {
            OnNewAffectMessageReceived();
            var c = CultureInfo.InvariantCulture;
            ui.pnlMPlayer.lbMessage.Text = numbers == 0 ? string.Format(c, NewPiecesNotice, pieces)
                : pieces == 0 ? string.Format(c, NewNumbersNotice, numbers)
                : string.Format(c, PiecesAndNumbersNotice, pieces, numbers);
        }
        StartRoutine(SyncRefreshUserList());
    }

    /// <summary>A tenth of a second later, the open participants dialog shows the new list.</summary>
    public IEnumerator SyncRefreshUserList()
    {
        yield return new WaitSeconds(0.1f);
        if (ui.pnlMPlayerUsers.IsOpen) ui.pnlMPlayerUsers.RefreshUI();
    }

    /// <summary>Colours the message's pieces that are still uncoloured here; the count applied.</summary>
    public int HandleColorMessagePiece(ColorMessage colorMessage)
    {
        int applied = 0;
        foreach (int index in colorMessage.p)
        {
            if (RegionAt(index) is not { colored: false } region) continue;
            if (visualRegionManagers.FirstOrDefault(m => m.Number == region.texturePiece.colorNumber && m.visualRegions.Contains(region)) is not { } manager)
                continue;
            MPlayerHitRegion(manager, region);
            applied++;
        }
        return applied;
    }

    /// <summary>Completes the message's numbers that are still open here; the count applied.</summary>
    public int HandleColorMessageFill(ColorMessage colorMessage)
    {
        int applied = 0;
        foreach (int number in colorMessage.p)
        {
            if (visualRegionManagers.FirstOrDefault(m => m.Number == number) is not { } manager) continue;
            applied++;
            MPlayerFillAllRegions(manager);
        }
        return applied;
    }

    /// <summary>Colours one piece for another participant; completes its number when it was the last.</summary>
    public void MPlayerHitRegion(VisualRegionManager visualRegionManager, VisualRegion hitRegion)
    {
        MarkColored(visualRegionManager, hitRegion, pulse: true);
        int index = visualRegionManagers.IndexOf(visualRegionManager);
        (ui.hscrollViewController.GetCardAtIndex(index) as ColorNumberController)?.ImediatlyRefreshUI();
        if (visualRegionManager.progress >= visualRegionManager.PieceCount) MPlayerFinished(visualRegionManager);
    }

    /// <summary>Colours every remaining piece of a number for another participant, then completes the number.</summary>
    public void MPlayerFillAllRegions(VisualRegionManager regionManager)
    {
        foreach (var region in regionManager.visualRegions.ToArray())
            if (!region.colored) MarkColored(regionManager, region, pulse: true);
        MPlayerFinished(regionManager);
    }

    /// <summary>Others completed a number: its card goes at once; the next number follows, or the artwork is complete.</summary>
    public void MPlayerFinished(VisualRegionManager visualRegionManager)
    {
        int index = visualRegionManagers.IndexOf(visualRegionManager);
        if (index < 0) return;
        var card = ui.hscrollViewController.GetCardAtIndex(index) as ColorNumberController;
        bool wasActive = ReferenceEquals(activeColorController?.regionManager, visualRegionManager);
        visualRegionManagers.RemoveAt(index);
        ui.hscrollViewController.ImmediatlyRemoveCardAtIndex(index);
        if (ui.hscrollViewController.GetCardCount() > 0)
        {
            if (wasActive)
            {
                activeColorController = null;
                StartRoutine(AsyncSelectNextColor(0.3f));
            }
            if (card is not null) SoundManager.PlayCompletedColor();
            return;
        }
        activeColorController = null;
        OnGameFinished();
        SoundManager.PlayWinGame();
    }

    /// <summary>Another participant finished the artwork: every number is completed here too.</summary>
    public void ForceGameFinished()
    {
        gameFinished = true;
        ui.touchZoneController.SetTouchEnable(false);
        foreach (var manager in visualRegionManagers.ToArray()) MPlayerFillAllRegions(manager);
    }

    /// <summary>The service says the session has finished: the rest is coloured, a number a frame, and completion runs.</summary>
    public IEnumerator OnMPlayerForceGameFinished()
    {
        yield return WaitOneFrame.Instance;
        gameFinished = true;
        ui.touchZoneController.SetTouchEnable(false);
        DisableSaveGameProgress();
        gameChanged = true;
        foreach (var manager in visualRegionManagers.ToArray())
        {
            MPlayerFillAllRegions(manager);
            yield return WaitOneFrame.Instance;
        }
    }

    /// <summary>The session ended for this device: the dialog says so, and play goes on alone.</summary>
    public IEnumerator ShowDialogSessionEnd()
    {
        yield return WaitOneFrame.Instance;
        AnimateShowPanel(ui.pnlMPlayerSessionEnd, null);
        SoundManager.PlayActionFailed();
    }

    public void OnButtonMPlayerSessionEndOKClicked()
    {
        SoundManager.PlayButtonClicked();
        AnimateClosePanel(ui.pnlMPlayerSessionEnd);
    }

    /// <summary>The bar and the participants dialog go once the session is over for this device.</summary>
    public IEnumerator AsyncHandleDisableMPlayerUI()
    {
        yield return WaitOneFrame.Instance;
        ui.pnlMPlayer.SetActive(false);
        ui.pnlMPlayerUsers.HideNow();
    }

    /// <summary>Others' work arrived: the notice stays 15 seconds, the glow 5.</summary>
    public void OnNewAffectMessageReceived()
    {
        limitShowMPlayerMessage = Now + 15;
        limitShowMPlayerParticle = Now + 5;
    }

    /// <summary>Each frame while the session runs: the glow while others' work arrives, the notice until it is old.</summary>
    private void UpdateMPlayerIndicators()
    {
        if (!MPlayerRequestHandler.MPlayerActive()) return;
        var bar = ui.pnlMPlayer;
        bool glow = Now < limitShowMPlayerParticle;
        bar.mPlayerParticleMessageReceived.SetActive(glow);
        if (glow) bar.mPlayerParticleMessageReceived.Color = State.Theme.Success.WithAlpha(0.55f + 0.45f * MathF.Sin((float)Now * 8f));
        if (Now > limitShowMPlayerMessage && bar.lbMessage.Text.Length > 0) bar.lbMessage.Text = "";
    }

    public void OnButtonMPlayerUsersClicked()
    {
        SoundManager.PlayButtonClicked();
        ui.pnlMPlayerUsers.Show();
    }

    IEnumerator IMPlayerListUserControllerDelegate.AsyncDrawImageResumeFocus(string filePath, int width) =>
        AsyncDrawImageResumeFocus(filePath, width, PictureFormat.Png);

    /// <summary>The invitation: the participants dialog steps aside for the share panel.</summary>
    public void SharePicture(string filePath, string name, string subject, string text)
    {
        ui.pnlMPlayerUsers.HideNow();
        if (!LastRenderSaved || !File.Exists(filePath))
        {
            ShowToast(SaveImageErrorToast, 2f);
            return;
        }
        ui.sharePanel.Share(filePath, name, subject, text.TrimEnd());
    }

    private VisualRegion? RegionAt(int pieceIndex)
    {
        regionsByIndex ??= visualRegions.ToDictionary(r => r.PieceIndex);
        return regionsByIndex.GetValueOrDefault(pieceIndex);
    }

    // The menu's callbacks: nothing to do in the game.

    public void OnOpenSessionFailed(string? errorMessage) { }
    public void OnOpenSessionSucess(RequestResult requestResult) { }
    public void OnUploadOnprogressFailed(string? errorMessage) { }
    public void OnUploadOnprogressSuccess(RequestResult? requestResult) { }
    public void OnJoinSessionFailed(string? errorMessage) { }
    public void OnJoinSessionSuccess(RequestResult requestResult) { }
    public void OnRequestSessionListFailed(string? errorMessage) { }
    public void OnRequestSessionListSuccess(GameDataList gameDataList) { }
    public void OnRequestSessionDetailSuccess(SessionDetailDataList sessionDetailDataList) { }
}
