using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Storage;
using EboPaint.State;

namespace EboPaint.CrashWriter;

/// <summary>
/// What the crash tests save and recognise. Lists: generation g completes artwork g (finished list, played
/// records, played IDs) and stores a Library list of <see cref="Categories"/> categories of generation g, on
/// top of <see cref="SeedArts"/> artworks played earlier. Preferences: generation g stores g as the hint count,
/// the gift date and the rate-prompt index, beside a large value every write carries along.
/// Every text holds characters outside ASCII, so a write that loses them is caught too.
/// </summary>
public static class StateGeneration
{
    public const string Lists = "lists";
    public const string Preferences = "preferences";
    public static readonly string[] Modes = [Lists, Preferences];

    public const int SeedArts = 3_000;
    public const int Categories = 400;
    public const string PaddingKey = "crash_padding";
    public static readonly string Padding = string.Concat(Enumerable.Repeat("Caf\u00e9 cr\u00e8me ", 6_000));

    /// <summary>Binds the app's stores to <paramref name="dataFolder"/>; the result saves one generation.</summary>
    public static Action<int> Open(string mode, string dataFolder)
    {
        var paths = AppPaths.Resolve(dataFolder);
        GlobalData.Initialize(paths, new DeploymentSettings());
        if (mode == Preferences)
        {
            GlobalGameState.Load(PreferenceStore.Open(paths));
            return SavePreferences;
        }
        GlobalData.InitGlobalData();
        return SaveLists;
    }

    public static GameData Art(int id) => new() { itemID = id, title = ArtTitle(id), totalPieces = 40, finishedPieces = 40 };

    public static string ArtTitle(int id) => $"\u00c9t\u00e9 n\u00b0{id} \u2014 caf\u00e9";

    public static CategoryList CategoryGeneration(int generation)
    {
        var list = CategoryList.Create();
        for (int i = 0; i < Categories; i++)
            list.dataList.Add(new Category { categoryID = generation, title = CategoryTitle(generation, i), target = 1401, columns = 2 });
        return list;
    }

    public static string CategoryTitle(int generation, int i) => $"Cat\u00e9gorie {generation}.{i}";

    public static string GiftText(int generation) => $"{generation} \u00e9";

    private static void SaveLists(int generation)
    {
        GlobalData.OnArtCompleted(Art(generation));
        GlobalData.categoryList = CategoryGeneration(generation);
        GlobalData.SaveLocalCategoryList();
    }

    private static void SavePreferences(int generation)
    {
        GlobalGameState.SetHintAmount(generation);
        GlobalGameState.SetDailyReward(GiftText(generation));
        GlobalGameState.SetRateUsIndex(generation);
    }
}
