/*
 * Switches the menu between its three bottom tabs and between the categories inside a tab. A tab
 * tap passes the checks in OnTabClicked, then AsyncSwitchTab empties the screen, loads the tab's
 * categories into the bar and waits for it before showing the selected one. OnSelectedCategory
 * does the same for a category change, without reloading the bar. Both end in either the session
 * list or OpenCategory, depending on the category's target. The selection is held in this class
 * and in GlobalData, so the two have to be updated together.
 */
using System.Collections;
using System.Globalization;
using EboPaint.Data;
using EboPaint.Engine.Routines;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Catalog.Menu;

public sealed partial class MenuSceneController
{
    public const string LibrarySubtitle = "Pick an artwork and start colouring";
    public const string DailySubtitle = "A new artwork every day of the month";
    public const string MyArtsSubtitle = "Everything you have coloured";

    public void OnLibraryClicked() => OnTabClicked(GlobalData.BOTTOM_MENU_LIBRARY_INDEX);

    public void OnDailyClicked() => OnTabClicked(GlobalData.BOTTOM_MENU_DAILY_INDEX);

    public void OnMyArtsClicked() => OnTabClicked(GlobalData.BOTTOM_MENU_MYARTS_INDEX);

    /// <summary>Hooks the tab items up to the tabs.</summary>
    private void BindTabs()
    {
        ui.bottomMenu.mnuLibrary.SetOnClickDelegate(OnLibraryClicked);
        ui.bottomMenu.mnuDaily.SetOnClickDelegate(OnDailyClicked);
        ui.bottomMenu.mnuMyArts.SetOnClickDelegate(OnMyArtsClicked);
    }

    /// <summary>
    /// Refuses a tap before the menu has started, while a card is lifted, or on the tab already
    /// shown; otherwise the title changes at once and the content follows a frame later.
    /// </summary>
    private void OnTabClicked(int tab)
    {
        if (!IsStarted || suspendClickAction || GlobalData.selectedMenuIndex == tab)
        {
            // A refused tap still re-marks the current tab, so the items keep showing the real
            // selection.
            MarkTab(GlobalData.selectedMenuIndex);
            return;
        }
        if (tab == GlobalData.BOTTOM_MENU_DAILY_INDEX && !GlobalGameState.ONLINE_MODE)
        {
            SoundManager.PlayActionFailed();
            GlobalPopupController.ShowToastDialog(ErrorMessage.Error_DAILY_NOT_WORK_OFFLINE, ToastSeconds);
            // selectedMenuIndex has not changed yet, so only the Daily item needs its mark taken
            // off.
            ui.bottomMenu.mnuDaily.SetSelected(false);
            return;
        }
        SoundManager.PlayButtonClicked();
        ShowTabTitle(tab);
        StartRoutine(AsyncSwitchTab(tab));
    }

    private IEnumerator AsyncSwitchTab(int tab)
    {
        yield return null;
        // Must come before the index is overwritten, as it looks up the tab being left.
        ui.bottomMenu.Item(GlobalData.selectedMenuIndex).SetSelected(false);
        GlobalData.selectedMenuIndex = tab;
        MarkTab(tab);
        grid.Clear();
        selectedCategory = null;
        // No category has index -1, so a pick from the new tab isn't mistaken for the one already
        // open in the old tab.
        selectedCategoryIndex = -1;
        requestMore = false;
        ui.ShowEmpty(null);
        ui.ShowLoading(false);
        _multiplayer.HideSessions();
        bar.CleanAndLoadCategoryUI(TabList(tab));
        SlideHeaderBack();
        // The index and category read below come from the bar, which has to finish loading the new
        // list first.
        yield return new WaitUntil(bar.Ready);
        // Another tab may have been chosen during the wait; its own routine fills the screen, and
        // this one must not open a category over it.
        if (GlobalData.selectedMenuIndex != tab) yield break;
        selectedCategoryIndex = bar.GetSelectedIndex();
        selectedCategory = bar.GetSelectedCategory();
        GlobalData.selectedCategoryIndex = selectedCategoryIndex;
        // A tab with no selected category, such as one whose list is empty, ends with the empty
        // notice.
        if (selectedCategory is not { } category)
        {
            ui.ShowEmpty(MenuSceneObjects.EmptyCategory);
            yield break;
        }
        if (tab == GlobalData.BOTTOM_MENU_DAILY_INDEX) ShowMonthTitle(category);
        LogInfo($"shows tab {tab}, category \"{category.title}\"");
        if (category.target == Category.TARGET_MPLAYER) _multiplayer.ShowSessions(category);
        else OpenCategory(category);
    }

    public void OnSelectedCategory(int itemIndex, Category category)
    {
        SoundManager.PlayButtonClicked();
        // Picking the open category again, by index or by reference, must not clear and reload the
        // grid; a null category or negative index is ignored too.
        if (category is null || itemIndex < 0 || itemIndex == selectedCategoryIndex || ReferenceEquals(category, selectedCategory)) return;
        selectedCategory = category;
        selectedCategoryIndex = itemIndex;
        GlobalData.selectedCategoryIndex = itemIndex;
        requestMore = false;
        grid.Clear();
        ui.ShowEmpty(null);
        ui.ShowLoading(false);
        SlideHeaderBack();
        if (GlobalData.selectedMenuIndex == GlobalData.BOTTOM_MENU_DAILY_INDEX) ShowMonthTitle(category);
        LogInfo($"shows tab {GlobalData.selectedMenuIndex}, category \"{category.title}\"");
        if (category.target == Category.TARGET_MPLAYER)
        {
            _multiplayer.ShowSessions(category);
            return;
        }
        // Needed when coming from the multiplayer category, whose session list would otherwise
        // stay over the ordinary cards.
        _multiplayer.HideSessions();
        OpenCategory(category);
    }

    /// <summary>The category list of a tab: 0 Library, 1 the months, 2 My Arts.</summary>
    private static IReadOnlyList<Category> TabList(int tab) => (tab switch
    {
        GlobalData.BOTTOM_MENU_LIBRARY_INDEX => GlobalData.categoryList,
        GlobalData.BOTTOM_MENU_DAILY_INDEX => GlobalData.dailyList,
        _ => GlobalData.myartCategoryList,
    })?.dataList ?? new List<Category>();

    private void MarkTab(int tab)
    {
        // Sets all three items, so at most one is marked whatever was marked before.
        for (int i = 0; i < 3; i++) ui.bottomMenu.Item(i).SetSelected(i == tab);
    }

    private void ShowTabTitle(int tab)
    {
        switch (tab)
        {
            case GlobalData.BOTTOM_MENU_DAILY_INDEX:
                ui.panelHeader.ShowTitle(MenuTabBar.DailyText, DailySubtitle, IconKind.Calendar);
                break;
            case GlobalData.BOTTOM_MENU_MYARTS_INDEX:
                ui.panelHeader.ShowTitle(MenuTabBar.MyArtsText, MyArtsSubtitle, IconKind.Brush);
                break;
            // The Library title also serves any index other than the two above.
            default:
                ui.panelHeader.ShowTitle(MenuTabBar.LibraryText, LibrarySubtitle, IconKind.Grid);
                break;
        }
    }

    /// <summary>On the Daily tab the header shows the month category's target (the year).</summary>
    private void ShowMonthTitle(Category category) =>
        ui.panelHeader.lbHeader.Text = category.target.ToString(CultureInfo.InvariantCulture);
}
