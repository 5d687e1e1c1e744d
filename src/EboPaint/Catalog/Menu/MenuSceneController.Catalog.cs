/*
 * Brings artworks from the server, or from stored lists when offline, into the catalog and the
 * grid. Answers arrive in OnRequestDone and failures in OnNetworkError; the key tells the kind of
 * request, and for page requests the tag is the category id. TakePage stores a page in GlobalData
 * and, if its category is selected, shows it a frame later. The catalog reload is a chain of
 * configuration, categories and months, where each good answer sends the next request.
 * _firstPagesUnderWay and requestMore guard against asking for the same page twice.
 */
using System.Collections;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Routines;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Catalog.Menu;

public sealed partial class MenuSceneController
{
    public const string UpdateMessage = "There is new version...\nPlease update to latest version for better experience";
    public const string UpdateAction = "UPDATE";

    /// <summary>
    /// An id enters in RequestFirstPage and must leave on every outcome, whether a page, an
    /// unreadable answer or a network error. One left behind would make later opens of that
    /// category wait for an answer that isn't coming.
    /// </summary>
    private readonly HashSet<int> _firstPagesUnderWay = new();

    /// <summary>First pages asked for and not yet answered, by category id.</summary>
    public IReadOnlyCollection<int> FirstPagesUnderWay => _firstPagesUnderWay;

    // Showing a category.

    /// <summary>Shows a category: its stored list, or its first page fetched when it has none or it is three hours old.</summary>
    private void OpenCategory(Category category)
    {
        var entry = GlobalData.SearchGameDataInCategory(category);
        if (category.local)
        {
            // Local categories are never requested, so an empty one goes straight to the grid and
            // its own empty message.
            FillGrid(entry.gameDatas, -1);
            return;
        }
        if (entry.gameDatas.Count > 0 && GlobalData.IsCategoryStale(category.categoryID))
        {
            // Clearing the stored list makes the count test below request a first page. Without it
            // TakePage, which appends, would add the fresh page after the old items.
            entry.gameDatas.Clear();
            LogInfo($"category {category.categoryID} is three hours old; fetched again");
        }
        // An empty list counts as not loaded, so a category whose page came back empty is
        // requested again each time it is opened.
        if (entry.gameDatas.Count == 0) RequestFirstPage(category);
        else FillGrid(entry.gameDatas, -1);
    }

    /// <summary>Shows a category's stored list scrolled to an item (coming back), fetching it when it holds nothing.</summary>
    private void ShowEntry(Category category, int visibleIndex)
    {
        var entry = GlobalData.SearchGameDataInCategory(category);
        if (entry.gameDatas.Count == 0 && !category.local) RequestFirstPage(category);
        else FillGrid(entry.gameDatas, visibleIndex);
    }

    /// <summary>
    /// Replaces what the grid shows and settles the loading and empty displays. An index of -1 is
    /// passed when there is no item to scroll back to.
    /// </summary>
    private void FillGrid(List<GameData> games, int visibleIndex)
    {
        // The grid gets its own list because TakePage appends later pages to the stored one and
        // AsyncShowPage hands the same items to the grid. With one shared list they could appear
        // twice.
        var copy = new List<GameData>(games);
        PrepareGrid(copy, visibleIndex);
        ui.ShowLoading(false);
        ui.ShowEmpty(copy.Count > 0 ? null : selectedCategory?.local == true ? MenuSceneObjects.EmptyMyArts : MenuSceneObjects.EmptyCategory);
    }

    /// <summary>
    /// Shows the loading state and sends the request only if none is pending for this category.
    /// When one is, its answer will fill the grid, provided the category is still selected then.
    /// </summary>
    private void RequestFirstPage(Category category)
    {
        ui.ShowEmpty(null);
        if (!_firstPagesUnderWay.Add(category.categoryID))
        {
            ui.ShowLoading(true);
            return;
        }
        // Comes before the request, which can report failure at once when there is no
        // configuration; the failure routine then hides the indicator afterwards.
        ui.ShowLoading(true);
        RequestRemoteGameData(category, null);
    }

    // Page requests.

    /// <summary>
    /// Asks for a page of a category: a month's artworks on the Daily tab, the stored article list offline, the one
    /// page of Trending and Rewind, else the category's first page or the page after <paramref name="lastItem"/>.
    /// </summary>
    public void RequestRemoteGameData(Category category, GameData? lastItem)
    {
        // Being online without a configuration takes the same path as a network error, so the
        // pending mark is cleared and the player is told. The online branches below rely on this
        // check when they use gameConfig.
        if (GlobalData.gameConfig is not { } config && GlobalGameState.ONLINE_MODE)
        {
            OnNetworkError(lastItem is null ? REQUEST_NEW_ARTICLE : REQUEST_MORE_ARTICLE, category.categoryID, ErrorMessage.ERROR_LOAD_GAME_DATA);
            return;
        }
        // Tested before the category's target because a month has its own request code and key.
        // The month comes in one answer, so lastItem plays no part.
        if (GlobalData.selectedMenuIndex == GlobalData.BOTTOM_MENU_DAILY_INDEX && GlobalGameState.ONLINE_MODE)
        {
            var daily = ServerUtil.GetParameters(GlobalData.gameConfig!.RQDailyArticle);
            category.FetchParameters(daily);
            WebUtil.SendWebRequest(ServerUtil.GetRQ(), daily, REQUEST_DAILY_ARTICLE, category.categoryID, this);
            return;
        }
        // Offline the stored list is read whole and lastItem is ignored.
        if (!GlobalGameState.ONLINE_MODE)
        {
            StartRoutine(AsyncReadStoredArticles(category));
            return;
        }
        int code = category.target switch
        {
            Category.TARGET_TRENDING => GlobalData.gameConfig!.RQTrendingArticle,
            Category.TARGET_REWIND => GlobalData.gameConfig!.RQRewindArticle,
            _ => GlobalData.gameConfig!.RQArticle,
        };
        // Trending and Rewind have a single page, so there is nothing to ask for after their last
        // item.
        if (lastItem is not null && category.target is Category.TARGET_TRENDING or Category.TARGET_REWIND) return;
        var parameters = ServerUtil.GetParameters(code);
        category.FetchParameters(parameters);
        lastItem?.FetchNextParameters(parameters);
        WebUtil.SendWebRequest(ServerUtil.GetRQ(), parameters, lastItem is null ? REQUEST_NEW_ARTICLE : REQUEST_MORE_ARTICLE, category.categoryID, this);
    }

    /// <summary>
    /// Waits for the file read without holding up frames, then feeds the result to TakePage as if
    /// it were a first page from the server.
    /// </summary>
    private IEnumerator AsyncReadStoredArticles(Category category)
    {
        var read = GlobalData.LoadLocalArticleList(GlobalData.PathOf(category.GetArticleFile()));
        yield return new WaitUntil(() => read.IsCompleted);
        // The scene may have been left during the wait, and its UI must not be touched then.
        if (IsDestroyed) yield break;
        if (!read.IsCompletedSuccessfully)
        {
            LogInfo($"the stored list of category {category.categoryID} could not be read: {read.Exception?.GetBaseException().Message}");
            // An unreadable list is treated as an empty one, so the pending mark is cleared and
            // the empty message replaces the loading indicator.
            TakePage(REQUEST_NEW_ARTICLE, category.categoryID, GameDataList.Create());
            yield break;
        }
        TakePage(REQUEST_NEW_ARTICLE, category.categoryID, read.Result);
    }

    // Answers.

    public void OnRequestDone(int key, int tag, byte[] resultBuffer)
    {
        if (IsDestroyed || stopAllAsyncAction) return;
        var config = GlobalData.gameConfig;
        if (key is REQUEST_NEW_ARTICLE or REQUEST_MORE_ARTICLE or REQUEST_DAILY_ARTICLE)
        {
            // An answer that doesn't parse stores nothing and leaves the category's cache stamp
            // alone. The loading indicator is hidden only if this category is the one on screen.
            if (Json.ParseAsciiOrNull<GameDataList>(resultBuffer) is not { } list)
            {
                LogInfo($"the answer of page request {key} for category {tag} is no artwork list");
                _firstPagesUnderWay.Remove(tag);
                if (selectedCategory?.categoryID == tag) ui.ShowLoading(false);
                return;
            }
            TakePage(key, tag, list);
        }
        else if (config is not null && IsPackageCode(config, key)) OnPackageFileDone(key, tag, resultBuffer);
        else if (key is REQUEST_CATEGORY_KEY or REQUEST_DAILY_KEY or REQUEST_AUTHENTIC_DEVICE) OnReloadAnswer(key, resultBuffer);
        else if (config is not null && key == config.RQTopPage) OnPagesAnswer(resultBuffer);
    }

    /// <summary>
    /// Sorts failures by what the player was waiting for. Library pages give a toast, reload steps
    /// give an error dialog with a retry, and promoted pages are retried later without a message.
    /// The rest, month pages and package files included, also close the loading popup.
    /// </summary>
    public void OnNetworkError(int key, int tag, string message)
    {
        if (IsDestroyed || stopAllAsyncAction) return;
        var config = GlobalData.gameConfig;
        if (key is REQUEST_NEW_ARTICLE or REQUEST_MORE_ARTICLE)
        {
            _firstPagesUnderWay.Remove(tag);
            StartRoutine(AsyncLoadFailed(closePopup: false, tag));
        }
        else if (key is REQUEST_CATEGORY_KEY or REQUEST_DAILY_KEY or REQUEST_AUTHENTIC_DEVICE) StartRoutine(AsyncReloadFailed());
        else if (config is not null && key == config.RQTopPage) RetryPagesLater();
        else
        {
            if (key == REQUEST_DAILY_ARTICLE) _firstPagesUnderWay.Remove(tag);
            if (config is not null && IsPackageCode(config, key)) OnPackageFileFailed(key, tag);
            StartRoutine(AsyncLoadFailed(closePopup: true, tag));
        }
    }

    private IEnumerator AsyncLoadFailed(bool closePopup, int categoryID)
    {
        yield return null;
        if (closePopup)
        {
            CloseLoadingPopup();
            _multiplayer.OnPlayStartFailed();
        }
        // If the player has moved to another category, the indicator may belong to that one's
        // request, so it is left alone.
        if (selectedCategory?.categoryID == categoryID) ui.ShowLoading(false);
        OnActionSheetCancel();
        GlobalPopupController.ShowToastDialog(ErrorMessage.ERROR_LOAD_GAME_DATA, ToastSeconds);
        SoundManager.PlayActionFailed();
    }

    /// <summary>A page of a category: marked, added to the catalog and, when the category is shown, to the grid.</summary>
    private void TakePage(int key, int categoryID, GameDataList list)
    {
        // Only first pages and month pages are marked as pending; a further page must not clear a
        // mark it didn't set.
        if (key != REQUEST_MORE_ARTICLE) _firstPagesUnderWay.Remove(categoryID);
        var games = list.dataList.Where(g => g is not null).ToList();
        // In the current month, artworks for days still to come are dropped: on the 12th, day 12
        // stays and day 13 goes. Month categories use the month number as their id, which is what
        // the comparison relies on.
        if (key == REQUEST_DAILY_ARTICLE && categoryID == DeviceClock.MonthNumber(DeviceClock.Today))
            games.RemoveAll(g => g.dailyDay > DeviceClock.Today.Day);
        foreach (var game in games) MarkFromDisk(game);
        GlobalData.SearchGameDataInCategory(categoryID).gameDatas.AddRange(games);
        // The cache's age runs from the first page; loading further pages doesn't make old ones
        // count as fresh.
        if (key != REQUEST_MORE_ARTICLE) GlobalData.StampCategoryCache(categoryID);
        // The page is already stored by now, so a category the player has left shows it at the
        // next visit without another request.
        if (selectedCategory?.categoryID != categoryID) return;
        StartRoutine(AsyncShowPage(key, categoryID, games));
    }

    /// <summary>
    /// Shows the page a frame after it was stored and checks the selection again, since the player
    /// can switch category in between.
    /// </summary>
    private IEnumerator AsyncShowPage(int key, int categoryID, List<GameData> games)
    {
        yield return null;
        if (selectedCategory?.categoryID != categoryID) yield break;
        if (key == REQUEST_MORE_ARTICLE)
        {
            grid.PrepareAppendListGameData(games);
            // Cleared once the new items are in the grid, which lets RequestNextPageIfAtEnd ask
            // for the page after them.
            requestMore = false;
            yield break;
        }
        FillGrid(games, -1);
    }

    /// <summary>Sets the artwork's finished and downloaded flags from the player's list and the data folder.</summary>
    public static void MarkFromDisk(GameData game)
    {
        // Without a list of finished artworks the comparison with true yields false, so nothing is
        // marked finished.
        game.isFinished = GlobalData.arrayFinishedArt?.dataList.Contains(game.itemID) == true;
        game.downloaded = IsDownloaded(game);
    }

    /// <summary>
    /// An artwork counts as downloaded only when its raw, region and mesh files all exist; a
    /// partial download gives false.
    /// </summary>
    public static bool IsDownloaded(GameData game) =>
        File.Exists(GlobalData.PathOf(game.GetRawUrl())) && File.Exists(GlobalData.PathOf(game.GetRegionUrl()))
        && File.Exists(GlobalData.PathOf(game.GetMeshUrl()));

    /// <summary>
    /// These codes come from the configuration and are known only at run time, so they are compared
    /// here instead of in a constant pattern like the other keys.
    /// </summary>
    private static bool IsPackageCode(GameConfig config, int key) =>
        key == config.RQArticleRaw || key == config.RQArticleRegion || key == config.RQArticleMesh;

    // Next pages.

    /// <summary>At the end of a Library list (online), asks for the page after its last artwork.</summary>
    private void RequestNextPageIfAtEnd()
    {
        // requestMore lets one further page be pending at a time, however often this is called
        // while the list's end is in view.
        if (selectedCategory is not { } category || requestMore || !GlobalGameState.ONLINE_MODE) return;
        if (category.target is Category.TARGET_MPLAYER or Category.TARGET_TRENDING or Category.TARGET_REWIND) return;
        if (GlobalData.selectedMenuIndex != GlobalData.BOTTOM_MENU_LIBRARY_INDEX || category.local) return;
        var entry = GlobalData.SearchGameDataInCategory(category).gameDatas;
        // The index counts from 0: with 20 stored artworks, a last visible index of 18 returns and
        // 19 goes on. An empty list has no last item to continue from.
        if (entry.Count == 0 || grid.GetLastVisibleIndex() + 1 < entry.Count) return;
        requestMore = true;
        RequestRemoteGameData(category, entry[^1]);
    }

    // The catalog reload of a new day.

    private void ReloadCatalog()
    {
        // The comparison covers both a missing popup controller instance and one that shows no
        // full-screen popup; a popup already up is kept.
        if (GlobalPopupController.keepInstance?.IsFullScreenPopupShown != true)
            GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, null);
        Send(ServerUtil.RQ_AUTHENTIC_DEVICE, REQUEST_AUTHENTIC_DEVICE);
    }

    /// <summary>
    /// Reload requests belong to no category, hence the tag of -1. OnReloadAnswer goes by the key
    /// alone.
    /// </summary>
    private void Send(int action, int key) => WebUtil.SendWebRequest(ServerUtil.GetRQ(), ServerUtil.GetParameters(action), key, -1, this);

    /// <summary>
    /// Runs one step of the reload chain. An answer that can't be read ends the chain with the
    /// retry dialog, while the results of earlier steps stay in GlobalData.
    /// </summary>
    private void OnReloadAnswer(int key, byte[] body)
    {
        switch (key)
        {
            case REQUEST_AUTHENTIC_DEVICE:
                if (ContentAnswers.Config(body) is not { } config)
                {
                    StartRoutine(AsyncReloadFailed());
                    return;
                }
                GlobalData.gameConfig = config;
                // A version that is too old stops the chain here: no categories are requested, and
                // the dialog's button leads to the store page.
                if (ContentAnswers.IsTooOld(config))
                {
                    GlobalPopupController.CloseFullScreenPopupAndShowError(OpenStorePage, UpdateMessage, UpdateAction);
                    return;
                }
                Send(config.RQCategory, REQUEST_CATEGORY_KEY);
                break;
            case REQUEST_CATEGORY_KEY:
                if (ContentAnswers.Categories(body) is not { } categories)
                {
                    StartRoutine(AsyncReloadFailed());
                    return;
                }
                GlobalData.categoryList = categories;
                GlobalData.UpdateCategoryList();
                GlobalData.SaveLocalCategoryList();
                // The configuration was stored by the first step, which must have succeeded for
                // this answer to exist.
                Send(GlobalData.gameConfig!.RQDaily, REQUEST_DAILY_KEY);
                break;
            case REQUEST_DAILY_KEY:
                if (ContentAnswers.Categories(body) is not { } months)
                {
                    StartRoutine(AsyncReloadFailed());
                    return;
                }
                // Trimmed before it is published, so readers of dailyList don't see more months
                // than the menu's limit.
                GlobalData.TrimMonthList(months, GlobalData.MENU_MONTH_LIMIT);
                GlobalData.dailyList = months;
                StartRoutine(AsyncMainStart());
                break;
        }
    }

    private IEnumerator AsyncReloadFailed()
    {
        yield return null;
        // The loading popup gives way to an error dialog whose action is OnRetryReloadGame.
        GlobalPopupController.CloseFullScreenPopupAndShowError(OnRetryReloadGame, null, null);
    }

    /// <summary>The retry of a failed reload: the catalog is reset and the chain starts again from the configuration.</summary>
    public void OnRetryReloadGame()
    {
        SoundManager.PlayButtonClicked();
        GlobalPopupController.CloseErrorDialog();
        GlobalData.ResetGameState();
        // Starts at the configuration even if only the months failed, because each step is sent by
        // the answer before it.
        ReloadCatalog();
    }

    private void OpenStorePage()
    {
        SoundManager.PlayButtonClicked();
        // The comparison also covers a missing Host; either way the failure is only logged.
        if (Host?.Platform.OpenUrl(Constant.STORE_PAGE_URL) != true) LogInfo($"the store page {Constant.STORE_PAGE_URL} could not be opened");
    }
}
