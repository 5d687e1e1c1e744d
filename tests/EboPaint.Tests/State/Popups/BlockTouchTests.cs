/*
 * Checks the dimming blocker and the loading panel that GlobalPopupController lays over a scene.
 * PopupLayerFixture supplies a button beneath them, and its click count shows whether a tap got
 * through. Fades advance only as the test steps the host, so each check comes after a chosen
 * amount of time.
 */
using EboPaint.State.Popups;

namespace EboPaint.Tests.State.Popups;

public class BlockTouchTests
{
    [Fact]
    public void The_blocker_dims_to_0_7_and_stops_taps_on_the_screen_beneath_calling_its_cancel_instead()
    {
        using var app = new PopupLayerFixture();
        int cancels = 0;

        GlobalPopupController.StaticShowBlockTouch(app.Layer, () => cancels++);
        app.Host.StepSeconds(GlobalPopupController.BlockFadeSeconds + 0.05f);
        Assert.Equal(0.7f, app.Layer.panelBlockTouch.Alpha, 0.001f);

        app.Click(app.Scene.Button);
        // A drag that starts on the covered button must neither click it nor cancel again; the
        // single cancel below comes from the tap.
        app.Host.Drag(app.Scene.Button.ScreenRect.Center, app.Scene.Button.ScreenRect.Center + new System.Numerics.Vector2(200, 0));
        Assert.Equal(0, app.Scene.Clicks);
        Assert.Equal(1, cancels);

        GlobalPopupController.StaticCloseBlockTouch(app.Layer);
        app.Host.StepSeconds(GlobalPopupController.BlockFadeSeconds + 0.05f);
        Assert.False(app.Layer.panelBlockTouch.ActiveSelf);
        app.Click(app.Scene.Button);
        Assert.Equal(1, app.Scene.Clicks);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void Showing_the_blocker_again_replaces_its_cancel_action()
    {
        using var app = new PopupLayerFixture();
        int first = 0, second = 0;
        GlobalPopupController.ShowBlockTouch(() => first++);
        GlobalPopupController.ShowBlockTouch(() => second++);
        app.Host.StepSeconds(0.3f);

        app.Click(app.Scene.Button);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void The_loading_panel_covers_the_screen_until_closed_then_is_gone_for_good()
    {
        using var app = new PopupLayerFixture(withLoadingPanel: true);
        var loading = app.Layer.panelLoading!;
        app.Click(app.Scene.Button);
        Assert.Equal(0, app.Scene.Clicks);

        int closed = 0;
        GlobalPopupController.CloseLoadingScreen(() => closed++);
        app.Host.StepSeconds(0.1f);
        // A tenth of a second in, the panel must be partly transparent, which proves that it fades
        // instead of vanishing at once.
        Assert.InRange(loading.Alpha, 0.01f, 0.99f);
        app.Host.StepSeconds(0.3f);

        Assert.Equal(1, closed);
        Assert.True(loading.IsDestroyed);
        Assert.Null(app.Layer.panelLoading);
        app.Click(app.Scene.Button);
        Assert.Equal(1, app.Scene.Clicks);

        // With the panel already gone the callback must still run, so a caller that waits for it
        // is not left hanging.
        GlobalPopupController.CloseLoadingScreen(() => closed++);
        app.Host.StepSeconds(0.1f);
        Assert.Equal(2, closed);
    }
}
