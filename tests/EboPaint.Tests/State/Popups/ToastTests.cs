/*
 * Follows toasts from the static ShowToastDialog call until they destroy themselves. A call only
 * schedules a toast; the next step adds it to the layer's ActiveToasts, and from then on it fades
 * in, stays and fades out on its own timer. The tests also check its size, its bottom offset and
 * that it does not take touches.
 */
using System.Numerics;
using EboPaint.State.Popups;

namespace EboPaint.Tests.State.Popups;

public class ToastTests
{
    [Fact]
    public void Two_toasts_asked_for_in_one_frame_both_appear_a_frame_later_and_fade_out_on_their_own_clocks()
    {
        using var app = new PopupLayerFixture();

        GlobalPopupController.ShowToastDialog("short", 1f);
        GlobalPopupController.ShowToastDialog(ErrorMessage.Error_DOWNLOAD_ITEM, 2f);
        Assert.Empty(app.Layer.ActiveToasts);

        app.Host.Step();
        var toasts = app.Layer.ActiveToasts;
        // Toasts are listed in the order they were asked for, and the checks by index below depend
        // on that.
        Assert.Equal(["short", ErrorMessage.Error_DOWNLOAD_ITEM], toasts.Select(t => t.Message));
        Assert.All(toasts, t => Assert.True(t.canvasGroup.Alpha < 0.05f));

        app.Host.StepSeconds(PanelToastController.FadeInSeconds + 0.05f);
        Assert.All(toasts, t => Assert.Equal(1f, t.canvasGroup.Alpha));

        // Fade-in, 1 s shown, fade-out: the short toast is gone, the long one still fully shown.
        app.Host.StepSeconds(1f + PanelToastController.FadeOutSeconds + 0.1f);
        Assert.True(toasts[0].IsDestroyed);
        // The list read earlier must still hold both toasts here, because index 1 has to keep
        // meaning the long one.
        Assert.False(toasts[1].IsDestroyed);
        // About 1.15 s plus both fades have passed. The long toast starts to fade 2 s after its
        // fade-in, so this holds while FadeOutSeconds stays below 0.85.
        Assert.Equal(1f, toasts[1].canvasGroup.Alpha);

        // The long toast has about 0.85 s left, so one more second is enough to end it.
        app.Host.StepSeconds(1f);
        Assert.True(toasts[1].IsDestroyed);
        Assert.Empty(app.Layer.ActiveToasts);
        // Ending the toasts must leave panelToastMessage, which belongs to the layer, alive.
        Assert.False(app.Layer.panelToastMessage.IsDestroyed);
    }

    [Theory]
    [InlineData("Download finished!!!")]
    [InlineData("oops... there is problem with downloading\r\nPlease check your internet connection and try again!")]
    public void A_toast_is_its_text_plus_64_units_each_way(string message)
    {
        using var app = new PopupLayerFixture();

        GlobalPopupController.ShowToastDialog(message, 1f);
        app.Host.Step();
        var toast = Assert.Single(app.Layer.ActiveToasts);

        var text = toast.lbMessage.SizeDelta;
        // Rules out an unmeasured text, since a size of zero plus padding would also pass the next
        // check.
        Assert.True(text.X > 40 && text.Y > 10);
        // The padding is added once to the width and once to the height: with 64, a text of 200 by
        // 30 needs a bubble of 264 by 94.
        Assert.Equal(text + new Vector2(PanelToastController.ContentPadding), toast.pnlContent.SizeDelta);
        Assert.True(toast.pnlContent.ScreenRect.Bottom < 720, "the toast sits inside the window");
    }

    [Fact]
    public void The_bottom_offset_raises_a_toast_above_one_shown_without()
    {
        using var app = new PopupLayerFixture();

        GlobalPopupController.ShowToastDialog("low", 1f);
        GlobalPopupController.ShowToastDialog("high", 1f, 150f);
        app.Host.StepSeconds(0.5f);

        var low = app.Layer.ActiveToasts.Single(t => t.Message == "low");
        var high = app.Layer.ActiveToasts.Single(t => t.Message == "high");
        // Screen y grows downwards, so the raised toast has the smaller y and the difference is
        // positive.
        Assert.Equal(150f, low.pnlContent.ScreenRect.Center.Y - high.pnlContent.ScreenRect.Center.Y, 1f);
    }

    [Fact]
    public void Toasts_let_touches_through_to_the_screen_beneath()
    {
        using var app = new PopupLayerFixture();

        GlobalPopupController.ShowToastDialog("over the button", 2f);
        app.Host.StepSeconds(0.5f);
        var toast = Assert.Single(app.Layer.ActiveToasts);
        app.Click(toast.pnlContent);

        Assert.Equal(1, app.Scene.Clicks);
    }
}
