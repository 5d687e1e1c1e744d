/*
 * Tests the settings panel through real clicks, typed text and direct calls to its handlers.
 * SettingsController.Open shows the panel on the popup layer, and its switches and name prompt
 * read and write GlobalGameState.Preferences. The tests check three results of an action together:
 * the stored value, what the panel shows, and the exact sounds recorded in the fixture's Played
 * list. Sharing and rating are checked through the clipboard and opened addresses of the headless
 * platform.
 */
using EboPaint.Data;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Settings;
using EboPaint.State.Sound;
using EboPaint.Tests.State.Popups;

namespace EboPaint.Tests.State.Settings;

public class SettingsPanelTests
{
    /// <summary>
    /// Opens the panel, lets its entry finish and then empties Played, so that a test sees just the
    /// sounds of its own actions. Preferences that should affect the opening must be set before
    /// this call.
    /// </summary>
    private static SettingsController OpenSettled(PopupLayerFixture app)
    {
        var panel = SettingsController.Open()!;
        app.Host.StepSeconds(0.4f);
        app.Played.Clear();
        return panel;
    }

    [Fact]
    public void A_fresh_install_shows_all_three_switches_on_and_greets_a_guest()
    {
        using var app = new PopupLayerFixture();
        var panel = OpenSettled(app);

        // Nothing is stored yet, so each switch falls back to on.
        Assert.True(panel.imgClickSound.IsOn && panel.imgEffectSound.IsOn && panel.imgBackgroundMusic.IsOn);
        Assert.True(SettingsController.ClickSoundEnable() && SettingsController.EffectSoundEnable() && SettingsController.BackgroundMusicEnable());
        Assert.Equal("Hello, Guest", panel.lbFullName.Text);
        Assert.Equal(1f, panel.card.LocalScale.X, 0.001f);
    }

    [Fact]
    public void Opening_an_open_panel_only_refreshes_it()
    {
        using var app = new PopupLayerFixture();
        var panel = OpenSettled(app);
        // Changes the stored value without telling the panel, so the switch can only follow if the
        // second Open reads it again.
        GlobalGameState.Preferences.SetInt(Constant.SETTINGS_EFFECT_SOUND, 0);

        Assert.Same(panel, SettingsController.Open());
        app.Host.Step();

        Assert.False(panel.imgEffectSound.IsOn);
        // A real opening would leave its sound here, because the list was emptied after the first
        // one.
        Assert.Empty(app.Played);
        // The blocker keeps its 0.7 and is not darkened a second time.
        Assert.Equal(0.7f, app.Layer.panelBlockTouch.Alpha, 0.001f);
    }

    /// <summary>
    /// Columns: the row's property name, its preference key, and whether a tap on it plays the
    /// button click. The music row is silent.
    /// </summary>
    public static TheoryData<string, string, bool> Switches() => new()
    {
        { nameof(SettingsController.rowClickSound), Constant.SETTINGS_CLICK_SOUND, true },
        { nameof(SettingsController.rowEffectSound), Constant.SETTINGS_EFFECT_SOUND, true },
        { nameof(SettingsController.rowBackgroundMusic), Constant.SETTINGS_BACKGROUND_MUSIC, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_tap_on_a_switch_row_flips_the_stored_value_at_once_and_the_picture(string row, string key, bool clicks)
    {
        using var app = new PopupLayerFixture();
        var panel = OpenSettled(app);
        // The data holds names because no panel exists when it is built; each is turned into the
        // live row here.
        var target = row switch
        {
            nameof(SettingsController.rowClickSound) => panel.rowClickSound,
            nameof(SettingsController.rowEffectSound) => panel.rowEffectSound,
            _ => panel.rowBackgroundMusic,
        };

        app.Click(target);
        // The fallback is 1, so a 0 can only come from a stored value.
        Assert.Equal(0, GlobalGameState.Preferences.GetInt(key, 1));
        Assert.False(target.Switch.IsOn);
        // Opens a new store over the same folder, which shows that the tap had already written the
        // value to disk.
        app.RestartPreferences();
        Assert.Equal(0, GlobalGameState.Preferences.GetInt(key, 1));

        app.Click(target);
        Assert.Equal(1, GlobalGameState.Preferences.GetInt(key, 1));
        Assert.True(target.Switch.IsOn);

        // The click sound follows the click switch as it was before the tap.
        int expectedClicks = !clicks ? 0 : key == Constant.SETTINGS_CLICK_SOUND ? 1 : 2;
        // Two taps on the effect row give 2 clicks. On the click row the first tap sounds and the
        // second, made while clicks are off, does not, which gives 1.
        Assert.Equal(expectedClicks, app.Played.Count(c => c == SoundClip.buttonClick));
        Assert.Equal(0, app.Scene.Clicks);
    }

    [Fact]
    public void The_music_switch_stops_the_music_at_once_and_starts_it_again()
    {
        using var app = new PopupLayerFixture();
        // The music has to be playing before the panel opens, so that switching it off has
        // something to stop.
        SoundManager.PlayBackgroundMusic();
        var panel = OpenSettled(app);

        panel.OnBackgroundMusicEnableClicked();
        Assert.False(app.Sound.MusicPlaying);
        panel.OnBackgroundMusicEnableClicked();
        Assert.True(app.Sound.MusicPlaying);
        // Neither call of the music handler plays a click, whichever way the switch goes.
        Assert.Empty(app.Played);
    }

    [Fact]
    public void With_the_click_switch_off_the_panel_buttons_are_silent_but_success_still_sounds()
    {
        using var app = new PopupLayerFixture();
        // Only the click switch is turned off; the effect switch stays at its default of on, so
        // the success sound may still play.
        GlobalGameState.Preferences.SetInt(Constant.SETTINGS_CLICK_SOUND, 0);
        var panel = OpenSettled(app);

        app.Click(panel.buttonCleanResources);
        // Time for the cleaning run, which has no artworks here, to reach its success sound.
        app.Host.StepSeconds(0.1f);

        Assert.Equal([SoundClip.actionSuccess], app.Played);
    }

    [Fact]
    public void A_name_typed_with_spaces_is_stored_trimmed_while_the_greeting_shows_it_as_typed()
    {
        using var app = new PopupLayerFixture();
        var panel = OpenSettled(app);

        app.Click(panel.buttonEditFullName);
        app.Host.StepSeconds(0.4f);
        Assert.True(panel.pnlPromptFullName.IsShown);
        Assert.True(panel.pnlBlockTouch.ActiveSelf);
        // Typed without first clicking the field, so the prompt must have given it the focus.
        app.Host.Type(" Ada Lovelace ");
        app.Click(panel.pnlPromptFullName.buttonOk);

        Assert.Equal("Ada Lovelace", GlobalGameState.Preferences.GetString(SettingsController.FULL_NAME_KEY));
        // The greeting puts the raw text after "Hello, ", so the leading space shows up as a
        // second one.
        Assert.Equal("Hello,  Ada Lovelace ", panel.lbFullName.Text);
        Assert.Contains(SoundClip.actionSuccess, app.Played);
        // The prompt and its own blocker go away over several frames, so they are checked after
        // this wait.
        app.Host.StepSeconds(0.35f);
        Assert.False(panel.pnlPromptFullName.ActiveSelf);
        Assert.False(panel.pnlBlockTouch.ActiveSelf);

        // Reopening builds the greeting from the stored name, and the typed spaces are gone.
        SettingsController.Close();
        app.Host.StepSeconds(0.4f);
        SettingsController.Open();
        // No step lies between, so Open has to set the text before it returns.
        Assert.Equal("Hello, Ada Lovelace", panel.lbFullName.Text);

        panel.OnButtonEditFullNameClicked();
        // The prompt starts out with the stored name, not with the text last typed.
        Assert.Equal("Ada Lovelace", panel.pnlPromptFullName.txtFullName.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_name_is_refused_with_a_toast_and_the_failure_sound(string typed)
    {
        using var app = new PopupLayerFixture();
        var panel = OpenSettled(app);
        panel.OnButtonEditFullNameClicked();
        app.Host.StepSeconds(0.4f);
        app.Host.Type(typed);
        // Drops the sounds made by opening the prompt, so that the list below holds the refusal
        // alone.
        app.Played.Clear();

        // Calls the handler directly, so no button click is mixed into the sounds.
        panel.OnButtonPromptFullNameOKClicked();
        app.Host.Step();

        Assert.Equal([SoundClip.actionFailed], app.Played);
        Assert.Equal("Please input your display name!", Assert.Single(app.Layer.ActiveToasts).Message);
        // A refusal keeps the prompt open so that the player can try again.
        Assert.True(panel.pnlPromptFullName.IsShown);
        // Asks for the key itself, since reading the value could not tell a name never stored from
        // an empty one.
        Assert.False(GlobalGameState.Preferences.HasKey(SettingsController.FULL_NAME_KEY));
    }

    [Fact]
    public void Cancel_keeps_the_stored_name_and_closes_the_prompt()
    {
        using var app = new PopupLayerFixture();
        // Stored before the panel opens, so that the greeting and the prompt start from it.
        GlobalGameState.Preferences.SetString(SettingsController.FULL_NAME_KEY, "Bo");
        var panel = OpenSettled(app);
        panel.OnButtonEditFullNameClicked();
        app.Host.StepSeconds(0.4f);
        // Changes the text in the field, so that there is an edit for Cancel to throw away.
        app.Host.Type("b");
        app.Played.Clear();

        app.Click(panel.pnlPromptFullName.buttonCancel);
        app.Host.StepSeconds(0.35f);

        Assert.Equal([SoundClip.buttonClick], app.Played);
        Assert.Equal("Bo", GlobalGameState.Preferences.GetString(SettingsController.FULL_NAME_KEY));
        Assert.Equal("Hello, Bo", panel.lbFullName.Text);
        Assert.False(panel.pnlPromptFullName.ActiveSelf);
    }

    [Fact]
    public void Escape_first_cancels_the_name_prompt_then_closes_the_panel()
    {
        using var app = new PopupLayerFixture();
        var panel = OpenSettled(app);
        panel.OnButtonEditFullNameClicked();
        app.Host.StepSeconds(0.4f);

        app.Host.Key(EboPaint.Engine.Input.Key.Escape);
        app.Host.StepSeconds(0.35f);
        Assert.False(panel.pnlPromptFullName.ActiveSelf);
        // One Escape must be used up by the prompt; if it also reached the panel, both would be
        // gone here.
        Assert.True(panel.IsShown);

        app.Host.Key(EboPaint.Engine.Input.Key.Escape);
        app.Host.StepSeconds(0.35f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Share_puts_the_invitation_with_the_store_link_on_the_clipboard_and_says_so()
    {
        using var app = new PopupLayerFixture();
        // This configuration is shared by the whole process; the fixture resets it when it is
        // disposed.
        Constant.Configure(new DeploymentSettings { storePage = "https://store.example.com/ebo" });
        var panel = OpenSettled(app);

        app.Click(panel.buttonShareGame);
        app.Host.Step();

        // The text must match exactly, including the line break and the single space before the
        // link.
        Assert.Equal(
            "Discover Ebo Color with a new multiplayer feature! Collaborate with friends to create beautiful artworks together. It's fun, relaxing, and perfect for artistic bonding. Try it now!\r\n https://store.example.com/ebo",
            app.Host.HeadlessBackend.HeadlessPlatform.GetClipboardText());
        Assert.Equal(SettingsController.ShareCopiedMessage, Assert.Single(app.Layer.ActiveToasts).Message);
        Assert.Equal([SoundClip.buttonClick], app.Played);
    }

    [Fact]
    public void Rate_opens_the_store_page_in_the_browser_a_frame_later()
    {
        using var app = new PopupLayerFixture();
        Constant.Configure(new DeploymentSettings { storePage = "https://store.example.com/ebo" });
        var panel = OpenSettled(app);
        var platform = app.Host.HeadlessBackend.HeadlessPlatform;

        panel.OnButtonRateUsClicked();
        // The press only schedules the opening, which takes place in the next step.
        Assert.Empty(platform.OpenedUrls);
        app.Host.Step();

        Assert.Equal(["https://store.example.com/ebo"], platform.OpenedUrls);
    }

    [Fact]
    public void Privacy_only_clicks()
    {
        using var app = new PopupLayerFixture();
        var panel = OpenSettled(app);

        app.Click(panel.buttonPrivacy);
        // Half a second leaves time for a delayed toast or page to show up, if the button caused
        // one.
        app.Host.StepSeconds(0.5f);

        Assert.Equal([SoundClip.buttonClick], app.Played);
        Assert.Empty(app.Host.HeadlessBackend.HeadlessPlatform.OpenedUrls);
        Assert.Empty(app.Layer.ActiveToasts);
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void A_tap_on_the_dimming_outside_the_card_closes_the_panel()
    {
        using var app = new PopupLayerFixture();
        var panel = OpenSettled(app);

        // A point 30 units from the left edge at half height, which lies on the dimming and clear
        // of the card.
        app.Host.Click(new System.Numerics.Vector2(30, 360));
        app.Host.StepSeconds(0.4f);

        Assert.False(panel.ActiveSelf);
        Assert.False(app.Layer.panelBlockTouch.ActiveSelf);
        Assert.Equal(0, app.Scene.Clicks);
        // The order counts: the tap sounds as a button click first, and the closing card follows.
        Assert.Equal([SoundClip.buttonClick, SoundClip.cardReturn], app.Played);
    }
}
