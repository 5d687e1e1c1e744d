/*
 * Drives the error panel through the static calls of GlobalPopupController in a headless app and
 * reads back its texts, buttons and click listeners. Each test builds its own PopupLayerFixture,
 * asks for a dialog, steps the host so that the panel appears, and then presses buttons through
 * simulated input. The error dialog and the update dialog share one panel, so the tests also check
 * what a later call leaves of an earlier one.
 */
using EboPaint.State.Popups;

namespace EboPaint.Tests.State.Popups;

public class ErrorPanelTests
{
    /// <summary>
    /// Columns: update dialog or error dialog, the message and action passed in, then the two texts
    /// expected. A null argument selects the default text. The first row spells the defaults out
    /// and the last compares with the constants, so a reworded constant fails the first row alone.
    /// </summary>
    public static TheoryData<bool, string?, string?, string, string> Dialogs() => new()
    {
        { false, null, null, "Download data error...\nPlease check your internet and try again!", "RETRY" },
        { false, ErrorMessage.Error_DOWNLOAD_ITEM, "TRY AGAIN", ErrorMessage.Error_DOWNLOAD_ITEM, "TRY AGAIN" },
        { true, "There is a new version...\nPlease update to latest version for better experience", "UPDATE",
            "There is a new version...\nPlease update to latest version for better experience", "UPDATE" },
        { true, null, null, GlobalPopupController.DefaultErrorMessage, GlobalPopupController.DefaultErrorAction },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void The_error_and_update_dialogs_show_their_texts_a_frame_later_and_only_the_error_offers_offline_play(
        bool update, string? message, string? action, string shownMessage, string shownAction)
    {
        using var app = new PopupLayerFixture();

        if (update) GlobalPopupController.ShowForceUpdateDialog(() => { }, message, action);
        else GlobalPopupController.ShowErrorDialog(() => { }, message, action);
        // The call only schedules the panel, which stays inactive until the host takes a step.
        Assert.False(app.Layer.panelError.ActiveSelf);
        app.Host.Step();

        var panel = app.Layer.panelError;
        Assert.True(panel.IsShown);
        Assert.Equal(shownMessage, panel.lbErrorMessage.Text);
        Assert.Equal(shownAction, panel.lbErrorAction.Text);
        Assert.Equal(!update, panel.buttonPlayOffline.ActiveSelf);
    }

    [Fact]
    public void Each_press_of_the_button_calls_the_action_and_the_panel_stays_until_its_owner_hides_it()
    {
        using var app = new PopupLayerFixture();
        int retries = 0;
        GlobalPopupController.ShowErrorDialog(() => retries++, null, null);
        app.Host.StepSeconds(0.4f);

        app.Click(app.Layer.panelError.buttonRetry);
        app.Click(app.Layer.panelError.buttonRetry);
        Assert.Equal(2, retries);
        Assert.True(app.Layer.panelError.IsShown);
        // The scene's button lies under the middle of the screen, so a zero count shows that
        // neither press fell through the panel.
        Assert.Equal(0, app.Scene.Clicks);

        GlobalPopupController.CloseErrorDialog();
        app.Host.StepSeconds(0.3f);
        Assert.False(app.Layer.panelError.ActiveSelf);
        // The same scene button answers again, which shows that hiding the panel also lifted the
        // block on touches.
        app.Click(app.Scene.Button);
        Assert.Equal(1, app.Scene.Clicks);
    }

    [Fact]
    public void Showing_again_rebinds_the_button_to_the_new_action_only()
    {
        using var app = new PopupLayerFixture();
        int first = 0, second = 0;
        GlobalPopupController.ShowErrorDialog(() => first++, null, null);
        app.Host.StepSeconds(0.4f);
        GlobalPopupController.ShowForceUpdateDialog(() => second++, "update", "UPDATE");
        app.Host.StepSeconds(0.1f);

        app.Click(app.Layer.panelError.buttonRetry);
        Assert.Equal((0, 1), (first, second));
        // A count of one shows that the old listener was removed, not just that it stayed quiet.
        Assert.Equal(1, app.Layer.panelError.buttonRetry.OnClick.ListenerCount);

        // A null action still clears the previous binding, so the count drops from one to zero.
        GlobalPopupController.ShowErrorDialog(null, null, null);
        app.Host.Step();
        Assert.Equal(0, app.Layer.panelError.buttonRetry.OnClick.ListenerCount);
    }

    [Fact]
    public void The_play_offline_button_calls_its_own_action()
    {
        using var app = new PopupLayerFixture();
        int retries = 0, offline = 0;
        GlobalPopupController.ShowErrorDialog(() => retries++, null, null, () => offline++);
        app.Host.StepSeconds(0.4f);

        app.Click(app.Layer.panelError.buttonPlayOffline);
        Assert.Equal((0, 1), (retries, offline));
    }
}
