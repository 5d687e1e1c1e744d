/*
 * Checks that the picture fits the drawing area on tablets and phones, after a window resize and
 * in the finished view. The tests open an artwork at a chosen window size and compare screen
 * rectangles of the interface with PictureOnScreen, which projects the picture's corners through
 * the map and the camera. Screen y grows downwards, so a smaller Y is higher up.
 */
using System.Numerics;
using EboPaint.Device;
using EboPaint.Engine.Mathx;
using EboPaint.Game;

namespace EboPaint.Tests.Game;

public class GameLayoutTests
{
    // A monitor that reports its size counts as a tablet when large enough (a 24-inch 1920 × 1080 one does); Xvfb
    // reports no density, which counts as a phone's 460 dots per inch: not a tablet.
    [Theory]
    [InlineData(92f, true)]
    [InlineData(0f, false)]
    public void The_drawing_area_is_inset_on_a_tablet_and_the_picture_fits_inside_it_either_way(float dpi, bool tablet)
    {
        using var f = GameFixture.Open(TestArtworks.Grid, width: 1920, height: 1080, facts: new DeviceFacts(1920, 1080, dpi, "desktop", "test", "Linux"));
        // The window's diagonal is about 2203 pixels: at 92 dots per inch that is some 24 inches,
        // at the assumed 460 under 5.
        Assert.Equal(tablet, DeviceUtil.IsTablet());

        var area = f.Ui.pnlContent.ScreenRect;
        var zone = f.Ui.touchZoneController.ScreenRect;
        float scale = f.Ui.canvas.ScaleFactor;
        // Dividing by the scale factor turns screen pixels into canvas units. The inset applies to
        // both sides, hence the factor 2.
        Assert.Equal(tablet ? 2 * (155 + SceneMargin) : 2 * SceneMargin, (zone.Width - area.Width) / scale, 1);
        // The tablet's reference width is the phone's plus the inset on both sides: 1280 + 2 * 155
        // = 1590.
        Assert.Equal(tablet ? 1590f : 1280f, f.Ui.canvas.Scaler.ReferenceResolution.X);
        var picture = PictureOnScreen(f);
        Assert.True(picture.Y >= area.Y - 1 && picture.Bottom <= area.Bottom + 1, $"{picture} leaves {area}");
        Assert.True(picture.X >= area.X - 1 && picture.Right <= area.Right + 1, $"{picture} leaves {area}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void After_a_resize_the_picture_fits_the_new_window_and_the_zoom_keeps_its_share(int width, int height)
    {
        using var f = GameFixture.Open(TestArtworks.Grid, width: 1000, height: 1000);
        f.Game.ZoomTo(f.Game.maxCameraSize / 2f, f.Ui.ContentPivotScreen);
        var middle = f.Game.currentMap.ToLocal(f.Game.MainCamera.ScreenToWorld(f.Ui.ContentPivotScreen));

        f.Host.HeadlessBackend.HeadlessGraphics.Resize(width, height);
        f.Host.Step(3);

        // The resize changes maxCameraSize itself, so what must survive is the ratio to it and not
        // the absolute camera size.
        Assert.Equal(0.5f, f.Game.MainCamera.OrthographicSize / f.Game.maxCameraSize, 3);
        var after = f.Game.currentMap.ToLocal(f.Game.MainCamera.ScreenToWorld(f.Ui.ContentPivotScreen));
        Assert.True(Vector2.Distance(middle, after) < 0.05f, $"{middle} moved to {after}");
        f.Game.ZoomTo(f.Game.maxCameraSize, f.Ui.ContentPivotScreen);
        // ZoomTo keeps the point under the pivot, so at full size the picture may still sit off
        // centre. Both positions are put back to their origins before the fit is measured.
        f.Game.currentMap.Position = f.Game.originMapPosition;
        f.Game.MainCamera.Position = f.Game.originCameraPosition;
        var picture = PictureOnScreen(f);
        var area = f.Ui.pnlContent.ScreenRect;
        Assert.True(picture.Y >= area.Y - 1 && picture.Bottom <= area.Bottom + 1, $"{picture} leaves {area}");
        Assert.True(picture.Width <= width);
    }

    [Fact]
    public void The_finished_picture_sits_above_its_controls_in_a_tall_window_too()
    {
        // With pieces 0, 1 and 2 stored as done the artwork is complete at load, so the finished
        // view opens without a tap.
        using var f = GameFixture.Open(TestArtworks.Trio, folder => GameLoadingTests.WriteProgress(folder, TestArtworks.Trio.ItemID, [0, 1, 2]),
            width: 720, height: 1280);
        // The controls are measured once they accept input, so that the check does not read a
        // layout that is still changing.
        Assert.True(f.Host.StepUntil(() => f.Ui.pnlFinishedControls.Interactable, 20));

        var controls = f.Ui.pnlFinishedControls.ScreenRect;
        var picture = PictureOnScreen(f);
        Assert.True(picture.Bottom <= controls.Y, $"{picture} runs into {controls}");
        Assert.True(controls.X >= 0 && controls.Right <= 720, $"{controls} leaves the window");
    }

    private const float SceneMargin = GameSceneObjects.ContentMargin;

    /// <summary>
    /// The map's origin is the middle of the picture and one unit is 20 image pixels, so half a
    /// side is the size divided by 40: a width of 2048 runs from -51.2 to 51.2. Map y points up, so
    /// the top left corner has a negative x and a positive y.
    /// </summary>
    private static RectF PictureOnScreen(GameFixture f)
    {
        var game = f.Game;
        var topLeft = game.MainCamera.WorldToScreen(game.currentMap.ToWorld(new Vector2(-game.originImageWidth / 40f, game.originImageHeight / 40f)));
        var bottomRight = game.MainCamera.WorldToScreen(game.currentMap.ToWorld(new Vector2(game.originImageWidth / 40f, -game.originImageHeight / 40f)));
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }
}
