/*
 * Backs GlobalData's static properties with plain fields, so replacing the one instance resets
 * them together; GlobalData.Clear does so and carries over only the folder.
 */
using EboPaint.Data;

namespace EboPaint.Catalog;

/// <summary>What <see cref="GlobalData"/> holds: one store per process, or per test isolation scope.</summary>
internal sealed class GlobalDataState
{
    /// <summary>
    /// Null until set or first read, when GlobalData.DataFolder stores the default folder here.
    /// </summary>
    public string? dataFolder;
    public CategoryList? categoryList;
    public CategoryList? dailyList;
    public CategoryList? myartCategoryList;
    public GameConfig? gameConfig;
    public List<GameDataInCategory> dataInCategories = new();
    public Dictionary<int, CategoryCache> categoryCache = new();
    public GameDataList? userArts;
    public IntDataList? userArtsInt;
    public IntDataList? arrayFinishedArt;
    /// <summary>
    /// ResetGameState puts the three indices back to -1.
    /// </summary>
    public int selectedMenuIndex = -1;
    public int selectedCategoryIndex = -1;
    public int selectedGameItemIndex = -1;
    public GameData? selectedGameData;
    public bool requestReplay;
    public string? dayOpenGame;
}
