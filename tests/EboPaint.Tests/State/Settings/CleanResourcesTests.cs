/*
 * Tests the settings panel's cleaning, which deletes the downloaded package files of the artworks
 * in GlobalData.userArts. A press starts work that runs in later frames, up to fifty artworks in
 * each, and ends with a toast one frame after the last batch. The helpers fill the fixture's
 * temporary folder and count what is left there, so the tests can follow the deletion step by
 * step.
 */
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.State.Settings;
using EboPaint.Tests.State.Popups;

namespace EboPaint.Tests.State.Settings;

public class CleanResourcesTests
{
    /// <summary>
    /// Adds ids 1 to count to the player's list. With files, each id gets five: three package files
    /// that cleaning removes, and the progress and thumbnail files that it must keep.
    /// </summary>
    private static void AddArtworks(PopupLayerFixture app, int count, bool withFiles)
    {
        for (int id = 1; id <= count; id++)
        {
            GlobalData.userArts!.dataList.Add(new GameData { itemID = id });
            if (!withFiles) continue;
            foreach (var name in new[] { GameData.GetRawUrl(id), GameData.GetRegionUrl(id), GameData.GetMeshUrl(id), GameData.GetOnProgress(id), GameData.GetThumbUrl(id) })
                File.WriteAllText(Path.Combine(app.Folder, name), "x");
        }
    }

    /// <summary>
    /// Counts just the three package files of each id, so 3 untouched artworks give 9.
    /// </summary>
    private static int PackageFilesLeft(PopupLayerFixture app, int count) =>
        Enumerable.Range(1, count).Sum(id =>
            new[] { GameData.GetRawUrl(id), GameData.GetRegionUrl(id), GameData.GetMeshUrl(id) }.Count(n => File.Exists(Path.Combine(app.Folder, n))));

    [Fact]
    public void Cleaning_deletes_the_package_files_of_played_artworks_and_keeps_their_progress()
    {
        using var app = new PopupLayerFixture();
        AddArtworks(app, 3, withFiles: true);
        // This artwork has no files on disk, so cleaning has to cope with missing ones.
        GlobalData.userArts!.dataList.Add(new GameData { itemID = 99 });
        var panel = SettingsController.Open()!;
        app.Host.StepSeconds(0.4f);

        panel.OnButtonCleanResourcesClicked();
        // The press deletes nothing by itself; the work begins with the next step.
        Assert.Equal(9, PackageFilesLeft(app, 3));
        app.Host.Step();
        Assert.Equal(0, PackageFilesLeft(app, 3));
        Assert.All(Enumerable.Range(1, 3), id =>
        {
            Assert.True(File.Exists(Path.Combine(app.Folder, GameData.GetOnProgress(id))));
            Assert.True(File.Exists(Path.Combine(app.Folder, GameData.GetThumbUrl(id))));
        });

        app.Host.Step();
        Assert.Equal("CLEAN COMPLETED!!!", Assert.Single(app.Layer.ActiveToasts).Message);
        Assert.Contains(EboPaint.State.Sound.SoundClip.actionSuccess, app.Played);
    }

    [Fact]
    public void Cleaning_with_nothing_downloaded_still_completes()
    {
        using var app = new PopupLayerFixture();
        // A null list counts as nothing to clean, and the run still has to finish.
        GlobalData.userArts = null;
        var panel = SettingsController.Open()!;

        panel.OnButtonCleanResourcesClicked();
        // One step for the empty run and one for its toast.
        app.Host.Step(2);

        Assert.Equal("CLEAN COMPLETED!!!", Assert.Single(app.Layer.ActiveToasts).Message);
        Assert.False(panel.IsCleaning);
    }

    [Fact]
    public void Cleaning_many_artworks_spreads_over_frames_fifty_at_a_time()
    {
        using var app = new PopupLayerFixture();
        AddArtworks(app, 120, withFiles: true);
        var panel = SettingsController.Open()!;

        panel.OnButtonCleanResourcesClicked();
        app.Host.Step();
        // The first batch takes 50 of the 120, which leaves 70 artworks with 3 files each, 210 in
        // all.
        Assert.Equal(70 * 3, PackageFilesLeft(app, 120));
        // A press during a run must neither restart it nor queue another. The next step goes on
        // from 70 to 20, and a single toast appears at the end.
        panel.OnButtonCleanResourcesClicked();
        app.Host.Step();
        Assert.Equal(20 * 3, PackageFilesLeft(app, 120));
        app.Host.Step();
        Assert.Equal(0, PackageFilesLeft(app, 120));
        // The run counts as finished in the frame of its last batch of 20, one step before the
        // toast.
        Assert.False(panel.IsCleaning);

        app.Host.Step();
        Assert.Single(app.Layer.ActiveToasts);
    }
}
