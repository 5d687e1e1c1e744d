/*
 * Fetches pages of artworks for a category and downloads the marked artworks one at a time.
 * Requests carry a key for their kind and a tag for the category or artwork, and the answers come
 * back to OnRequestDone or OnNetworkError, which route them by key. In a batch, StartDownload asks
 * for the missing files, TakeFile stores them and counts _totalTask down, and AsyncComplete moves
 * on to the next artwork or ends the batch. The fields _batchRunning, currentDownloadIndex and
 * _currentFailed carry the batch's state between these steps.
 */
using System.Collections;
using System.Globalization;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Engine.Tweens;
using EboPaint.Foundation.Files;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Catalog.Download;

public sealed partial class DownloadArticleController
{
    // Pages.

    /// <summary>Asks for a category's first page, or the page after <paramref name="lastItem"/>.</summary>
    public void RequestRemoteGameData(Category category, GameData? lastItem)
    {
        if (GlobalData.gameConfig is not { } config) return;
        var parameters = ServerUtil.GetParameters(config.RQArticle);
        category.FetchParameters(parameters);
        lastItem?.FetchNextParameters(parameters);
        // The category's ID travels as the tag, so TakePage can file the answer correctly even if
        // another category has been picked since.
        WebUtil.SendWebRequest(ServerUtil.GetRQ(), parameters, lastItem is null ? REQUEST_NEW_ARTICLE : REQUEST_MORE_ARTICLE, category.categoryID, this);
    }

    public void OnRequestDone(int key, int tag, byte[] resultBuffer)
    {
        if (IsDestroyed) return;
        switch (key)
        {
            case REQUEST_NEW_ARTICLE:
            case REQUEST_MORE_ARTICLE:
                TakePage(key, tag, resultBuffer);
                break;
            case REQUEST_DOWNLOAD_ARTICLE_RAW:
            case REQUEST_DOWNLOAD_ARTICLE_REGION:
            case REQUEST_DOWNLOAD_ARTICLE_MESH:
                TakeFile(key, tag, resultBuffer);
                break;
        }
    }

    public void OnNetworkError(int key, int tag, string message)
    {
        if (IsDestroyed) return;
        // A failed page is left alone: a failed next page keeps requestMore, so the list is not extended further.
        if (key is REQUEST_DOWNLOAD_ARTICLE_RAW or REQUEST_DOWNLOAD_ARTICLE_REGION or REQUEST_DOWNLOAD_ARTICLE_MESH) FailFile(tag);
    }

    /// <summary>
    /// Stores the page under the category it was asked for, and shows it only while that category
    /// is still picked. A body that cannot be parsed is logged and leaves the lists unchanged.
    /// </summary>
    private void TakePage(int key, int categoryID, byte[] body)
    {
        if (Json.ParseAsciiOrNull<GameDataList>(body) is not { } list)
        {
            LogInfo($"the answer of page request {key} for category {categoryID} is no artwork list");
            return;
        }
        var games = list.dataList.Where(g => g is not null).ToList();
        foreach (var game in games)
        {
            game.isFinished = GlobalData.arrayFinishedArt?.dataList.Contains(game.itemID) == true;
            RefreshFlags(game);
        }
        GlobalData.SearchGameDataInCategory(categoryID).gameDatas.AddRange(games);
        if (pickCategory?.categoryID != categoryID) return;
        StartRoutine(AsyncShowPage(key, categoryID, games));
    }

    private IEnumerator AsyncShowPage(int key, int categoryID, List<GameData> games)
    {
        yield return null;
        // The pick can change during the yield, so it is checked again before the grid is touched.
        if (pickCategory?.categoryID != categoryID) yield break;
        if (key == REQUEST_NEW_ARTICLE) grid.PrepareListGameData(games, ui.TopPadding);
        else
        {
            grid.PrepareAppendListGameData(games);
            requestMore = false;
        }
    }

    // The batch.

    /// <summary>Starts downloading the marked artworks that are not yet downloaded, one after the other.</summary>
    public void OnButtonDownloadClicked()
    {
        // A second start would clear the list that currentDownloadIndex points into while answers
        // are still due.
        if (_batchRunning) return;
        _arrayDownloadItem.Clear();
        requestCancelDownload = false;
        lock (syncKey) _totalTask = 0;
        if (pickCategory is { } category)
            _arrayDownloadItem.AddRange(GlobalData.SearchGameDataInCategory(category).gameDatas.Where(g => g.isSelected && !g.downloaded));
        if (_arrayDownloadItem.Count == 0)
        {
            SoundManager.PlayActionFailed();
            GlobalPopupController.ShowToastDialog(ErrorMessage.Error_NO_ITEM_DOWNLOAD, ToastSeconds);
            return;
        }
        SoundManager.PlayButtonClicked();
        _batchRunning = true;
        ui.pnlDownloadBlockTouch.SetActive(true);
        ui.lbProgress.Text = Progress(0, _arrayDownloadItem.Count);
        _barTween?.Kill();
        ui.pnlProgress.SizeDelta = ui.pnlProgress.SizeDelta with { X = DEFAULT_MIN_PROGRESS_SIZE };
        currentDownloadIndex = 0;
        // The first download starts when the panel's slide ends, or at once when there is no host
        // to run the slide.
        SlidePanel(DownloadSceneObjects.PanelShownY, () => StartDownload(_arrayDownloadItem[0]));
        // Runs alongside the downloads. The category cannot be null here, since only a picked
        // category can have filled the batch list.
        StartRoutine(AsyncSaveCategoryArticle(pickCategory!));
    }

    /// <summary>
    /// Only asks for the stop: requests already sent are not withdrawn. The artwork under way runs
    /// to its end, where AsyncComplete sees the flag and ends the batch; until then _batchRunning
    /// stays set and blocks a new one.
    /// </summary>
    public void OnButtonCancelDownloadClicked()
    {
        SoundManager.PlayButtonClicked();
        requestCancelDownload = true;
        ui.pnlDownloadBlockTouch.SetActive(false);
        SlidePanel(DownloadSceneObjects.PanelHiddenY, null);
    }

    /// <summary>Asks for each of the artwork's package files missing from the data folder; with none missing it completes at once.</summary>
    private void StartDownload(GameData game)
    {
        _currentFailed = false;
        var missing = new List<(int Key, int Code)>();
        var config = GlobalData.gameConfig;
        if (!File.Exists(GlobalData.PathOf(game.GetRawUrl()))) missing.Add((REQUEST_DOWNLOAD_ARTICLE_RAW, config?.RQArticleRaw ?? 0));
        if (!File.Exists(GlobalData.PathOf(game.GetRegionUrl()))) missing.Add((REQUEST_DOWNLOAD_ARTICLE_REGION, config?.RQArticleRegion ?? 0));
        if (!File.Exists(GlobalData.PathOf(game.GetMeshUrl()))) missing.Add((REQUEST_DOWNLOAD_ARTICLE_MESH, config?.RQArticleMesh ?? 0));
        if (missing.Count == 0)
        {
            StartRoutine(AsyncComplete(game));
            return;
        }
        // Checked only now because an artwork whose files are all present needs no config. The
        // fallback codes of 0 above are never sent, as this exit comes first.
        if (config is null)
        {
            FailFile(game.itemID);
            return;
        }
        // The full count is added before the first request goes out, so an early answer cannot
        // bring it to zero while other files are still to be asked for.
        lock (syncKey) _totalTask += missing.Count;
        foreach (var (key, code) in missing)
        {
            var parameters = ServerUtil.GetParameters(code);
            game.FetchParameters(parameters);
            WebUtil.SendWebRequest(ServerUtil.GetRQ(), parameters, key, game.itemID, this);
        }
    }

    /// <summary>
    /// Writes the file on a background task, then returns to the main thread to update the batch
    /// and the UI. Files for an artwork outside the batch list are dropped.
    /// </summary>
    private void TakeFile(int key, int itemID, byte[] body)
    {
        var game = _arrayDownloadItem.FirstOrDefault(g => g.itemID == itemID);
        if (game is null) return;
        string name = key switch
        {
            REQUEST_DOWNLOAD_ARTICLE_RAW => game.GetRawUrl(),
            REQUEST_DOWNLOAD_ARTICLE_REGION => game.GetRegionUrl(),
            _ => game.GetMeshUrl(),
        };
        string path = GlobalData.PathOf(name);
        Task.Run(() => AtomicFile.WriteAllBytes(path, body)).ContinueWith(write => Host?.MainThread.Post(() =>
        {
            if (IsDestroyed) return;
            if (!write.IsCompletedSuccessfully)
            {
                LogInfo($"{name} could not be written: {write.Exception?.GetBaseException().Message}");
                FailFile(itemID);
                return;
            }
            bool last;
            lock (syncKey)
            {
                // With two files missing, the first write takes the count from 2 to 1 and the
                // second to 0, which makes it the last.
                _totalTask = Math.Max(0, _totalTask - 1);
                last = _totalTask == 0;
            }
            // The artwork must also be the current one, so a late file of another cannot complete
            // it.
            if (last && !_currentFailed && CurrentGame()?.itemID == itemID) StartRoutine(AsyncComplete(game));
        }), TaskScheduler.Default);
    }

    /// <summary>A file of the current artwork failed: the batch stops; what was written stays for the next batch.</summary>
    private void FailFile(int itemID)
    {
        // Several files of one artwork can fail; the flag lets only the first start AsyncFailed,
        // so one message shows and the batch ends once.
        if (!_batchRunning || CurrentGame()?.itemID != itemID || _currentFailed) return;
        _currentFailed = true;
        StartRoutine(AsyncFailed());
    }

    private IEnumerator AsyncFailed()
    {
        yield return null;
        SoundManager.PlayActionFailed();
        GlobalPopupController.ShowToastDialog(ErrorMessage.Error_DOWNLOAD_ITEM, ToastSeconds);
        EndBatch();
    }

    private IEnumerator AsyncComplete(GameData game)
    {
        yield return null;
        int n = _arrayDownloadItem.Count;
        ui.lbProgress.Text = Progress(currentDownloadIndex + 1, n);
        float full = ui.pnlProgressBg.Width;
        // The first of 4 artworks on a track 400 wide gives 400 * 1 / 4 = 100, raised to the
        // minimum if that is larger.
        float width = MathF.Max(full * (currentDownloadIndex + 1) / n, DEFAULT_MIN_PROGRESS_SIZE);
        AnimateBar(width);
        // Set before the cancel check, so an artwork that finishes after a cancel still counts as
        // downloaded and gets its mark.
        game.downloaded = true;
        grid.SearchCellByKey(game.itemID)?.Refresh();
        if (requestCancelDownload)
        {
            GlobalPopupController.ShowToastDialog(ErrorMessage.Error_DOWNLOAD_CANCEL, ToastSeconds);
            EndBatch();
            yield break;
        }
        currentDownloadIndex++;
        if (currentDownloadIndex < n)
        {
            StartDownload(_arrayDownloadItem[currentDownloadIndex]);
            yield break;
        }
        SoundManager.PlayActionSuccess();
        GlobalPopupController.ShowToastDialog(InfoMessage.Info_Download_Finished, ToastSeconds);
        EndBatch();
    }

    private void EndBatch()
    {
        _batchRunning = false;
        ui.pnlDownloadBlockTouch.SetActive(false);
        SlidePanel(DownloadSceneObjects.PanelHiddenY, null);
    }

    /// <summary>
    /// Gives null once the index has passed the last artwork, so late answers then match no
    /// artwork.
    /// </summary>
    private GameData? CurrentGame() =>
        currentDownloadIndex >= 0 && currentDownloadIndex < _arrayDownloadItem.Count ? _arrayDownloadItem[currentDownloadIndex] : null;

    /// <summary>
    /// Adds the category's listed artworks to its stored article file ("articles_{0}"), newest first, so the offline
    /// menu can show them; those already held stay as they are.
    /// </summary>
    private IEnumerator AsyncSaveCategoryArticle(Category category)
    {
        string path = GlobalData.PathOf(category.GetArticleFile());
        var read = GlobalData.LoadLocalArticleList(path);
        // Waits for the background read without blocking the main thread.
        yield return new Engine.Routines.WaitUntil(() => read.IsCompleted);
        // A failed read falls back to a newly created list, so storing still goes ahead.
        var stored = read.IsCompletedSuccessfully ? read.Result : GameDataList.Create();
        foreach (var game in GlobalData.SearchGameDataInCategory(category).gameDatas)
            if (stored.SearchGameData(game.itemID) is null) stored.AddNewItem(game);
        stored.SortGameData();
        try
        {
            ZipUtil.AsyncWriteZipFile(path, Constant.Password, Constant.Raw, Json.ToJson(stored));
        }
        catch (ArgumentException e)
        {
            // The error is only logged; the downloads do not depend on this list and carry on.
            LogInfo($"the list of category {category.categoryID} could not be stored: {e.Message}");
        }
    }

    /// <summary>
    /// Stops a slide still running before starting the next, so two tweens never move the panel at
    /// once. Without a host the panel jumps to its place and the follow-up runs immediately.
    /// </summary>
    private void SlidePanel(float y, Action? then)
    {
        _panelSlide?.Kill();
        if (Host is not { } host)
        {
            ui.SetPanelY(y);
            then?.Invoke();
            return;
        }
        _panelSlide = host.Tweens.Float(ui.PanelY, y, SlideSeconds, ui.SetPanelY, Ease.OutCubic).SetOwner(this);
        if (then is not null) _panelSlide.OnComplete(then);
    }

    private void AnimateBar(float width)
    {
        _barTween?.Kill();
        var bar = ui.pnlProgress;
        if (Host is not { } host)
        {
            bar.SizeDelta = bar.SizeDelta with { X = width };
            return;
        }
        // Starts from the bar's present width, so a step that interrupts the previous one
        // continues without a jump.
        _barTween = host.Tweens.Float(bar.SizeDelta.X, width, SlideSeconds, w => bar.SizeDelta = bar.SizeDelta with { X = w }, Ease.OutSine).SetOwner(this);
    }

    public static string Progress(int done, int total) => string.Format(CultureInfo.InvariantCulture, "{0} / {1}", done, total);
}
