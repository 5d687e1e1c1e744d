/*
 * Checks the popups by the pixels they leave on the headless screen, not by their properties. Each
 * test shows a popup, steps long enough for its entry animation, then samples a point placed
 * relative to a node's ScreenRect. The colour there is compared with a Theme colour or judged by
 * its luminance.
 */
using EboPaint.Device;
using EboPaint.Engine.Mathx;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Tests.State.Popups;

/// <summary>What the player sees, read back from the headless screen after the frames were drawn.</summary>
public class PopupDrawingTests
{
    /// <summary>
    /// Captures the whole screen on each call, so a value read earlier stays as it was before later
    /// frames. Coordinates are cut to whole pixels: 12.9 reads pixel 12.
    /// </summary>
    private static Color PixelAt(PopupLayerFixture app, float x, float y) =>
        app.Host.HeadlessBackend.HeadlessGraphics.CaptureScreen().GetPixel((int)x, (int)y).ToColor();

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black gives 0.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// Compares each colour channel on its own and ignores alpha. The default tolerance of 0.03 is
    /// a little under 8 steps of 255.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = 0.03f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance && MathF.Abs(expected.B - actual.B) < tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_blocker_darkens_the_screen_beneath()
    {
        using var app = new PopupLayerFixture();
        var point = app.Scene.Button.ScreenRect.Center;
        float before = Luminance(PixelAt(app, point.X, point.Y));

        GlobalPopupController.ShowBlockTouch();
        app.Host.StepSeconds(0.3f);

        float after = Luminance(PixelAt(app, point.X, point.Y));
        // Guards the check below: a scene that was dark from the start would make the dimming
        // meaningless.
        Assert.True(before > 0.9f, $"the scene's button is white ({before})");
        Assert.InRange(after, 0.2f, 0.4f);
    }

    [Fact]
    public void A_toast_bubble_is_drawn_over_the_scene_in_the_toast_colour()
    {
        using var app = new PopupLayerFixture();
        GlobalPopupController.ShowToastDialog("Hello", 2f);
        app.Host.StepSeconds(0.5f);

        var bubble = Assert.Single(app.Layer.ActiveToasts).pnlContent.ScreenRect;
        // The bubble is translucent over the white scene button, so the expected colour is a
        // blend. With an alpha of 0.8, a channel of 0.1 would come out as 1 + (0.1 - 1) * 0.8 =
        // 0.28.
        var expected = Color.Lerp(Color.White, Theme.ToastBackground.WithAlpha(1), Theme.ToastBackground.A);
        AssertNear(expected, PixelAt(app, bubble.X + 12, bubble.Center.Y));
    }

    [Fact]
    public void The_waiting_card_stands_white_in_the_middle_of_the_dimmed_screen()
    {
        using var app = new PopupLayerFixture();
        GlobalPopupController.ShowFullScreenPopup("Loading...", null);
        app.Host.StepSeconds(0.6f);

        var card = app.Layer.panelMessage.ScreenRect;
        AssertNear(Theme.Panel, PixelAt(app, card.X + 24, card.Center.Y));
        Assert.True(Luminance(PixelAt(app, card.X - 30, card.Center.Y)) < 0.4f);
    }

    [Fact]
    public void Daily_tiles_take_the_reached_next_and_ahead_colours()
    {
        using var app = new PopupLayerFixture();
        // A total of 3 with today already recorded makes days 1 and 2 reached, day 3 next, and day
        // 4 onwards ahead.
        GlobalGameState.SetDailyCommitment(DeviceClock.DayNumber(DeviceClock.Today));
        GlobalGameState.SetDailyCommitmentTotal(3);
        GlobalPopupController.ShowDailyDialog();
        app.Host.StepSeconds(0.6f);

        var items = app.Layer.pnlDailyReward.dailyItems;
        (int Day, Color Colour)[] expected = [(1, Theme.Accent), (2, Theme.Accent), (3, Theme.GoldSoft), (4, Theme.PanelSoft), (28, Theme.PanelSoft)];
        foreach (var (day, colour) in expected)
        {
            // Days count from 1 and the array from 0, so day 28 reads index 27. The sample sits 7
            // units above the tile's lower edge.
            RectF tile = items[day - 1].ScreenRect;
            AssertNear(colour, PixelAt(app, tile.Center.X, tile.Bottom - 7));
        }
    }
}
