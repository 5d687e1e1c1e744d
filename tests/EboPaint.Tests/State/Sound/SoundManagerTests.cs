/*
 * Checks that SoundManager's static play calls each reach their own clip, obey the stored sound
 * preferences and are served by one manager at a time. The Operations table pairs a call with its
 * clip and the switch that gates it, and the gating test derives its expected list from that
 * table. A PopupLayerFixture has to exist before a test writes preferences or plays anything;
 * results are then read from its list of played clips and, in the gating test, from the silent
 * audio backend too.
 */
using EboPaint.Data;
using EboPaint.State;
using EboPaint.State.Sound;
using EboPaint.Tests.State.Popups;

namespace EboPaint.Tests.State.Sound;

public class SoundManagerTests
{
    /// <summary>
    /// IsClick picks the gating preference: true for the click switch, false for the effect switch.
    /// Row order matters, because the gating test plays the rows in turn and compares the played
    /// list in the same order.
    /// </summary>
    private static readonly (Action Play, SoundClip Clip, bool IsClick)[] Operations =
    [
        (SoundManager.PlayButtonClicked, SoundClip.buttonClick, true),
        (SoundManager.PlayCardClicked, SoundClip.cardClick, true),
        (SoundManager.PlayActionSuccess, SoundClip.actionSuccess, false),
        (SoundManager.PlayActionFailed, SoundClip.actionFailed, false),
        (SoundManager.PlaySwitchColor, SoundClip.switchColor, false),
        (SoundManager.PlayCardPickup, SoundClip.cardPickup, false),
        (SoundManager.PlayCardReturn, SoundClip.cardReturn, false),
        (SoundManager.PlayUISpawn, SoundClip.uiSpawn, false),
        (SoundManager.PlayWaningAlert, SoundClip.warningAlert, false),
        (SoundManager.PlayCompletedColor, SoundClip.completedColor, false),
        (SoundManager.PlayWinGame, SoundClip.winGame, false),
        (SoundManager.PlayHintRegion, SoundClip.hintRegion, false),
        (SoundManager.PlayFillRegion, SoundClip.fillRegion, false),
        (SoundManager.PlayGamePlayWarningAlert, SoundClip.gamePlayWarningAlert, false),
    ];

    /// <summary>
    /// Both sides are sorted, so a clip with no row, or one listed twice, breaks the equality
    /// whatever the table's order.
    /// </summary>
    [Fact]
    public void Every_one_of_the_fourteen_clips_has_its_own_play_operation() =>
        Assert.Equal(Enum.GetValues<SoundClip>().Order(), Operations.Select(o => o.Clip).Order());

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_click_switch_gates_clicks_and_the_effect_switch_every_other_short_sound(bool clickOn, bool effectOn)
    {
        using var app = new PopupLayerFixture();
        GlobalGameState.Preferences.SetInt(Constant.SETTINGS_CLICK_SOUND, clickOn ? 1 : 0);
        GlobalGameState.Preferences.SetInt(Constant.SETTINGS_EFFECT_SOUND, effectOn ? 1 : 0);
        // The backend's list is compared by its growth, so clips that reached the device earlier
        // do not count.
        int deviceBefore = app.Host.HeadlessBackend.SilentAudio.PlayedClips.Count;

        foreach (var op in Operations) op.Play();

        // With clicks on and effects off this leaves buttonClick and cardClick; with both off it
        // is empty, and nothing may be recorded.
        var expected = Operations.Where(o => o.IsClick ? clickOn : effectOn).Select(o => o.Clip).ToList();
        Assert.Equal(expected, app.Played);
        Assert.Equal(expected.Count, app.Host.HeadlessBackend.SilentAudio.PlayedClips.Count - deviceBefore);
    }

    [Fact]
    public void A_stored_value_below_one_is_off_and_a_missing_one_is_on()
    {
        using var app = new PopupLayerFixture();
        // Only the effect switch is written. The win sound is therefore dropped at -3, while the
        // button click plays with no stored value.
        GlobalGameState.Preferences.SetInt(Constant.SETTINGS_EFFECT_SOUND, -3);

        SoundManager.PlayWinGame();
        SoundManager.PlayButtonClicked();

        Assert.Equal([SoundClip.buttonClick], app.Played);
    }

    [Fact]
    public void The_music_plays_only_while_its_switch_is_on_and_stops_whatever_the_switch()
    {
        using var app = new PopupLayerFixture();

        SoundManager.PlayBackgroundMusic();
        Assert.True(app.Sound.MusicPlaying);
        SoundManager.StopBackgroundMusic();
        Assert.False(app.Sound.MusicPlaying);

        GlobalGameState.Preferences.SetInt(Constant.SETTINGS_BACKGROUND_MUSIC, 0);
        SoundManager.PlayBackgroundMusic();
        // The extra frame gives a late start the chance to show up before the check.
        app.Host.Step();
        Assert.False(app.Sound.MusicPlaying);
    }

    [Fact]
    public void The_first_manager_keeps_the_slot_and_a_later_one_stays_silent()
    {
        using var app = new PopupLayerFixture();
        // Added while the fixture's manager is alive, so it must neither take over the static
        // instance nor play a clip a second time.
        var late = app.Host.Scenes.Persistent.AddChild(new SoundManager());

        Assert.Same(app.Sound, SoundManager.instance);
        SoundManager.PlayActionSuccess();
        Assert.Equal([SoundClip.actionSuccess], app.Played);

        // Destroying the holder empties the slot instead of handing it to the later manager, so
        // the next call plays nothing and the count stays at one.
        app.Sound.Destroy();
        Assert.Null(SoundManager.instance);
        SoundManager.PlayActionSuccess();
        Assert.Single(app.Played);
        late.Destroy();
    }
}
