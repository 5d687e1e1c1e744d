/*
 * Checks what the game writes when a picture is completed, exported, shared or left, and when the
 * window loses focus or closes. Each test opens its own GameFixture, colours pieces by tapping or
 * plants a progress file before the scene loads, then steps frames until a sign that the work is
 * done. For completion that sign is pnlFinishedControls becoming interactable; for leaving it is
 * the return scene being active. The results are read from the files in the fixture's folders, the
 * static lists of GlobalData and the events recorded by TestServices.
 */
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Rendering;
using EboPaint.Game;

namespace EboPaint.Tests.Game;

public class GameCompletionTests
{
    [Fact]
    public void Completing_saves_the_picture_the_progress_and_the_finished_lists_then_shows_the_finished_view()
    {
        using var f = GameFixture.Open(TestArtworks.Trio);
        int id = f.Artwork.ItemID;

        // The order 2, 0, 1 is deliberately not sorted, because the stored progress must keep the
        // order of colouring. All three pieces can be tapped without selecting another number.
        foreach (int k in new[] { 2, 0, 1 }) f.TapPiece(k);
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));

        var thumb = File.ReadAllBytes(f.PathOf(GameData.GetThumbUrl(id)));
        // FF D8 opens a JPEG file. The 450 by 225 size below shows that the thumbnail keeps this
        // artwork's two to one proportion.
        Assert.Equal([0xFF, 0xD8], thumb[..2]);
        var picture = ImageCodec.TryDecode(thumb, out _)!;
        Assert.Equal((450, 225), (picture.Width, picture.Height));
        Assert.Equal([2, 0, 1], f.StoredProgress());
        Assert.Equal([id], GlobalData.arrayFinishedArt!.dataList);
        Assert.Equal(id, GlobalData.userArts!.dataList[0].itemID);
        Assert.True(GlobalData.userArts.dataList[0].isFinished);
        Assert.Contains($"completed_art {id}", f.Services.Events);
        Assert.Contains($"stat {id} 3 True", f.Services.Events);
        Assert.Equal(f.Game.maxCameraSize, f.Game.MainCamera.OrthographicSize, 3);
    }

    [Fact]
    public void The_finished_picture_is_coloured_like_the_document()
    {
        using var f = GameFixture.Open(TestArtworks.Trio);
        foreach (int k in new[] { 0, 1, 2 }) f.TapPiece(k);
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));

        var thumb = ImageCodec.TryDecode(File.ReadAllBytes(f.PathOf(GameData.GetThumbUrl(f.Artwork.ItemID))), out _)!;
        // With a 450 by 225 thumbnail this samples (75, 112), the middle of the left third, and
        // the next line samples (225, 6), just under the top edge. A tolerance of 12 per channel
        // allows for JPEG loss: red 0x8E is 142, so 130 to 154 passes.
        var purple = thumb.GetPixel(thumb.Width / 6, thumb.Height / 2);
        var paper = thumb.GetPixel(thumb.Width / 2, 6);
        Assert.InRange(purple.R, 0x8E - 12, 0x8E + 12);
        Assert.InRange(purple.G, 0x24 - 12, 0x24 + 12);
        Assert.InRange(purple.B, 0xAA - 12, 0xAA + 12);
        Assert.True(paper.R > 240 && paper.G > 240 && paper.B > 240);
    }

    [Fact]
    public void A_piece_drawn_over_another_covers_it_whatever_their_numbers()
    {
        using var f = GameFixture.Open(TestArtworks.Stack);
        var red = f.Region(1);
        Assert.Equal(1, red.texturePiece.colorNumber);
        // Red is coloured first and has the lower number, and green follows. Red must still end on
        // top, so neither the order of colouring nor the number may decide what covers what.
        f.TapPiece(1);
        f.Select(2);
        f.TapPiece(0);
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));

        // Where the red rectangle lies over the green square, the finished picture is red.
        var thumb = ImageCodec.TryDecode(File.ReadAllBytes(f.PathOf(GameData.GetThumbUrl(f.Artwork.ItemID))), out _)!;
        // The positions are given on a width of 2048 and scaled to the thumbnail. Multiplying
        // comes first because 700 / 2048 in integers would be 0.
        var overlap = thumb.GetPixel(thumb.Width * 700 / 2048, thumb.Height / 2);
        var greenOnly = thumb.GetPixel(thumb.Width * 300 / 2048, thumb.Height / 2);
        Assert.True(overlap.R > 200 && overlap.G < 100, $"the overlap shows {overlap}, not the red drawn over it");
        Assert.True(greenOnly.G > 120 && greenOnly.R < 120, $"the green square's own part shows {greenOnly}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_exports_are_png_pictures_in_the_album_in_the_pictures_proportion(bool highResolution)
    {
        // The planted progress lists pieces 0 to 16, so the game opens as already finished and no
        // tap is needed.
        using var f = GameFixture.Open(TestArtworks.TallGrid, folder => GameLoadingTests.WriteProgress(folder, TestArtworks.TallGrid.ItemID,
            Enumerable.Range(0, 17).ToArray()));
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));

        if (highResolution) f.Game.OnButtonSave2048Clicked();
        else f.Game.OnButtonSave720Clicked();
        string name = $"{(highResolution ? "X2048" : "X720")}_{f.Artwork.ItemID}.png";
        string saved = Path.Combine(f.PicturesFolder, Constant.AlbumName, name);
        Assert.True(f.Host.StepUntil(() => File.Exists(saved), 30));

        var bytes = File.ReadAllBytes(saved);
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], bytes[..4]);
        var image = ImageCodec.TryDecode(bytes, ImageLimits.Picture, out _)!;
        // The width is fixed and the height follows the one to two artwork, giving 2048 by 4096 or
        // 720 by 1440.
        int w = highResolution ? 2048 : 720;
        Assert.Equal((w, w * 2), (image.Width, image.Height));
        // The file can exist before the toast has been asked for, so a few more frames pass before
        // the toasts are read.
        f.Host.Step(3);
        Assert.Contains(SampleSVGTest.SaveImageDoneToast, f.Toasts());
        Assert.Contains(highResolution ? "save_x2048" : "save_x720", f.Services.Events);
    }

    [Fact]
    public void Share_saves_the_picture_where_the_player_finds_it_and_puts_the_message_on_the_clipboard()
    {
        using var f = GameFixture.Open(TestArtworks.Trio, folder => GameLoadingTests.WriteProgress(folder, TestArtworks.Trio.ItemID, [0, 1, 2]));
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));

        f.Game.OnButtonShareClicked();
        Assert.True(f.Host.StepUntil(() => f.Ui.sharePanel.ActiveSelf, 20));

        // Sharing writes to the same album and file name as the 720 export, and the panel must
        // report that very path.
        string saved = Path.Combine(f.PicturesFolder, Constant.AlbumName, $"X720_{f.Artwork.ItemID}.png");
        Assert.Equal(saved, f.Ui.sharePanel.SavedPath);
        Assert.Equal([0x89, 0x50], File.ReadAllBytes(saved)[..2]);
        Assert.StartsWith(SampleSVGTest.SHARE_IMAGE_CONTENT, f.Host.Platform.GetClipboardText());
        f.Ui.sharePanel.btnOpenFolder.Click();
        // The button opens the album folder, not the picture file.
        Assert.Equal([Path.Combine(f.PicturesFolder, Constant.AlbumName)], f.Host.HeadlessBackend.HeadlessPlatform.OpenedFolders);
    }

    [Fact]
    public void Leaving_after_colouring_nothing_writes_nothing()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        string progress = f.PathOf(GameData.GetOnProgress(f.Artwork.ItemID));

        f.Game.OnButtonBackClicked();
        Assert.True(f.Host.StepUntil(() => f.InReturnScene, 20));

        Assert.False(File.Exists(progress));
        Assert.Empty(GlobalData.userArts!.dataList);
        // Even the play report and the statistics are left out when no piece was coloured.
        Assert.Empty(f.Services.Events);
    }

    [Fact]
    public void Leaving_after_colouring_saves_the_picture_the_progress_and_the_played_list()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        // Reading the thumbnail here also shows that one exists before play, so the comparison
        // below proves that leaving replaced it.
        var before = File.ReadAllBytes(f.PathOf(GameData.GetThumbUrl(f.Artwork.ItemID)));
        // A piece of the active number is chosen, so the tap colours it without a switch of number
        // first.
        int k = f.Game.activeColorController!.regionManager!.visualRegions[0].PieceIndex;
        f.TapPiece(k);

        f.Game.OnButtonBackClicked();
        Assert.True(f.Host.StepUntil(() => f.InReturnScene, 20));

        Assert.Equal([k], f.StoredProgress());
        Assert.NotEqual(before, File.ReadAllBytes(f.PathOf(GameData.GetThumbUrl(f.Artwork.ItemID))));
        Assert.Equal(f.Artwork.ItemID, GlobalData.userArts!.dataList.Single().itemID);
        Assert.False(GlobalData.userArts.dataList[0].isFinished);
        // The last two values are one coloured piece and 0 for not finished.
        Assert.Contains($"play_art {f.Artwork.ItemID} 1 0", f.Services.Events);
        Assert.Contains($"stat {f.Artwork.ItemID} 1 False", f.Services.Events);
    }

    [Fact]
    public void Losing_the_focus_saves_the_progress_and_after_completion_nothing()
    {
        using var f = GameFixture.Open(TestArtworks.Trio);
        f.TapPiece(1);

        f.Host.HeadlessBackend.NextInput.WindowFocused = false;
        // One frame without focus is enough to save. The focus is then given back before the
        // remaining taps.
        f.Host.Step();
        Assert.Equal([1], f.StoredProgress());
        Assert.Equal(f.Artwork.ItemID, GlobalData.userArts!.dataList.Single().itemID);
        f.Host.HeadlessBackend.NextInput.WindowFocused = true;
        f.Host.Step();

        f.TapPiece(0);
        f.TapPiece(2);
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));
        // The bytes are taken after completion, so minimising the window must leave the file's
        // content exactly as it was.
        var finished = File.ReadAllBytes(f.PathOf(GameData.GetOnProgress(f.Artwork.ItemID)));
        f.Host.HeadlessBackend.NextInput.WindowMinimized = true;
        f.Host.Step(3);
        Assert.Equal(finished, File.ReadAllBytes(f.PathOf(GameData.GetOnProgress(f.Artwork.ItemID))));
    }

    [Fact]
    public void Closing_the_window_saves_like_leaving()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        int k = f.Game.activeColorController!.regionManager!.visualRegions[0].PieceIndex;
        f.TapPiece(k);

        // No frame is stepped after this call, so the progress and the played list must be saved
        // by the time it returns.
        f.Host.RaiseClosing();

        Assert.Equal([k], f.StoredProgress());
        Assert.Equal(f.Artwork.ItemID, GlobalData.userArts!.dataList.Single().itemID);
    }
}
