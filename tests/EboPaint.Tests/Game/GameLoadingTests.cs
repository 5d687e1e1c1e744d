/*
 * Checks what the game builds from an artwork's files and how it treats stored progress and broken
 * packages. GameFixture.Open hands its callback the artwork's folder before the game loads from
 * it, and the tests use that moment to write progress or damage a file. PiecesOfColour and
 * WriteProgress are shared with other test classes; RewriteMeshes serves the mesh rows of
 * BrokenPackages.
 */
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Rendering;
using EboPaint.Game;

namespace EboPaint.Tests.Game;

public class GameLoadingTests
{
    [Fact]
    public void Loading_builds_every_piece_a_card_per_number_and_selects_the_first_number()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var game = f.Game;

        Assert.Equal(17, game.visualRegions.Count);
        // The list must be in piece order, so that a region's position equals its PieceIndex.
        Assert.Equal(Enumerable.Range(0, 17), game.visualRegions.Select(r => r.PieceIndex));
        Assert.Equal(4, game.visualRegionManagers.Count);
        Assert.Equal(4, f.Cards().Count);
        Assert.Equal(game.visualRegionManagers[0].Number, game.activeColorController?.regionManager?.Number);
        Assert.All(game.visualRegionManagers, m => Assert.Equal(m.PieceCount, m.visualRegions.Count));
        Assert.True(game.updateProgress);
        // The closest zoom is derived from the fit: the maximum size divided by the default scale.
        Assert.Equal(game.maxCameraSize / SampleSVGTest.DEFAULT_MAX_SCALE, game.minCameraSize, 4);
        Assert.False(GlobalPopupControllerShown());
    }

    [Fact]
    public void Progress_on_disk_colours_its_pieces_and_a_finished_number_gets_no_card()
    {
        // Filled inside the callback, because the stored pieces are chosen while the folder is
        // being prepared; the assertions below read it after the load.
        int[] done = [];
        using var f = GameFixture.Open(TestArtworks.Grid, folder =>
        {
            done = PiecesOfColour(TestArtworks.Grid, "#43A047");
            WriteProgress(folder, TestArtworks.Grid.ItemID, done);
        });

        Assert.Equal(3, f.Cards().Count);
        // A number whose pieces are all done at load is dropped from the managers as well, which
        // is why three cards remain of four.
        Assert.DoesNotContain(f.Game.visualRegionManagers, m => m.colorNumber.color == "#43A047");
        foreach (int k in done)
        {
            var region = f.Region(k);
            Assert.True(region.colored);
            Assert.Null(region.textItem);
            // Pieces restored from disk must already have their final colour, without a fill
            // having to play first.
            Assert.Equal(PieceColors.ParseOrBlack(region.texturePiece.color), region.svgItem.MainColor);
        }
    }

    [Fact]
    public void A_replay_ignores_the_stored_progress_without_deleting_it()
    {
        int[] done = [];
        using var f = GameFixture.Open(TestArtworks.Grid, folder =>
        {
            done = PiecesOfColour(TestArtworks.Grid, "#43A047");
            WriteProgress(folder, TestArtworks.Grid.ItemID, done);
        }, replay: true);

        Assert.Equal(4, f.Cards().Count);
        Assert.All(f.Game.visualRegions, r => Assert.False(r.colored));
        // The replay starts blank in memory, but the file keeps its old list until something is
        // saved over it.
        Assert.Equal(done, f.StoredProgress());
    }

    [Fact]
    public void An_artwork_complete_at_load_goes_straight_to_the_finished_view_and_writes_nothing()
    {
        int id = TestArtworks.Trio.ItemID;
        var before = new Dictionary<string, byte[]>();
        using var f = GameFixture.Open(TestArtworks.Trio, folder =>
        {
            // Progress is written before the snapshot is taken, so the bytes compared later are
            // those the game found at load.
            WriteProgress(folder, id, [0, 1, 2]);
            foreach (var name in new[] { GameData.GetOnProgress(id), GameData.GetThumbUrl(id) })
                before[name] = File.ReadAllBytes(Path.Combine(folder, name));
        });
        // Gives a late save or a delayed finish step a second to happen before the test claims
        // that nothing was written.
        f.Host.StepSeconds(1f);

        Assert.Empty(f.Cards());
        Assert.False(f.Game.updateProgress);
        Assert.True(f.Game.gameFinished || f.Game.visualRegionManagers.Count == 0);
        Assert.True(f.Ui.pnlFinishedControls.ActiveSelf);
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f.PathOf(name)));
        // Opening a finished artwork must not count as finishing it again: no service event, no
        // entry in the finished list and none in the player's own list.
        Assert.Empty(f.Services.Events);
        Assert.Empty(GlobalData.arrayFinishedArt!.dataList);
        Assert.Empty(GlobalData.userArts!.dataList);
    }

    [Fact]
    public void A_broken_progress_file_gives_an_empty_start()
    {
        // Unreadable progress is not a load failure: unlike a broken package, it leaves the
        // artwork playable from the start.
        using var f = GameFixture.Open(TestArtworks.Trio, folder =>
            File.WriteAllText(Path.Combine(folder, GameData.GetOnProgress(TestArtworks.Trio.ItemID)), "not an archive"));

        Assert.True(f.Game.IsLoaded);
        Assert.All(f.Game.visualRegions, r => Assert.False(r.colored));
    }

    /// <summary>
    /// Each row pairs a description with an action that damages one file of a good package. The
    /// mesh rows stay valid gzip and break one rule at a time: a record for each piece, as many y
    /// as x values, and indices in z below the vertex count. With 4 vertices, for example, the last
    /// of them would write index 9.
    /// </summary>
    public static TheoryData<string, Action<string, int>> BrokenPackages => new()
    {
        { "region map that is not a picture", (folder, id) => File.WriteAllText(Path.Combine(folder, GameData.GetRegionUrl(id)), "garbage") },
        { "missing region map", (folder, id) => File.Delete(Path.Combine(folder, GameData.GetRegionUrl(id))) },
        { "colour document under another password", (folder, id) => ZipUtil.WriteZipFile(Path.Combine(folder, GameData.GetRawUrl(id)), "another-password-of-32-characters!", Constant.Raw, "{}") },
        { "colour document that is not JSON", (folder, id) => ZipUtil.WriteZipFile(Path.Combine(folder, GameData.GetRawUrl(id)), Constant.Password, Constant.Raw, "{{{") },
        { "mesh document with a record missing", (folder, id) => RewriteMeshes(folder, id, m => m.l = m.l[1..]) },
        { "mesh with more x than y", (folder, id) => RewriteMeshes(folder, id, m => m.l[0].y = m.l[0].y[1..]) },
        { "mesh naming a vertex it lacks", (folder, id) => RewriteMeshes(folder, id, m => m.l[1].z[0] = m.l[1].x.Length + 5) },
        { "mesh document that is not gzip", (folder, id) => File.WriteAllText(Path.Combine(folder, GameData.GetMeshUrl(id)), "plain") },
    };

    [Theory]
    [MemberData(nameof(BrokenPackages))]
    public void A_broken_package_is_a_load_failure_that_cleans_up_and_keeps_the_progress(string what, Action<string, int> breakIt)
    {
        // The text serves to tell the rows apart in the test results; the discard keeps the
        // parameter from being reported as unused.
        _ = what;
        int id = TestArtworks.Trio.ItemID;
        // The fixture must not wait for a load that is meant to fail. Progress is written first,
        // so the damage is done to a folder that already has something to keep.
        using var f = GameFixture.Open(TestArtworks.Trio, folder =>
        {
            WriteProgress(folder, id, [1]);
            breakIt(folder, id);
        }, waitLoaded: false);

        Assert.True(f.Host.StepUntil(() => f.InReturnScene, 20));
        // The package files are removed after the failure, whichever of them was broken, while the
        // progress beside them stays.
        Assert.False(File.Exists(f.PathOf(GameData.GetRawUrl(id))));
        Assert.False(File.Exists(f.PathOf(GameData.GetRegionUrl(id))));
        Assert.False(File.Exists(f.PathOf(GameData.GetMeshUrl(id))));
        Assert.Equal([1], f.StoredProgress());
        Assert.Contains(SampleSVGTest.LoadFailedMessage, f.Toasts());
    }

    /// <summary>
    /// Returns piece indices in the order of the artwork's colour document, merged over the numbers
    /// that share the colour. An unknown colour gives an empty array.
    /// </summary>
    internal static int[] PiecesOfColour(TestArtwork artwork, string color)
    {
        var document = ZipUtil.ReadDocument<ColorNumberDataList>(Path.Combine(artwork.Folder, GameData.GetRawUrl(artwork.ItemID)), Constant.Password);
        return document.dataList.Where(n => string.Equals(n.color, color, StringComparison.OrdinalIgnoreCase))
            .SelectMany(n => n.pieces).Select(p => p.pieceIndex).ToArray();
    }

    /// <summary>
    /// Progress is a zipped JSON list of piece indices under LocalPassword, whereas the artwork's
    /// own colour document uses Password. An archive written with the wrong one would not be read
    /// as progress.
    /// </summary>
    internal static void WriteProgress(string folder, int itemID, int[] pieces) =>
        ZipUtil.WriteZipFile(Path.Combine(folder, GameData.GetOnProgress(itemID)), Constant.LocalPassword, Constant.Raw,
            Json.ToJson(new IntDataList { dataList = pieces.ToList() }));

    /// <summary>
    /// Loads, changes and saves through MeshUtil, so the file stays well formed apart from the
    /// change under test.
    /// </summary>
    private static void RewriteMeshes(string folder, int id, Action<MDL> change)
    {
        string path = Path.Combine(folder, GameData.GetMeshUrl(id));
        var meshes = MeshUtil.LoadFromFile(path);
        change(meshes);
        MeshUtil.SaveToFile(meshes, path);
    }

    /// <summary>
    /// Without a popup controller the comparison with true gives false, which counts as no popup
    /// shown.
    /// </summary>
    private static bool GlobalPopupControllerShown() => EboPaint.State.Popups.GlobalPopupController.keepInstance?.IsFullScreenPopupShown == true;
}
