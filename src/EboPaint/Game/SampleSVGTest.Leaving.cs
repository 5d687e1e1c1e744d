using System.Collections;
using EboPaint.Catalog;
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Game;

public sealed partial class SampleSVGTest
{
    public const string LoadingText = "Loading...";

    /// <summary>The back button: saves what changed (picture, progress, the player's lists) and goes back to the menu.</summary>
    public void OnButtonBackClicked()
    {
        if (leaving) return;
        leaving = true;
        ui.touchZoneController.SetTouchEnable(false);
        SoundManager.PlayButtonClicked();
        DisableSaveGameProgress();
        mplayerHandler.LeaveSession();
        GlobalPopupController.ShowFullScreenPopup(LoadingText, () => StartRoutine(AsyncLeave()));
    }

    private IEnumerator AsyncLeave()
    {
        yield return WaitOneFrame.Instance;
        ui.hscrollViewController.StopAllMotion();
        if (gameChanged && !gameFinished)
        {
            yield return AsyncSaveDocument(SAVE_TEXTURE_WIDTH);
            SaveProgressAndLists();
            services.Analytics.AnalyticsPlayArt(currentGame!.itemID, onprogress.dataList.Count, 0);
            services.PlayReports.StatUserPlay(currentGame, onprogress.dataList.Count, false);
        }
        Host?.Tweens.KillAll();
        yield return WaitOneFrame.Instance;
        regionMap = null;
        GC.Collect();
        yield return new WaitSeconds(0.3f);
        ui.LeaveScene();
    }

    /// <summary>The finished controls' menu button: everything was saved at completion.</summary>
    public void OnButtonMenuClicked()
    {
        if (leaving) return;
        leaving = true;
        SoundManager.PlayButtonClicked();
        GlobalPopupController.ShowFullScreenPopup(LoadingText, () => StartRoutine(AsyncLeaveFinished()));
    }

    private IEnumerator AsyncLeaveFinished()
    {
        GC.Collect();
        yield return WaitOneFrame.Instance;
        ui.LeaveScene();
    }

    /// <summary>The app went out of sight (or came back): what changed is saved, as when leaving, without the picture.</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus || !gameChanged || gameFinished || leaving) return;
        SaveProgressAndLists();
    }

    /// <summary>The window is closing: save as when leaving, the progress picture included, in the frames still left.</summary>
    private void OnWindowClosing()
    {
        mplayerHandler.LeaveSession();
        if (!gameChanged || gameFinished || leaving || currentGame is null || Host is not { } host) return;
        leaving = true;
        var save = StartRoutine(AsyncSaveDocument(SAVE_TEXTURE_WIDTH));
        for (int frame = 0; frame < 30 && save.IsRunning; frame++) host.RunFrame();
        SaveProgressAndLists();
        services.Analytics.AnalyticsPlayArt(currentGame.itemID, onprogress.dataList.Count, 0);
        services.PlayReports.StatUserPlay(currentGame, onprogress.dataList.Count, false);
    }

    /// <summary>Writes the progress document now and moves the artwork to the front of the player's played lists.</summary>
    private void SaveProgressAndLists()
    {
        if (currentGame is null) return;
        WriteProgressNow();
        try
        {
            GlobalData.OnProgressSaved(currentGame);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"game: the played lists could not be updated for artwork {currentGame.itemID}", e);
        }
    }
}
