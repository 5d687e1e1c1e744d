using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Core;
using EboPaint.Engine.Storage;
using EboPaint.Foundation.Files;
using EboPaint.Foundation.Isolation;

namespace EboPaint.Catalog;

/// <summary>
/// The catalog store: server configuration, the three tabs' category lists, the in-memory catalog, the
/// player's played and finished lists (kept on disk as sealed archives), and the hand-over from the menu
/// to the game. Process-wide and static; it survives every scene change.
/// </summary>
public static partial class GlobalData
{
    public const int BOTTOM_MENU_LIBRARY_INDEX = 0;
    public const int BOTTOM_MENU_DAILY_INDEX = 1;
    public const int BOTTOM_MENU_MYARTS_INDEX = 2;

    /// <summary>File name of the stored Library category list.</summary>
    public const string CATEGORY_FILE = DataFiles.Categories;

    /// <summary>Month lists keep at most this many months when the menu reloads them.</summary>
    public const int MENU_MONTH_LIMIT = 24;

    /// <summary>Month lists keep at most this many months in the start-up flow and its background refresh.</summary>
    public const int STARTUP_MONTH_LIMIT = 12;

    // What a static field would hold, kept behind the properties so that a test's isolation scope can give
    // it a fresh store of its own (see IsolationScope).
    private static readonly Isolated<GlobalDataState> State = new(() => new GlobalDataState());

    /// <summary>
    /// The persistent data folder holding the catalog's files, bound by <see cref="Initialize"/>; until then the
    /// desktop's default data folder, so a forgotten start-up step never puts the player's lists somewhere else.
    /// </summary>
    public static string DataFolder
    {
        get => State.Value.dataFolder ??= AppPaths.Resolve(null).DataDir;
        set => State.Value.dataFolder = value;
    }

    public static CategoryList? categoryList { get => State.Value.categoryList; set => State.Value.categoryList = value; }
    public static CategoryList? dailyList { get => State.Value.dailyList; set => State.Value.dailyList = value; }
    public static CategoryList? myartCategoryList { get => State.Value.myartCategoryList; set => State.Value.myartCategoryList = value; }
    public static GameConfig? gameConfig { get => State.Value.gameConfig; set => State.Value.gameConfig = value; }
    public static List<GameDataInCategory> dataInCategories { get => State.Value.dataInCategories; set => State.Value.dataInCategories = value; }
    public static Dictionary<int, CategoryCache> categoryCache { get => State.Value.categoryCache; set => State.Value.categoryCache = value; }
    public static GameDataList? userArts { get => State.Value.userArts; set => State.Value.userArts = value; }
    public static IntDataList? userArtsInt { get => State.Value.userArtsInt; set => State.Value.userArtsInt = value; }
    public static IntDataList? arrayFinishedArt { get => State.Value.arrayFinishedArt; set => State.Value.arrayFinishedArt = value; }
    public static int selectedMenuIndex { get => State.Value.selectedMenuIndex; set => State.Value.selectedMenuIndex = value; }
    public static int selectedCategoryIndex { get => State.Value.selectedCategoryIndex; set => State.Value.selectedCategoryIndex = value; }
    public static int selectedGameItemIndex { get => State.Value.selectedGameItemIndex; set => State.Value.selectedGameItemIndex = value; }
    public static GameData? selectedGameData { get => State.Value.selectedGameData; set => State.Value.selectedGameData = value; }
    public static bool requestReplay { get => State.Value.requestReplay; set => State.Value.requestReplay = value; }
    public static string? dayOpenGame { get => State.Value.dayOpenGame; set => State.Value.dayOpenGame = value; }

    /// <summary>
    /// Binds the store to the app's data folder and applies the deployment's archive passwords. Call it once at
    /// start-up, before anything reads or writes the folder's files, then <see cref="InitGlobalData"/> from the
    /// start-up flow:
    /// <code>
    /// var paths = AppPaths.Resolve(options.DataDir);
    /// var deployment = DeploymentSettingsFile.Load(paths.File(DeploymentSettingsFile.FileName), out var messages);
    /// GlobalData.Initialize(paths, deployment);
    /// GlobalGameState.Load(PreferenceStore.Open(paths));
    /// </code>
    /// Temporary files that an interrupted write left in the folder are removed here; the files they were
    /// replacing still hold their previous content.
    /// </summary>
    /// <exception cref="ArgumentException">A deployment setting breaks its rule (the message names the field, never a password).</exception>
    public static void Initialize(AppPaths paths, DeploymentSettings deployment)
    {
        ArgumentNullException.ThrowIfNull(paths);
        Constant.Configure(deployment);
        DataFolder = paths.DataDir;
        int removed = AtomicFile.CleanUpTemporaryFiles(paths.DataDir);
        if (removed > 0) EngineLog.Warn($"Catalog: removed {removed} temporary file(s) left by an interrupted write.");
    }

    /// <summary>Full path of a file in the data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>
    /// Builds the My Arts tab, loads the player's lists (an unreadable list counts as missing), clears
    /// "new" marks older than today and stamps <see cref="dayOpenGame"/>. Returns the empty string.
    /// </summary>
    public static string InitGlobalData()
    {
        myartCategoryList = new CategoryList
        {
            dataList =
            {
                Category.CreateLocalCategory(Category.CATEGORY_ALL_ARTS, "All Arts"),
                Category.CreateLocalCategory(Category.CATEGORY_FINISHED, "Finished"),
                Category.CreateLocalCategory(Category.CATEGORY_ON_PROGRESS, "On Progress"),
            },
        };

        arrayFinishedArt = SealedLists.Read<IntDataList>(PathOf(DataFiles.FinishedArts), Constant.LocalPassword) ?? IntDataList.Create();

        userArts = SealedLists.Read<GameDataList>(PathOf(DataFiles.UserArts), Constant.LocalPassword);
        if (userArts is not null)
        {
            // A hand-edited or foreign list may hold nulls; they stand for no artwork.
            userArts.dataList.RemoveAll(g => g is null);
            if (ClearStaleNewMarks(userArts, TodayNumber()))
                SealedLists.Write(PathOf(DataFiles.UserArts), Constant.LocalPassword, userArts);
        }
        else
        {
            userArts = GameDataList.Create();
        }

        userArtsInt = SealedLists.Read<IntDataList>(PathOf(DataFiles.UserArtsID), Constant.LocalPassword) ?? IntDataList.Create();
        AlignPlayedIds();
        dayOpenGame = TodayText();
        return string.Empty;
    }

    /// <summary>
    /// Today's number for "new" marks: the local date as yyMMdd. The local date itself is used, not its
    /// midnight converted to universal time, which east of UTC would still be yesterday.
    /// </summary>
    public static int TodayNumber() => DeviceClock.DayNumber(DeviceClock.Today);

    /// <summary>Today's local date as "yyyy-MM-dd".</summary>
    public static string TodayText() => DeviceClock.Format(DeviceClock.Today, Constant.DayFormat);

    /// <summary>
    /// Makes <see cref="userArtsInt"/> the IDs of <see cref="userArts"/>, position by position. The two files are
    /// written one after the other, so a crash between the writes (or a lost "played_arts") leaves them out of
    /// step, and the catalog's updates remove entries by position. The records are the ones the player sees,
    /// so their order wins; the next save writes both files again.
    /// </summary>
    private static void AlignPlayedIds()
    {
        var records = userArts!.dataList;
        if (userArtsInt!.dataList.SequenceEqual(records.Select(g => g.itemID))) return;
        EngineLog.Warn($"Catalog: {DataFiles.UserArtsID} does not match {DataFiles.UserArts}; the IDs are taken from the records.");
        userArtsInt = new IntDataList { dataList = records.Select(g => g.itemID).ToList() };
    }

    private static bool ClearStaleNewMarks(GameDataList list, int today)
    {
        bool changed = false;
        foreach (var game in list.dataList)
        {
            if (!game.isNew || game.timeNew >= today) continue;
            game.isNew = false;
            changed = true;
        }
        return changed;
    }

    /// <summary>Offline start: the stored Library list; true when it holds at least one category.</summary>
    public static bool InitLocalGlobalData()
    {
        categoryList = LoadLocalCategoryList();
        return categoryList is { dataList.Count: > 0 };
    }

    /// <summary>The stored Library list, or null when missing or unreadable.</summary>
    public static CategoryList? LoadLocalCategoryList() =>
        SealedLists.Read<CategoryList>(PathOf(CATEGORY_FILE), Constant.Password);

    /// <summary>Stores the Library list when it holds at least one category.</summary>
    public static void SaveLocalCategoryList()
    {
        if (categoryList is { dataList.Count: > 0 })
            SealedLists.Write(PathOf(CATEGORY_FILE), Constant.Password, categoryList);
    }

    /// <summary>Clears the catalog and the server lists; My Arts, the player's lists and the selected artwork stay.</summary>
    public static void ResetGameState()
    {
        dataInCategories.Clear();
        categoryCache.Clear();
        categoryList?.dataList.Clear();
        dailyList?.dataList.Clear();
        selectedMenuIndex = -1;
        selectedCategoryIndex = -1;
        selectedGameItemIndex = -1;
        requestReplay = false;
    }

    /// <summary>
    /// The day-change check of the menu's start: when today's local date differs from
    /// <see cref="dayOpenGame"/>, resets the catalog, stamps the new date and returns true (reload everything).
    /// </summary>
    public static bool CheckNewDay()
    {
        string today = TodayText();
        if (today == dayOpenGame) return false;
        ResetGameState();
        dayOpenGame = today;
        return true;
    }

    /// <summary>Back to the initial values of a fresh process (tools and tests).</summary>
    public static void Clear()
    {
        string? folder = State.Value.dataFolder;
        State.Value = new GlobalDataState { dataFolder = folder };
    }
}
