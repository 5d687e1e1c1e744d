/*
 * Runs the download scene from its first category to the return to the menu. Begin wires the
 * buttons and starts AsyncStart, which picks the first Library category and hands it to
 * ShowCategory; that method fills the grid from the list stored in GlobalData, or calls
 * RequestRemoteGameData when the list is empty or stale. OnScroll asks for more once the last
 * artwork is visible. Taps only set isSelected on the shared GameData objects. The pick is held in
 * pickCategory, pickCategoryIndex and the category's selected flag, which have to change together.
 */
using System.Collections;
using System.Numerics;
using EboPaint.Catalog.Cards;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Files;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;
using EboPaint.Widgets.Collection;

namespace EboPaint.Catalog.Download;

/// <summary>
/// The download scene: the player picks a Library category, marks cards and downloads the marked artworks' package
/// files one artwork after the other, with a progress bar and a cancel button; the category's list is stored for
/// the offline menu meanwhile. Back returns to the menu.
/// </summary>
public sealed partial class DownloadArticleController : Node, CollectionViewDelegate, WebRequestHandler
{
    public const int REQUEST_NEW_ARTICLE = 1001;
    public const int REQUEST_MORE_ARTICLE = 1002;
    public const int REQUEST_DOWNLOAD_ARTICLE_RAW = 2001;
    public const int REQUEST_DOWNLOAD_ARTICLE_REGION = 2002;
    public const int REQUEST_DOWNLOAD_ARTICLE_MESH = 2003;

    public const int DEFAULT_MIN_PROGRESS_SIZE = 64;
    public const float SlideSeconds = 0.3f;
    public const float ToastSeconds = 2f;

    private readonly DownloadSceneObjects ui;
    private readonly List<CategoryPopupItem> _arrayCategory = new();
    private readonly List<GameData> _arrayDownloadItem = new();
    /// <summary>
    /// The totalTask getter holds this lock while it reads _totalTask; code that changes the count
    /// has to hold it too, or the reader may get an old value.
    /// </summary>
    private readonly object syncKey = new();
    private int _totalTask;
    private bool _batchRunning;
    private bool _currentFailed;
    private Tween? _panelSlide;
    private Tween? _barTween;
    private Tween? _arrowTween;

    public DownloadArticleController(DownloadSceneObjects ui) : base(nameof(DownloadArticleController)) => this.ui = ui;

    public Category? pickCategory { get; private set; }
    /// <summary>
    /// Position of pickCategory in the category list and of its row in _arrayCategory, which
    /// BuildDropDown fills in the same order; -1 while nothing is picked.
    /// </summary>
    public int pickCategoryIndex { get; private set; } = -1;
    public bool requestMore { get; private set; }
    public bool requestCancelDownload { get; private set; }
    public int currentDownloadIndex { get; private set; }

    /// <summary>Files of the artwork being fetched that are still on their way.</summary>
    public int totalTask
    {
        get
        {
            lock (syncKey) return _totalTask;
        }
    }

    public IReadOnlyList<GameData> arrayDownloadItem => _arrayDownloadItem;
    public IReadOnlyList<CategoryPopupItem> arrayCategory => _arrayCategory;

    /// <summary>True while a batch runs.</summary>
    public bool IsDownloading => _batchRunning;

    /// <summary>True once the scene has shown its first category.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>
    /// Name of the scene being left for, null until Back is tapped; a value here makes
    /// OnButtonBackClicked ignore further taps.
    /// </summary>
    public string? LeavingFor { get; private set; }

    private CollectionViewController grid => ui.collectionViewController;

    /// <summary>
    /// Call once: a second call would run AsyncStart again and append the drop-down's rows a second
    /// time.
    /// </summary>
    public void Begin()
    {
        ui.btnBack.OnClick.AddListener(OnButtonBackClicked);
        ui.pnlCategory.OnClick.AddListener(OnComboBoxCategoryClicked);
        ui.categoryBlocker.OnClick.AddListener(OnCancelCategoryPopup);
        ui.btnDownload.OnClick.AddListener(OnButtonDownloadClicked);
        ui.btnCancelDownload.OnClick.AddListener(OnButtonCancelDownloadClicked);
        StartRoutine(AsyncStart());
    }

    private IEnumerator AsyncStart()
    {
        yield return new WaitSeconds(0.1f);
        GlobalData.SaveLocalCategoryList();
        var categories = GlobalData.categoryList?.dataList ?? new List<Category>();
        // The delegate has to be set before ShowCategory fills the grid, because cells and their
        // sizes come from CreateCell and GetCellPreferedSize.
        grid.collectionViewDelegate = this;
        if (categories.Count > 0)
        {
            pickCategoryIndex = 0;
            pickCategory = categories[0];
            ui.lbCategoryName.Text = pickCategory.title;
            ShowCategory(pickCategory);
        }
        // Runs after the pick, since it marks pickCategory as selected; with no categories it
        // builds an empty list and the pick stays null.
        BuildDropDown(categories);
        ui.pnlCategoryDetailAnchor.SetActive(false);
        if (!GlobalGameState.ONLINE_MODE) ShowNote(DownloadSceneObjects.OfflineText);
        if (GlobalPopupController.keepInstance?.IsFullScreenPopupShown == true) GlobalPopupController.CloseFullScreenPopup(null);
        IsStarted = true;
    }

    /// <summary>
    /// Stacks the rows downwards from the top, 2 units apart, and gives the content the height they
    /// reach. With three categories the rows start at 0, RowHeight + 2 and 2 * RowHeight + 4, and
    /// the content is 3 * RowHeight + 4 high, as the last row gets no separator.
    /// </summary>
    private void BuildDropDown(List<Category> categories)
    {
        // The Category objects belong to GlobalData and outlive the scene, so a mark from earlier
        // use is cleared before the current pick is marked.
        foreach (var category in categories) category.selected = false;
        if (pickCategory is not null) pickCategory.selected = true;
        var content = ui.listCategory.Content;
        float y = 0;
        for (int i = 0; i < categories.Count; i++)
        {
            var row = content.AddChild(new CategoryPopupItem(categories[i], i));
            row.AnchorMin = Vector2.Zero;
            row.AnchorMax = new Vector2(1, 0);
            row.Pivot = new Vector2(0.5f, 0);
            row.AnchoredPosition = new Vector2(0, y);
            row.SizeDelta = new Vector2(0, CategoryPopupItem.RowHeight);
            var tapped = row;
            row.button.OnClick.AddListener(() => OnCategoryItemClicked(tapped));
            row.RefreshUI();
            _arrayCategory.Add(row);
            y += CategoryPopupItem.RowHeight;
            if (i == categories.Count - 1) break;
            var separator = content.AddChild(new Image($"separator{i}") { Color = Theme.PanelLine, RaycastTarget = false });
            separator.AnchorMin = Vector2.Zero;
            separator.AnchorMax = new Vector2(1, 0);
            separator.Pivot = new Vector2(0.5f, 0);
            separator.AnchoredPosition = new Vector2(0, y);
            separator.SizeDelta = new Vector2(-24, 1.5f);
            y += 2;
        }
        content.SizeDelta = content.SizeDelta with { Y = y };
    }

    // Showing a category.

    private void ShowCategory(Category category)
    {
        var entry = GlobalData.SearchGameDataInCategory(category);
        // Clearing a stale list first lets the next check treat it like one that was never loaded.
        // It empties the list held by GlobalData, not a copy.
        if (entry.gameDatas.Count > 0 && GlobalData.IsCategoryStale(category.categoryID)) entry.gameDatas.Clear();
        if (entry.gameDatas.Count == 0)
        {
            // Null means there is no last artwork to continue after; OnScroll passes the list's
            // last one instead.
            RequestRemoteGameData(category, null);
            return;
        }
        foreach (var game in entry.gameDatas) RefreshFlags(game);
        // The grid gets a list of its own, so clearing the stored one later does not empty it; the
        // GameData objects, and so their marks, stay shared.
        grid.PrepareListGameData(new List<GameData>(entry.gameDatas), ui.TopPadding);
    }

    /// <summary>
    /// GameData objects stay in GlobalData between visits, so an old mark would otherwise show up
    /// as chosen, and the downloaded flag could be out of date.
    /// </summary>
    private static void RefreshFlags(GameData game)
    {
        game.isSelected = false;
        game.downloaded = MenuSceneController.IsDownloaded(game);
    }

    /// <summary>
    /// Null hides the label; any other text, even an empty one, shows it.
    /// </summary>
    private void ShowNote(string? text)
    {
        ui.lbNote.SetActive(text is not null);
        ui.lbNote.Text = text ?? "";
    }

    // The drop-down.

    public void OnComboBoxCategoryClicked()
    {
        SoundManager.PlayButtonClicked();
        TurnArrow(270);
        ui.pnlCategoryDetailAnchor.SetActive(true);
        // Keys are kept from the grid while the list lies over it; OnCancelCategoryPopup has to
        // give them back on each way out.
        grid.acceptsKeys = false;
    }

    /// <summary>
    /// Undoes the opening steps for a tap on the blocker, for Escape and for a tapped row. It plays
    /// no sound, since a row tap has already played one.
    /// </summary>
    public void OnCancelCategoryPopup()
    {
        TurnArrow(90);
        ui.pnlCategoryDetailAnchor.SetActive(false);
        grid.acceptsKeys = true;
    }

    public void OnCategoryItemClicked(CategoryPopupItem row)
    {
        SoundManager.PlayButtonClicked();
        // Tapping the current category only closes the list, so the grid keeps its position and
        // marks.
        if (row.itemIndex == pickCategoryIndex)
        {
            OnCancelCategoryPopup();
            return;
        }
        // The old row is found through pickCategoryIndex, so this has to come before the index is
        // overwritten; the range check covers the initial -1.
        if (pickCategoryIndex >= 0 && pickCategoryIndex < _arrayCategory.Count)
        {
            _arrayCategory[pickCategoryIndex].category.selected = false;
            _arrayCategory[pickCategoryIndex].RefreshUI();
        }
        row.category.selected = true;
        row.RefreshUI();
        pickCategory = row.category;
        pickCategoryIndex = row.itemIndex;
        // The flag belongs to the previous category; left true, it would make OnScroll ignore the
        // new one.
        requestMore = false;
        ui.lbCategoryName.Text = row.category.title;
        OnCancelCategoryPopup();
        StartRoutine(AsyncShowPicked(row.category));
    }

    /// <summary>
    /// Loads the pick after a yield and only if it is still current: when B is picked before A's
    /// routine resumes, A's routine finds pickCategory changed and ends.
    /// </summary>
    private IEnumerator AsyncShowPicked(Category category)
    {
        yield return null;
        if (!ReferenceEquals(category, pickCategory)) yield break;
        // ShowCategory may do no more than send a request, and the previous category's cards would
        // then stay on screen.
        grid.Clear();
        ShowCategory(category);
    }

    /// <summary>
    /// Stops the running turn first, so that two tweens do not write the angle at once, and starts
    /// from the angle reached so far. Without a host there is nothing to run a tween, so the angle
    /// is set directly.
    /// </summary>
    private void TurnArrow(float angle)
    {
        _arrowTween?.Kill();
        var arrow = ui.imgComboCategory;
        if (Host is not { } host)
        {
            arrow.Angle = angle;
            return;
        }
        _arrowTween = host.Tweens.Float(arrow.Angle, angle, 0.1f, a => arrow.Angle = a, Ease.OutSine).SetOwner(this);
    }

    // The grid's delegate.

    public ICollectionViewCell CreateCell(UINode parent, ItemPosition itemPosition)
    {
        var card = parent.AddChild(new DownloadCardDataSource());
        card.BindPosition(itemPosition);
        itemPosition.Place(card);
        return card;
    }

    public Size GetCellPreferedSize(object dataItem) => dataItem is GameData game ? new Size(game.width, game.height) : Size.Empty;

    /// <summary>A tap marks the artwork for the batch, or unmarks it.</summary>
    public void OnItemSelected(int itemIndex, UINode view)
    {
        // Marks are frozen while a batch runs, and a card without an artwork has nothing to mark.
        if (_batchRunning || view is not DownloadCardDataSource card || card.gameData is not { } game) return;
        SoundManager.PlayCardClicked();
        game.isSelected = !game.isSelected;
        card.Refresh();
    }

    public void OnScroll(float delta)
    {
        if (pickCategory is not { } category || requestMore) return;
        var entry = GlobalData.SearchGameDataInCategory(category).gameDatas;
        // With 20 artworks, a last visible index of 18 gives 19 < 20 and returns, while 19 goes on
        // to the request. An empty list has no last artwork to pass, so it stops here too.
        if (entry.Count == 0 || grid.GetLastVisibleIndex() + 1 < entry.Count) return;
        // Set before the request, so that further scroll events do not ask for the same page
        // again.
        requestMore = true;
        RequestRemoteGameData(category, entry[^1]);
    }

    /// <summary>
    /// Lays the screen out on each update, so a resized window needs no event of its own. Escape
    /// acts only while the drop-down is open.
    /// </summary>
    protected override void Update()
    {
        ui.LayOut(ui.canvas.Size);
        if (Host?.Input.IsKeyPressed(Engine.Input.Key.Escape) == true && ui.pnlCategoryDetailAnchor.ActiveSelf) OnCancelCategoryPopup();
    }

    /// <summary>Back to the menu, once the grid's views are gone.</summary>
    public void OnButtonBackClicked()
    {
        if (LeavingFor is not null) return;
        SoundManager.PlayButtonClicked();
        LeavingFor = MenuScene.SceneName;
        GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, () => StartRoutine(AsyncLeave()));
    }

    /// <summary>
    /// The order matters: the cards are cleared, a yield passes before the collection so that
    /// dropped views can be reclaimed, and the menu loads only once the grid reports its clean-up
    /// complete.
    /// </summary>
    private IEnumerator AsyncLeave()
    {
        grid.Clear();
        yield return null;
        GC.Collect();
        yield return new WaitUntil(grid.IsAllCleanTaskCompleted);
        Host?.Scenes.Load(MenuScene.SceneName);
    }

    private static void LogInfo(string line) => EngineLog.Info($"download: {line}");
}
