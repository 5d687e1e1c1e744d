/*
 * Exercises the Popups page: toasts, dialogs and sounds, each started from its own button.
 * OpenPage brings up the page, and Press scrolls a button into view before clicking it. What
 * appears is read from the shared popup layer or from SettingsController, and what the page
 * reports is read from its sections' status texts. Many tests copy a state into a local while a
 * panel is open, close the panel, and assert at the end.
 */
using EboPaint.Engine.UI;
using EboPaint.Gallery;
using EboPaint.Gallery.Popups;
using EboPaint.Data;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;
using EboPaint.State.Settings;

namespace EboPaint.Tests.Gallery;

public sealed class PopupsPageTests
{
    // Waits of seconds step in coarse frames: the animations run on time, not on frame counts.
    private const float CoarseFrame = 1f / 20f;

    private static (GalleryFixture Gallery, PopupsPage Page) OpenPage()
    {
        var gallery = GalleryFixture.Open();
        gallery.Click(gallery.Scene.Sidebar.ButtonFor(GalleryPageKind.Popups));
        gallery.Host.Step(2);
        return (gallery, (PopupsPage)gallery.Scene.CurrentPage!);
    }

    /// <summary>
    /// The page is longer than its view, so the button is first scrolled into sight. The jump is
    /// not animated, and one step lets the new position take effect before the click; clicking
    /// earlier would use the old layout.
    /// </summary>
    private static void Press(GalleryFixture gallery, PopupsPage page, Button button)
    {
        page.Scroll.ScrollIntoView(ContentRect(page, button), animated: false);
        gallery.Host.Step();
        gallery.Click(button);
    }

    // Where a button sits in the page's scrolled content.
    private static Engine.Mathx.RectF ContentRect(PopupsPage page, UINode node)
    {
        var screen = node.ScreenRect;
        var content = page.Scroll.Content.ScreenRect;
        // Screen size over layout size of the content. With content 800 wide drawn 1200 wide the
        // scale is 1.5, so a button 300 to the right of the content's edge lies at x 200.
        // Measuring from the content's own corner, which moves with the scroll, makes the result
        // independent of the current offset.
        float scale = page.Scroll.Content.ScreenRect.Width / page.Scroll.Content.Width;
        return new((screen.X - content.X) / scale, (screen.Y - content.Y) / scale, screen.Width / scale, screen.Height / scale);
    }

    /// <summary>
    /// The popup layer is reached through a static instance, not through the page. It is null until
    /// a controller exists, so read it after the gallery has opened.
    /// </summary>
    private static GlobalPopupController Layer => GlobalPopupController.keepInstance!;

    [Fact]
    public void Every_fixed_message_has_a_button_that_shows_it_as_a_toast()
    {
        var (gallery, page) = OpenPage();
        using var _ = gallery;

        // The presses follow each other within a few frames, so the first toast is still up when
        // the last one appears and all can be compared together.
        foreach (var (name, _) in page.Toasts.Messages)
            Press(gallery, page, page.Toasts.ButtonFor(name));
        gallery.Host.Step(2);

        // A fixed count: adding or removing a message in the section means changing this number
        // too.
        Assert.Equal(25, page.Toasts.Messages.Count);
        Assert.Contains(page.Toasts.Messages, m => m.Text == "please select one color first\nthanks...");
        Assert.Contains(page.Toasts.Messages, m => m.Text == "Switch to new number: 7");
        Assert.Contains(page.Toasts.Messages, m => m.Text == ErrorMessage.Error_Data_Folder_Not_Writable);
        // Both sides are sorted, so the order of display does not matter, but a missing, extra or
        // doubled toast does.
        Assert.Equal(page.Toasts.Messages.Select(m => m.Text).Order(), Layer.ActiveToasts.Select(t => t.Message).Order());
    }

    [Fact]
    public void Two_toasts_asked_for_together_both_show_and_both_fade()
    {
        var (gallery, page) = OpenPage();
        using var _ = gallery;

        Press(gallery, page, page.Toasts.ButtonFor(ToastsSection.TwoAtOnce));
        gallery.Host.Step(2);
        // Takes the count now, because the list is empty again by the time of the asserts.
        int shown = Layer.ActiveToasts.Count;
        gallery.Host.StepSeconds(ToastsSection.ToastSeconds + 2f, CoarseFrame);

        Assert.Equal(2, shown);
        Assert.Empty(Layer.ActiveToasts);
    }

    [Theory]
    [InlineData("Error panel", "Retry was pressed")]
    [InlineData("Update panel", "Update was pressed")]
    public void The_error_and_update_panels_open_and_their_button_closes_them(string text, string status)
    {
        var (gallery, page) = OpenPage();
        using var _ = gallery;

        Press(gallery, page, page.Dialogs.ButtonFor(text));
        gallery.Host.StepSeconds(0.5f, CoarseFrame);
        // Both flags must be read before the click, which closes the panel they describe.
        bool shown = Layer.panelError.IsShown;
        bool offline = Layer.panelError.buttonPlayOffline.ActiveInHierarchy;
        // The error and update panels are one panel with one button, so this click serves both
        // cases and the status text tells them apart.
        gallery.Click(Layer.panelError.buttonRetry);
        gallery.Host.StepSeconds(0.5f, CoarseFrame);

        Assert.True(shown);
        // Playing offline is offered for an error but not for an update, so the expected value
        // depends on the case.
        Assert.Equal(text == "Error panel", offline);
        Assert.False(Layer.panelError.IsShown);
        Assert.Equal(status, page.Dialogs.Status);
    }

    [Fact]
    public void The_waiting_popup_shows_its_progress_then_closes_by_itself()
    {
        var (gallery, page) = OpenPage();
        using var _ = gallery;

        Press(gallery, page, page.Dialogs.ButtonFor("Waiting popup"));
        gallery.Host.StepSeconds(1f, CoarseFrame);
        bool shown = Layer.IsFullScreenPopupShown && Layer.panelMessage.ActiveInHierarchy;
        // Together with the second already passed, this runs two seconds beyond the waiting time,
        // which leaves room for the closing animation.
        gallery.Host.StepSeconds(DialogsSection.WaitingSeconds + 1f, CoarseFrame);

        Assert.True(shown);
        Assert.False(Layer.panelMessage.ActiveInHierarchy);
        Assert.Equal("The waiting popup closed", page.Dialogs.Status);
    }

    [Fact]
    public void The_waiting_popup_can_turn_into_the_error_panel_whose_retry_closes_it()
    {
        var (gallery, page) = OpenPage();
        using var _ = gallery;

        Press(gallery, page, page.Dialogs.ButtonFor("Waiting, then error"));
        // Nothing is pressed in between: the waiting popup has to run its time and turn into the
        // error panel unaided.
        gallery.Host.StepSeconds(DialogsSection.WaitingSeconds + 1.5f, CoarseFrame);
        bool error = Layer.panelError.IsShown;
        string message = Layer.panelError.lbErrorMessage.Text;
        gallery.Click(Layer.panelError.buttonRetry);
        gallery.Host.StepSeconds(0.5f, CoarseFrame);

        Assert.True(error);
        Assert.Equal(GlobalPopupController.DefaultErrorMessage, message);
        Assert.False(Layer.panelError.IsShown);
        Assert.Equal("Retry was pressed", page.Dialogs.Status);
    }

    [Fact]
    public void The_daily_dialog_settings_panel_and_touch_blocker_open_from_their_buttons()
    {
        var (gallery, page) = OpenPage();
        using var _ = gallery;

        Press(gallery, page, page.Dialogs.ButtonFor("Daily dialog"));
        gallery.Host.StepSeconds(0.5f, CoarseFrame);
        bool daily = Layer.pnlDailyReward.IsShown;
        // The daily dialog and the settings panel are closed and given half a second to go, so
        // that the next press meets a page with nothing over it.
        GlobalPopupController.CloseDailyDialog();
        gallery.Host.StepSeconds(0.5f, CoarseFrame);

        Press(gallery, page, page.Dialogs.ButtonFor("Settings panel"));
        gallery.Host.StepSeconds(0.5f, CoarseFrame);
        // The pattern is false for a missing instance as well as for a hidden panel, so neither
        // case throws here.
        bool settings = SettingsController.instance is { IsShown: true };
        SettingsController.Close();
        gallery.Host.StepSeconds(0.5f, CoarseFrame);

        Press(gallery, page, page.Dialogs.ButtonFor("Touch blocker"));
        gallery.Host.StepSeconds(0.5f, CoarseFrame);
        bool blocker = Layer.panelBlockTouch.ActiveInHierarchy;
        // Clicks the dimming itself, as the blocker has no button to close it.
        gallery.Click(Layer.panelBlockTouch);
        gallery.Host.StepSeconds(0.5f, CoarseFrame);

        Assert.True(daily);
        Assert.True(settings);
        Assert.True(blocker);
        Assert.False(Layer.panelBlockTouch.ActiveInHierarchy);
        Assert.Equal("A tap on the dimming closed the blocker", page.Dialogs.Status);
    }

    [Fact]
    public void Every_sound_plays_from_its_button_and_says_so_unless_its_switch_is_off()
    {
        var (gallery, page) = OpenPage();
        using var _ = gallery;
        var played = new List<SoundClip>();
        // Records clips in the order they play, which is later compared with the order of the
        // enum.
        SoundManager.instance!.ClipPlayed += played.Add;

        foreach (var clip in Enum.GetValues<SoundClip>())
            Press(gallery, page, page.Sounds.ButtonFor(clip));
        // Every press on the page also plays buttonClick. It is filtered out here and in the
        // expected list, leaving one clip for each of the other buttons.
        var allPlayed = played.Where(c => c != SoundClip.buttonClick).ToList();
        string lastStatus = page.Sounds.Status;
        // Toggle flips the switch, so the second call below puts it back. That happens before the
        // asserts, so a failing one cannot leave the sound off for other tests.
        SettingsSwitches.Toggle(Constant.SETTINGS_EFFECT_SOUND);
        played.Clear();
        Press(gallery, page, page.Sounds.ButtonFor(SoundClip.winGame));
        SettingsSwitches.Toggle(Constant.SETTINGS_EFFECT_SOUND);

        Assert.Equal(Enum.GetValues<SoundClip>().Where(c => c != SoundClip.buttonClick), allPlayed);
        Assert.Equal("Played \u201CSwitch colour\u201D", lastStatus);
        // The click of the button is still heard with effects off, while the clip it asks for is
        // not.
        Assert.Equal([SoundClip.buttonClick], played);
        Assert.Equal("Artwork finished: silenced by its switch in the settings panel", page.Sounds.Status);
    }
}
