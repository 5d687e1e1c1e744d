using System.Collections;
using EboPaint.Data;
using EboPaint.Engine.Routines;
using EboPaint.Foundation.Files;
using EboPaint.Net;
using EboPaint.State.Popups;
using EboPaint.State.Settings;
using EboPaint.State.Sound;

namespace EboPaint.Catalog.Menu;

public sealed partial class MenuSceneController
{
    public const string GameSceneName = Game.GameScene.SceneName;
    public const string DownloadSceneName = Download.DownloadScene.SceneName;

    private readonly object syncKey = new();
    private readonly Dictionary<int, string> _pendingFiles = new();
    private int _playItemID;

    /// <summary>Package files of the artwork to play still on their way.</summary>
    public int requestTask
    {
        get
        {
            lock (syncKey) return _pendingFiles.Count;
        }
    }

    /// <summary>The scene the menu is leaving for, once it has started to leave.</summary>
    public string? LeavingFor { get; private set; }

    /// <summary>
    /// The play start: the lifted copy and its information go, and each of the artwork's three package files missing from the data
    /// folder is asked for; when the last has been written (or none was missing) the game opens.
    /// </summary>
    public void HandlePlayItem()
    {
        selectedCard?.Show();
        cloneSelectedCard?.Destroy();
        cloneSelectedCard = null;
        selectedCard = null;
        ui.pnlCardInfo.SetActive(false);
        if (GlobalData.selectedGameData is not { } game)
        {
            StartRoutine(AsyncLoadFailed(closePopup: true, -1));
            return;
        }
        _playItemID = game.itemID;
        var codes = GlobalData.gameConfig;
        var missing = new List<(int Code, string File)>();
        if (!File.Exists(GlobalData.PathOf(game.GetRawUrl()))) missing.Add((codes?.RQArticleRaw ?? 0, game.GetRawUrl()));
        if (!File.Exists(GlobalData.PathOf(game.GetRegionUrl()))) missing.Add((codes?.RQArticleRegion ?? 0, game.GetRegionUrl()));
        if (!File.Exists(GlobalData.PathOf(game.GetMeshUrl()))) missing.Add((codes?.RQArticleMesh ?? 0, game.GetMeshUrl()));
        if (missing.Count > 0 && codes is null)
        {
            // Offline, with no service to ask: the artwork cannot be played.
            StartRoutine(AsyncLoadFailed(closePopup: true, -1));
            return;
        }
        lock (syncKey)
        {
            _pendingFiles.Clear();
            foreach (var (code, file) in missing) _pendingFiles[code] = file;
        }
        if (missing.Count == 0)
        {
            OpenGame();
            return;
        }
        foreach (var (code, _) in missing)
        {
            var parameters = ServerUtil.GetStaticParameters(code);
            game.FetchParameters(parameters);
            WebUtil.SendWebRequest(ServerUtil.GetRQ(), parameters, code, game.itemID, this);
        }
    }

    private void OnPackageFileDone(int key, int tag, byte[] body)
    {
        string? file;
        lock (syncKey)
        {
            if (tag != _playItemID || !_pendingFiles.TryGetValue(key, out file)) return;
        }
        string path = GlobalData.PathOf(file);
        Task.Run(() => AtomicFile.WriteAllBytes(path, body)).ContinueWith(write => Host?.MainThread.Post(() =>
        {
            if (IsDestroyed || stopAllAsyncAction) return;
            if (!write.IsCompletedSuccessfully)
            {
                LogInfo($"{file} could not be written: {write.Exception?.GetBaseException().Message}");
                OnPackageFileFailed(key, tag);
                StartRoutine(AsyncLoadFailed(closePopup: true, -1));
                return;
            }
            bool last;
            lock (syncKey)
            {
                if (tag != _playItemID || !_pendingFiles.Remove(key)) return;
                last = _pendingFiles.Count == 0;
            }
            if (last) OpenGame();
        }), TaskScheduler.Default);
    }

    /// <summary>A file of the play start failed: the start is over, and answers still on their way are dropped.</summary>
    private void OnPackageFileFailed(int key, int tag)
    {
        lock (syncKey)
        {
            if (tag != _playItemID) return;
            _pendingFiles.Clear();
            _playItemID = 0;
        }
    }

    private void OpenGame()
    {
        if (GlobalData.selectedGameData is { } game) game.downloaded = true;
        Leave(GameSceneName);
    }

    public void OnButtonDownloadClicked()
    {
        if (LeavingFor is not null || suspendClickAction) return;
        SoundManager.PlayButtonClicked();
        GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, () => Leave(DownloadSceneName));
    }

    public void OnButtonSettingsClicked()
    {
        SoundManager.PlayButtonClicked();
        SettingsController.Open();
    }

    public void OnButtonCloseSettingsClicked()
    {
        SoundManager.PlayButtonClicked();
        SettingsController.Close();
    }

    /// <summary>Clears the grid and the pager, waits until their views are gone and the memory reclaimed, then loads <paramref name="scene"/>.</summary>
    private void Leave(string scene)
    {
        if (LeavingFor is not null) return;
        LeavingFor = scene;
        LogInfo($"leaves for {scene}{(scene == GameSceneName ? $" on artwork {GlobalData.selectedGameData?.itemID}" : "")}");
        StartRoutine(AsyncLeave(scene));
    }

    private IEnumerator AsyncLeave(string scene)
    {
        yield return null;
        grid.Clear();
        ui.snapPagerController.Clean();
        yield return null;
        GC.Collect();
        yield return new WaitUntil(grid.IsAllCleanTaskCompleted);
        Host?.Scenes.Load(scene);
    }
}
