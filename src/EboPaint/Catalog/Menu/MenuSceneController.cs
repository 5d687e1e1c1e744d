using System.Collections;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Catalog.Cards;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.Net;
using EboPaint.Services;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Widgets.Collection;

namespace EboPaint.Catalog.Menu;

/// <summary>
/// The menu: three tabs of categories over a grid of artwork cards, the catalog's pages fetched and kept fresh, a
/// header that slides away with the grid, the lift of a tapped card with its information and action sheet, the
/// play start that fetches an artwork's missing package files, and the day's gift, rate prompt and daily goal.
/// Coming back, it shows the tab, category and card the player left from. Its parts are in the partial files:
/// catalog requests and answers, tabs and categories, the header, the card lift, the play start, and the day's checks.
/// </summary>
public sealed partial class MenuSceneController : Node, CollectionViewDelegate, CategoryItemDelegate, ActionSheetDelegate, WebRequestHandler, IMultiplayerMenu
{
    public const int REQUEST_NEW_ARTICLE = 1001;
    public const int REQUEST_MORE_ARTICLE = 1002;
    public const int REQUEST_DAILY_ARTICLE = 1003;
    public const int REQUEST_CATEGORY_KEY = 2001;
    public const int REQUEST_DAILY_KEY = 2002;
    public const int REQUEST_AUTHENTIC_DEVICE = 4001;

    public const int NORMAL_PLAY = 0;
    public const int MPLAYER_OPEN_SESSION = 1;
    public const int MPLAYER_JOIN_SESSION = 2;

    public const float ToastSeconds = 2f;

    /// <summary>Longest the day's panels wait for the services to start before they show anyway.</summary>
    public const float ConsentWaitSeconds = 3f;

    private static readonly Isolated<bool> ShownDailyInfo = new(() => false);
    private static readonly Isolated<bool> StopAll = new(() => false);

    private readonly MenuServices _services;
    private IMultiplayerFlow _multiplayer = null!;

    public MenuSceneController(MenuSceneObjects ui, MenuServices services) : base(nameof(MenuSceneController))
    {
        this.ui = ui;
        _services = services;
    }

    /// <summary>True once the daily-goal dialog was shown since the last catalog reload.</summary>
    public static bool hasShowDailyInfo
    {
        get => ShownDailyInfo.Value;
        set => ShownDailyInfo.Value = value;
    }

    /// <summary>True from the moment the menu is destroyed: late answers are dropped.</summary>
    public static bool stopAllAsyncAction
    {
        get => StopAll.Value;
        set => StopAll.Value = value;
    }

    public MenuSceneObjects ui { get; }

    public Category? selectedCategory { get; private set; }
    public int selectedCategoryIndex { get; private set; } = -1;
    public bool requestMore { get; private set; }
    public bool requestReloadData { get; private set; }
    public bool suspendClickAction { get; private set; }
    public PageItemList pages { get; } = new();

    /// <summary>True once the menu has shown its first category (the main start has run).</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The header's layout values of this visit: online with the promoted pages, or offline without.</summary>
    public int DEFAULT_HEADER_HEIGHT => (int)MathF.Ceiling(ui.Metrics.HeaderHeight);

    public int TOP_PANEL_HIDE_HEIGHT => (int)MathF.Ceiling(ui.Metrics.HideHeight);

    /// <summary>Whether this visit runs online (fixed when the menu starts, as its header's layout is).</summary>
    public bool Online { get; private set; }

    private CollectionViewController grid => ui.collectionViewController;
    private CategoryController bar => ui.categoryController;

    /// <summary>Entering the scene: asks for the promoted pages (online), then one frame later lays out and starts.</summary>
    public void Begin()
    {
        stopAllAsyncAction = false;
        Online = GlobalGameState.ONLINE_MODE;
        _multiplayer = _services.Multiplayer(this);
        Bind();
        if (Online) RequestPages();
        StartRoutine(AsyncEnter());
    }

    protected override void OnDestroy()
    {
        stopAllAsyncAction = true;
    }

    private IEnumerator AsyncEnter()
    {
        yield return null;
        ApplyLayout(force: true);
        SetHeaderRaise(0);
        if (GlobalData.TodayText() == GlobalData.dayOpenGame || !Online)
        {
            // Offline a new day keeps the stored catalog: there is nothing to reload it from.
            GlobalData.dayOpenGame = GlobalData.TodayText();
            requestReloadData = false;
            StartRoutine(AsyncMainStart());
            yield break;
        }
        GlobalData.ResetGameState();
        GlobalData.dayOpenGame = GlobalData.TodayText();
        requestReloadData = true;
        hasShowDailyInfo = false;
        ReloadCatalog();
    }

    private IEnumerator AsyncMainStart()
    {
        yield return null;
        grid.collectionViewDelegate = this;
        bar.categoryItemDelegate = this;
        ui.actionSheetController.actionSheetDelegate = this;
        if (GlobalData.selectedCategoryIndex >= 0) yield return AsyncRestore();
        else yield return AsyncFirstEntry();
        IsStarted = true;
        LogInfo($"shows tab {GlobalData.selectedMenuIndex}, category \"{selectedCategory?.title}\"");
        yield return new WaitSeconds(0.1f);
        yield return AsyncWaitForConsent();
        RunDayStartChecks();
    }

    /// <summary>Back from the game or the download scene: the tab, category and card the player left from.</summary>
    private IEnumerator AsyncRestore()
    {
        int tab = Math.Clamp(GlobalData.selectedMenuIndex, 0, 2);
        GlobalData.selectedMenuIndex = tab;
        MarkTab(tab);
        ShowTabTitle(tab);
        bar.CleanAndLoadCategoryUI(TabList(tab));
        yield return new WaitUntil(bar.Ready);
        yield return bar.SetSelectedIndex(GlobalData.selectedCategoryIndex);
        selectedCategory = GlobalData.GetSelectedCategory();
        selectedCategoryIndex = selectedCategory is null ? -1 : GlobalData.selectedCategoryIndex;
        if (selectedCategory is { } category)
        {
            if (tab == GlobalData.BOTTOM_MENU_DAILY_INDEX) ShowMonthTitle(category);
            if (category.target == Category.TARGET_MPLAYER) _multiplayer.ShowSessions(category);
            else ShowEntry(category, GlobalData.selectedGameItemIndex);
        }
        CloseLoadingPopup();
    }

    /// <summary>The first visit: the Library tab and its first category, fetched.</summary>
    private IEnumerator AsyncFirstEntry()
    {
        GlobalData.selectedMenuIndex = GlobalData.BOTTOM_MENU_LIBRARY_INDEX;
        GlobalData.selectedCategoryIndex = 0;
        MarkTab(GlobalData.BOTTOM_MENU_LIBRARY_INDEX);
        ShowTabTitle(GlobalData.BOTTOM_MENU_LIBRARY_INDEX);
        bar.CleanAndLoadCategoryUI(TabList(GlobalData.BOTTOM_MENU_LIBRARY_INDEX));
        yield return new WaitUntil(bar.Ready);
        selectedCategoryIndex = bar.GetSelectedIndex();
        selectedCategory = bar.GetSelectedCategory();
        if (selectedCategoryIndex >= 0 && selectedCategory is { } category)
        {
            if (category.target == Category.TARGET_MPLAYER) _multiplayer.ShowSessions(category);
            else OpenCategory(category);
        }
        else
        {
            ui.ShowEmpty(MenuSceneObjects.EmptyCategory);
        }
        if (requestReloadData) CloseLoadingPopup();
    }

    private void Bind()
    {
        BindTabs();
        ui.panelHeader.btnSettings.OnClick.AddListener(OnButtonSettingsClicked);
        ui.panelHeader.btnDownload.OnClick.AddListener(OnButtonDownloadClicked);
        ui.pnlCardInfo.btnSearch.OnClick.AddListener(OnButtonSearchInfoClicked);
        ui.pnlCardInfo.btnDelete.OnClick.AddListener(DeleteGameResource);
        ui.pnlDailyReward.btnCloseDailyReward.OnClick.AddListener(OnButtonCloseDailyRewardClicked);
        ui.pnlRateUs.btnCloseRateUsDialog.OnClick.AddListener(OnButtonCloseRateUsClicked);
        ui.pnlRateUs.btnDontAsk.OnClick.AddListener(OnButtonDontAskClicked);
        ui.pnlRateUs.btnRateNow.OnClick.AddListener(OnButtonRateNowClicked);
    }

    /// <summary>
    /// The day's panels wait for the services' start (up to a few seconds), and for as long as the consent form it
    /// may show is open, so the player meets one dialog at a time.
    /// </summary>
    private static IEnumerator AsyncWaitForConsent()
    {
        double waited = 0;
        while (CloudServicesUtil.instance is { servicesInitialized: false } services
               && (services.ShownConsentForm is not null || waited < ConsentWaitSeconds))
        {
            yield return null;
            waited += services.Host?.Clock.UnscaledDelta ?? ConsentWaitSeconds;
        }
    }

    private static void CloseLoadingPopup()
    {
        if (GlobalPopupController.keepInstance?.IsFullScreenPopupShown == true) GlobalPopupController.CloseFullScreenPopup(null);
    }

    // The grid's delegate.

    public ICollectionViewCell CreateCell(UINode parent, ItemPosition itemPosition)
    {
        var card = parent.AddChild(new GameCardDataSource());
        card.BindPosition(itemPosition);
        itemPosition.Place(card);
        return card;
    }

    public Size GetCellPreferedSize(object dataItem) => dataItem is GameData game ? new Size(game.width, game.height) : Size.Empty;

    public void OnBack() { }

    private static void LogInfo(string line) => EngineLog.Info($"menu: {line}");
}
