/*
 * Checks how GameLauncher.Prepare turns an artwork id into a playable record, installing the
 * package from a library folder when needed. GlobalData is static state, so the constructor points
 * it at a fresh temporary folder and Dispose clears it again. LibraryWith builds a small library
 * on disk with a package and its index, which the tests hand to Prepare.
 */
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Storage;
using EboPaint.Game;

namespace EboPaint.Tests.Game;

public class GameLauncherTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and sees no
    /// files from another.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("ebo-launch-").FullName;

    public GameLauncherTests()
    {
        // Cleared first so that nothing cached by an earlier test survives; the paths must be set
        // before InitGlobalData runs on them.
        GlobalData.Clear();
        GlobalData.Initialize(AppPaths.Resolve(Path.Combine(root, "data")), new DeploymentSettings());
        GlobalData.InitGlobalData();
    }

    [Fact]
    public void A_built_in_artwork_is_installed_into_the_data_folder_with_its_library_record()
    {
        string library = LibraryWith(TestArtworks.Trio, "Three squares");

        var game = GameLauncher.Prepare(TestArtworks.Trio.ItemID, library);

        Assert.Equal("Three squares", game.title);
        // Compares the exact type, so a record of a derived class would fail here.
        Assert.Equal(typeof(GameData), game.GetType());
        foreach (var name in new[] { GameData.GetRawUrl(game.itemID), GameData.GetRegionUrl(game.itemID), GameData.GetMeshUrl(game.itemID) })
            Assert.True(File.Exists(GlobalData.PathOf(name)), name);
    }

    [Fact]
    public void The_players_own_record_and_progress_picture_are_kept()
    {
        string library = LibraryWith(TestArtworks.Trio, "Three squares");
        var played = new GameData { itemID = TestArtworks.Trio.ItemID, title = "Three squares", isFinished = true };
        GlobalData.CacheArt(played);
        // Three arbitrary bytes are enough, because the test compares the file's content and never
        // decodes it as a picture.
        File.WriteAllBytes(GlobalData.PathOf(GameData.GetThumbUrl(played.itemID)), [1, 2, 3]);

        var game = GameLauncher.Prepare(played.itemID, library);

        Assert.True(game.isFinished);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(GlobalData.PathOf(GameData.GetThumbUrl(played.itemID))));
    }

    [Fact]
    public void An_artwork_that_is_nowhere_gets_a_bare_record_for_the_games_load_failure_to_report()
    {
        // With no library and nothing in the data folder, Prepare must still return a record with
        // the id rather than throw.
        var game = GameLauncher.Prepare(424242, null);

        Assert.Equal(424242, game.itemID);
        Assert.False(File.Exists(GlobalData.PathOf(GameData.GetRawUrl(424242))));
    }

    private string LibraryWith(TestArtwork artwork, string title)
    {
        string library = Path.Combine(root, "library");
        string folder = PackageFiles.Directory(library, artwork.ItemID);
        Directory.CreateDirectory(folder);
        // GetFiles does not descend into subfolders, so the package has to lie flat in the
        // artwork's folder.
        foreach (var file in Directory.GetFiles(artwork.Folder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
        LibraryIndexFile.Write(library, new LibraryIndex
        {
            dataList = [new LibraryIndexEntry { itemID = artwork.ItemID, title = title, categoryID = 1, category = "Shapes", width = 2048, height = 1024 }],
        });
        return library;
    }

    public void Dispose()
    {
        GlobalData.Clear();
        // A file still held open must not fail a test that has passed, so a leftover temporary
        // folder is tolerated.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
