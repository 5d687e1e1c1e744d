/*
 * Runs the full-screen waiting popup through its cycle: slide in, spin, drop out, and either free
 * the screen or hand over to the error panel. Showing and closing are both spread over frames and
 * report their end through a callback. The tests therefore step the host part of the way, check
 * the state between, and then step past the end. They also watch panelBlockTouch, which has to
 * cover the scene for as long as a popup or error is up.
 */
using System.Numerics;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Tests.State.Popups;

public class WaitingPopupTests
{
    [Fact]
    public void The_waiting_popup_slides_to_the_middle_then_spins_and_calls_back()
    {
        using var app = new PopupLayerFixture();
        int shown = 0;

        GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, () => shown++);
        app.Host.Step();
        Assert.True(app.Layer.panelBlockTouch.ActiveSelf);
        Assert.True(app.Layer.panelMessage.ActiveSelf);
        // The popup is already active, but its callback has to wait for the end of the slide.
        Assert.Equal(0, shown);

        app.Host.StepSeconds(GlobalPopupController.SlideSeconds + 0.05f);
        Assert.Equal(1, shown);
        Assert.Equal(InfoMessage.Info_Loading, app.Layer.panelMessage.lbMessage.Text);
        Assert.Equal(1f, app.Layer.panelBlockTouch.Alpha);
        Assert.Equal(ProgressSpinner.CIRCLE_DIALOG_PROGRESS, app.Layer.panelMessage.imgProgress.CurrentAnimation);
        // Distance from the top of the content to the lower edge of a centred card. With content
        // 720 high and a card 200 high it is (720 + 200) / 2 = 460, which puts the card's centre
        // at 360.
        float expectedY = (app.Layer.panelContent.Height + app.Layer.panelMessage.MessageHeight) / 2;
        Assert.Equal(expectedY, app.Layer.panelMessage.AnchoredPosition.Y, 0.01f);
        Assert.Equal(360f, app.Layer.panelMessage.ScreenRect.Center.Y, 0.5f);
    }

    [Fact]
    public void Closing_drops_the_popup_out_rests_it_above_the_screen_and_frees_the_screen()
    {
        using var app = new PopupLayerFixture();
        GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, null);
        app.Host.StepSeconds(0.5f);
        // Aims at the scene's button under the blocker, which has to swallow the click.
        app.Click(app.Scene.Button);
        Assert.Equal(0, app.Scene.Clicks);

        int closed = 0;
        GlobalPopupController.CloseFullScreenPopup(() => closed++);
        // The sound is played within the close call, before any step. As the list holds nothing
        // else, showing the popup was silent.
        Assert.Equal([SoundClip.uiSpawn], app.Played);
        app.Host.StepSeconds(0.15f);
        Assert.Equal(0, closed);
        // The card stood at 360 and screen y grows downwards, so more than 365 means it is falling
        // but has not finished.
        Assert.True(app.Layer.panelMessage.ScreenRect.Center.Y > 365f, "the card falls downwards");

        app.Host.StepSeconds(0.3f);
        Assert.Equal(1, closed);
        Assert.Equal(ProgressSpinner.IDLE, app.Layer.panelMessage.imgProgress.CurrentAnimation);
        // The card leaves through the bottom, yet it is put back at RestY, ready for the next
        // slide from above.
        Assert.Equal(new Vector2(0, MessagePopup.RestY), app.Layer.panelMessage.AnchoredPosition);
        Assert.False(app.Layer.panelBlockTouch.ActiveSelf);

        app.Click(app.Scene.Button);
        Assert.Equal(1, app.Scene.Clicks);
    }

    [Fact]
    public void A_failed_wait_turns_into_the_error_panel_with_default_texts_and_keeps_the_screen_blocked()
    {
        using var app = new PopupLayerFixture();
        int retries = 0;
        GlobalPopupController.ShowFullScreenPopup(InfoMessage.Info_Loading, null);
        app.Host.StepSeconds(0.5f);

        GlobalPopupController.CloseFullScreenPopupAndShowError(() => retries++, null, null);
        // Covers the popup's drop and the error panel's entry, which follow one another.
        app.Host.StepSeconds(0.8f);

        var error = app.Layer.panelError;
        Assert.True(error.IsShown);
        Assert.False(app.Layer.panelMessage.ActiveSelf);
        Assert.Equal(ProgressSpinner.IDLE, app.Layer.panelMessage.imgProgress.CurrentAnimation);
        Assert.Equal(GlobalPopupController.DefaultErrorMessage, error.lbErrorMessage.Text);
        // Pins the wording itself, which the comparison with the constant cannot do.
        Assert.Equal("Download data error...\nPlease check your internet and try again!", error.lbErrorMessage.Text);
        Assert.Equal("RETRY", error.lbErrorAction.Text);
        // ShowErrorDialog shows this button even when it gets no offline action, but this route
        // keeps it hidden.
        Assert.False(error.buttonPlayOffline.ActiveSelf);
        // The blocker must stay on through the change of panels, or the scene could be touched
        // behind the error.
        Assert.True(app.Layer.panelBlockTouch.ActiveSelf);

        app.Click(error.buttonRetry);
        Assert.Equal(1, retries);
        Assert.Equal(0, app.Scene.Clicks);
    }

    [Fact]
    public void A_new_waiting_popup_right_after_a_close_stays_up()
    {
        using var app = new PopupLayerFixture();
        GlobalPopupController.ShowFullScreenPopup("first", null);
        app.Host.StepSeconds(0.5f);

        GlobalPopupController.CloseFullScreenPopup(null);
        // One step gets the close under way, so the second popup arrives in the middle of it.
        app.Host.Step();
        GlobalPopupController.ShowFullScreenPopup("second", null);
        // A close takes less than half a second, so one second is enough for a leftover one to
        // hide the new popup or its blocker, if it had not been dropped.
        app.Host.StepSeconds(1f);

        Assert.True(app.Layer.panelBlockTouch.ActiveSelf);
        Assert.Equal(1f, app.Layer.panelBlockTouch.Alpha);
        Assert.True(app.Layer.panelMessage.ActiveSelf);
        Assert.Equal("second", app.Layer.panelMessage.lbMessage.Text);
        Assert.Equal(ProgressSpinner.CIRCLE_DIALOG_PROGRESS, app.Layer.panelMessage.imgProgress.CurrentAnimation);
    }
}
