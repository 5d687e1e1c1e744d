using EboPaint.Catalog;
using EboPaint.CrashWriter;
using EboPaint.Data;
using EboPaint.Engine.Storage;
using EboPaint.Foundation.Isolation;
using EboPaint.State;
using EboPaint.Testing;
using Xunit.Abstractions;

namespace EboPaint.Tests.State;

/// <summary>
/// Kills (SIGKILL) a child process at random moments while it saves the player's lists and the Library list
/// through the catalog store, or the player state through the preference store, and checks that every file
/// always holds one whole generation: the one before the kill or a newer one, never nothing or a broken file.
/// </summary>
public class PlayerStateCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 8;

    private readonly IsolationScope _isolation = IsolationScope.Begin();
    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-crash-").FullName;

    public void Dispose()
    {
        GlobalData.Clear();
        Constant.ResetDeployment();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        _isolation.Dispose();
    }

    [Theory]
    [InlineData(StateGeneration.Lists)]
    [InlineData(StateGeneration.Preferences)]
    public async Task Killed_saves_leave_the_old_or_the_new_state(string mode)
    {
        Seed(mode);
        Dictionary<string, int> current = ReadWhole(mode, "seed");
        int interrupted = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            int first = (kill + 1) * 100_000;
            int done;
            using (var child = CrashWriterProcess.Start("EboPaint.CrashWriter.dll", mode, _folder, first.ToString()))
            {
                // Some kills land before the child's first save ends, most in the middle of a later one.
                await child.KillAfterAsync(kill % 3);
                done = child.Finished;
            }

            if (Directory.EnumerateFiles(_folder, ".*.tmp").Any()) interrupted++;
            var found = ReadWhole(mode, $"kill {kill}");
            foreach (var (file, generation) in found)
            {
                Assert.True(generation == current[file] || generation >= first && generation <= first + done,
                    $"kill {kill}: {file} holds generation {generation}, expected {current[file]} or {first}..{first + done}");
                if (done > 0) Assert.True(generation >= first + done - 1, $"kill {kill}: {file} lost the saved generation {first + done - 1}");
            }
            current = found;
        }

        output.WriteLine($"{mode}: {Kills} kills, {interrupted} in the middle of a write");
        AssertNextStartIsClean(mode);
    }

    /// <summary>
    /// Three writers save the same lists at once, as two instances of the app on one folder would, and are
    /// killed at random moments. Each writer's lists overwrite the others' (the last rename wins), but every
    /// list always opens and always holds the player's whole history; none is ever set aside as unreadable.
    /// </summary>
    [Fact]
    public async Task Concurrent_writers_killed_at_random_never_lose_a_list()
    {
        const int Rounds = 20, Writers = 3;
        Seed(StateGeneration.Lists);
        var random = new Random(12);
        for (int round = 0; round < Rounds; round++)
        {
            var children = Enumerable.Range(0, Writers)
                .Select(w => CrashWriterProcess.Start("EboPaint.CrashWriter.dll", StateGeneration.Lists, _folder, ((round * Writers + w + 1) * 100_000).ToString()))
                .ToList();
            try
            {
                await Task.WhenAll(children.Select(child => child.KillAfterAsync(3 + random.Next(10))));
            }
            finally
            {
                children.ForEach(child => child.Dispose());
            }

            foreach (string name in new[] { DataFiles.UserArts, DataFiles.UserArtsID, DataFiles.FinishedArts })
                Assert.True(HoldsTheWholeHistory(name), $"round {round}: {name} lost the player's history");
            Assert.NotNull(CategoryGeneration(ZipUtil.TryReadDocument<CategoryList>(Path.Combine(_folder, GlobalData.CATEGORY_FILE), Constant.Password, out _)));
            Assert.Empty(Directory.EnumerateFiles(_folder, "*" + SealedLists.BadFileSuffix));
        }
        AssertNextStartIsClean(StateGeneration.Lists);
    }

    // The list opens, ends with every seeded artwork in order and repeats none (artworks of any writer in front).
    private bool HoldsTheWholeHistory(string name)
    {
        string path = Path.Combine(_folder, name);
        List<int>? ids = name == DataFiles.UserArts
            ? ZipUtil.TryReadDocument<GameDataList>(path, Constant.LocalPassword, out _) is { } records && records.dataList.All(g => g.title == StateGeneration.ArtTitle(g.itemID))
                ? records.dataList.Select(g => g.itemID).ToList()
                : null
            : ZipUtil.TryReadDocument<IntDataList>(path, Constant.LocalPassword, out _)?.dataList;
        if (ids is null || ids.Count < StateGeneration.SeedArts || ids.Distinct().Count() != ids.Count) return false;
        return ids[^StateGeneration.SeedArts..].SequenceEqual(Enumerable.Range(1, StateGeneration.SeedArts).Reverse());
    }

    private void Seed(string mode)
    {
        var paths = AppPaths.Resolve(_folder);
        GlobalData.Initialize(paths, new DeploymentSettings());
        if (mode == StateGeneration.Preferences)
        {
            var store = PreferenceStore.Open(paths);
            store.SetString(StateGeneration.PaddingKey, StateGeneration.Padding);
            GlobalGameState.Load(store);
            GlobalGameState.SetHintAmount(0);
            GlobalGameState.SetDailyReward(StateGeneration.GiftText(0));
            GlobalGameState.SetRateUsIndex(0);
            return;
        }
        var ids = Enumerable.Range(1, StateGeneration.SeedArts).Reverse().ToList();
        WriteSealed(DataFiles.UserArts, Constant.LocalPassword, new GameDataList { dataList = ids.Select(StateGeneration.Art).ToList() });
        WriteSealed(DataFiles.UserArtsID, Constant.LocalPassword, new IntDataList { dataList = ids });
        WriteSealed(DataFiles.FinishedArts, Constant.LocalPassword, new IntDataList { dataList = ids });
        WriteSealed(GlobalData.CATEGORY_FILE, Constant.Password, StateGeneration.CategoryGeneration(0));
    }

    private void WriteSealed<T>(string name, string password, T document) =>
        ZipUtil.WriteZipFile(Path.Combine(_folder, name), password, Constant.Raw, Json.ToJson(document));

    /// <summary>The generation each file holds; fails when one is missing or not a whole generation.</summary>
    private Dictionary<string, int> ReadWhole(string mode, string moment)
    {
        var generations = mode == StateGeneration.Lists ? ReadLists() : ReadPreferences();
        foreach (var (file, generation) in generations)
            if (generation is null) throw new Xunit.Sdk.XunitException($"{moment}: {file} is missing or not a whole document");
        return generations.ToDictionary(p => p.Key, p => p.Value!.Value);
    }

    private Dictionary<string, int?> ReadLists()
    {
        T? Read<T>(string name, string password) where T : class =>
            ZipUtil.TryReadDocument<T>(Path.Combine(_folder, name), password, out _);

        var records = Read<GameDataList>(DataFiles.UserArts, Constant.LocalPassword);
        bool titlesWhole = records is not null && records.dataList.All(g => g.title == StateGeneration.ArtTitle(g.itemID));
        var categories = Read<CategoryList>(GlobalData.CATEGORY_FILE, Constant.Password);
        return new()
        {
            [DataFiles.UserArts] = titlesWhole ? PlayedGeneration(records!.dataList.Select(g => g.itemID).ToList()) : null,
            [DataFiles.UserArtsID] = PlayedGeneration(Read<IntDataList>(DataFiles.UserArtsID, Constant.LocalPassword)?.dataList),
            [DataFiles.FinishedArts] = PlayedGeneration(Read<IntDataList>(DataFiles.FinishedArts, Constant.LocalPassword)?.dataList),
            [GlobalData.CATEGORY_FILE] = CategoryGeneration(categories),
        };
    }

    // A played list is the seed with the artworks of later generations in front, newest first.
    private static int? PlayedGeneration(List<int>? ids)
    {
        if (ids is null || ids.Count < StateGeneration.SeedArts) return null;
        for (int i = 1; i < ids.Count; i++)
            if (ids[i] >= ids[i - 1]) return null;
        if (ids[^1] != 1 || ids[^StateGeneration.SeedArts] != StateGeneration.SeedArts) return null;
        return ids.Count > StateGeneration.SeedArts ? ids[0] : 0;
    }

    private static int? CategoryGeneration(CategoryList? list)
    {
        if (list is null || list.dataList.Count != StateGeneration.Categories) return null;
        int generation = list.dataList[0].categoryID;
        for (int i = 0; i < list.dataList.Count; i++)
        {
            var category = list.dataList[i];
            if (category.categoryID != generation || category.title != StateGeneration.CategoryTitle(generation, i)) return null;
        }
        return generation;
    }

    private Dictionary<string, int?> ReadPreferences()
    {
        string path = Path.Combine(_folder, PreferenceStore.FileName);
        if (!File.Exists(path)) return new() { [PreferenceStore.FileName] = null };
        var store = new PreferenceStore(path);
        if (store.RecoveredFromCorruptFile || store.GetString(StateGeneration.PaddingKey) != StateGeneration.Padding)
            return new() { [PreferenceStore.FileName] = null };

        string gift = store.GetString(GlobalGameState.PREF_GAIN_DAILY_REWARD);
        string[] parts = gift.Split(' ');
        int? giftGeneration = parts.Length == 2 && int.TryParse(parts[0], out int g) && gift == StateGeneration.GiftText(g) ? g : null;
        return new()
        {
            [GlobalGameState.SETTINGS_HINT_AMOUNT] = store.GetInt(GlobalGameState.SETTINGS_HINT_AMOUNT, -1),
            [GlobalGameState.PREF_GAIN_DAILY_REWARD] = giftGeneration,
            [GlobalGameState.PREF_RATEUSE_INDEX] = store.GetInt(GlobalGameState.PREF_RATEUSE_INDEX, -1),
        };
    }

    // The next start sweeps what the kills left behind and finds the played records and IDs in step.
    private void AssertNextStartIsClean(string mode)
    {
        GlobalData.Clear();
        GlobalData.Initialize(AppPaths.Resolve(_folder), new DeploymentSettings());
        Assert.Empty(Directory.EnumerateFiles(_folder, ".*.tmp"));
        if (mode != StateGeneration.Lists) return;
        GlobalData.InitGlobalData();
        Assert.Equal(GlobalData.userArts!.dataList.Select(g => g.itemID), GlobalData.userArtsInt!.dataList);
        Assert.True(GlobalData.userArts.dataList.Count > StateGeneration.SeedArts);
    }
}
