/*
 * Drives the hint, fill and picker boosters, the hold gesture and the shortcut keys through a game
 * scene on a headless host. A scene test opens a GameFixture, calls the button handlers or feeds
 * input to the host, steps the frames by hand and then reads the outcome. Booster counts live in
 * the static GlobalGameState, which the fixture loads from its fresh data folder, so they are read
 * first and compared as differences. Asserts on toasts go through f.Toasts(), which itself steps
 * two more frames.
 */
using EboPaint.Data;
using EboPaint.Game;
using EboPaint.State;
using EboPaint.State.Sound;

namespace EboPaint.Tests.Game;

public class GameBoosterTests
{
    /// <summary>
    /// Zero and below give "AD+", 1 to 99 give the number itself, and larger amounts stay at "99",
    /// so the text has two digits at most when it is a number.
    /// </summary>
    [Theory]
    [InlineData(0, "AD+")]
    [InlineData(-3, "AD+")]
    [InlineData(7, "7")]
    [InlineData(99, "99")]
    [InlineData(100, "99")]
    public void A_booster_button_shows_its_count(int amount, string text)
    {
        Assert.Equal(text, TopFunctionButtonController.AmountText(amount));
    }

    [Fact]
    public void A_hint_brings_a_piece_of_the_number_to_the_middle_and_uses_one()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var manager = f.Game.activeColorController!.regionManager!;
        // The hint is expected to go to the last region in the active number's list, so the target
        // must be taken before the click.
        var target = manager.visualRegions[^1];
        int hints = GlobalGameState.GetHintAmount();

        f.Game.OnButtonHintClicked();
        // The layout is suspended within the click itself, before any frame, and must be released
        // again once the camera has arrived.
        Assert.True(f.Game.suspendLayout);
        f.Host.StepSeconds(2f);

        Assert.Equal(hints - 1, GlobalGameState.GetHintAmount());
        Assert.Equal(hints - 1, f.Ui.btnHint.amount);
        Assert.False(f.Game.suspendLayout);
        var labelWorld = f.Game.currentMap.ToWorld(target.textItem!.Position);
        Assert.True((labelWorld - f.Game.MainCamera.Position).Length() < 0.01f);
        Assert.Equal(1, target.svgItem.GetInt(Engine.Rendering.Material.ShowHint));
        Assert.Contains("use_hint", f.Services.Events);
    }

    [Fact]
    public void A_hint_on_a_small_piece_zooms_until_its_label_shows()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        // Single also guards the artwork: the test needs exactly one piece with a font below 48.
        var small = f.Game.visualRegions.Single(r => r.texturePiece.fontSize < 48);
        f.Select(small.texturePiece.colorNumber);

        f.Game.OnButtonHintClicked();
        f.Host.StepSeconds(2f);

        // A smaller orthographic size means a closer view. The limit comes from the font table
        // entry at fontSize - 2, so the camera must end strictly nearer than that entry's target
        // size.
        Assert.True(f.Game.MainCamera.OrthographicSize < f.Game.arrayFonts[small.texturePiece.fontSize - 2].TargetCameraSize);
        Assert.True(small.textItem?.Visible);
    }

    [Fact]
    public void With_no_hints_the_button_opens_the_video_dialog_and_a_watched_video_gives_three()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        // The stored count and the button's own count are set separately, so both must be zero
        // before the click.
        GlobalGameState.SetHintAmount(0);
        f.Ui.btnHint.SetAmount(0);

        f.Game.OnButtonHintClicked();
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Ui.bonusDialog.ActiveSelf);
        Assert.Equal(0, GlobalGameState.GetHintAmount());

        // VideoAvailable starts as false, so this first click yields just the toast. Once it is
        // true, the test service reports the video as watched within the same call.
        f.Game.OnButtonViewAdsClicked();
        Assert.Contains(SampleSVGTest.AdNotAvailableToast, f.Toasts());
        f.Services.VideoAvailable = true;
        f.Game.OnButtonViewAdsClicked();
        f.Host.StepSeconds(0.5f);

        Assert.Equal(Constant.SETTINGS_BONUS_HINT_REWARD, GlobalGameState.GetHintAmount());
        Assert.Equal("3", f.Ui.btnHint.lbAmount.Text);
        Assert.False(f.Ui.bonusDialog.ActiveSelf);
        Assert.Contains("rewarded_booster_hint", f.Services.Events);
    }

    [Fact]
    public void A_booster_cooling_down_asks_to_wait_and_one_after_the_cool_down_works_again()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        int hints = GlobalGameState.GetHintAmount();
        f.Game.OnButtonHintClicked();
        // After 0.6 s the button is still cooling down, so the next click must cost nothing. The
        // later wait is a whole delayPeriod and half a second more, which outlasts what remains.
        f.Host.StepSeconds(0.6f);

        f.Game.OnButtonHintClicked();
        Assert.Contains(SampleSVGTest.WaitProgressToast, f.Toasts());
        Assert.Equal(hints - 1, GlobalGameState.GetHintAmount());

        f.Host.StepSeconds(f.Ui.btnHint.delayPeriod + 0.5f);
        f.Game.OnButtonHintClicked();
        f.Host.StepSeconds(1f);
        Assert.Equal(hints - 2, GlobalGameState.GetHintAmount());
    }

    [Fact]
    public void Fill_all_colours_the_number_without_counting_for_the_day_and_on_the_last_number_finishes()
    {
        using var f = GameFixture.Open(TestArtworks.Trio);
        int fills = GlobalGameState.GetFillAmount();

        // One fill colours all three pieces of this artwork, so the same click also completes it.
        // The daily count must still read 0 afterwards.
        f.Game.OnButtonFillClicked();
        f.Host.StepSeconds(1f);

        Assert.All(f.Game.visualRegions, r => Assert.True(r.colored));
        Assert.Equal(3, f.Game.onprogress.dataList.Count);
        Assert.Equal(fills - 1, GlobalGameState.GetFillAmount());
        Assert.Equal(0, GlobalGameState.GetDailyCommitmentPieces());
        Assert.True(f.Game.gameFinished);
    }

    [Fact]
    public void The_picker_on_coloured_pieces_only_says_there_is_nothing_here()
    {
        using var f = GameFixture.Open(TestArtworks.Trio);
        f.TapPiece(0);
        // Recording starts after the first tap, so the sounds of colouring piece 0 are not in the
        // list.
        var sounds = GamePickingTests.RecordSounds(f);

        f.Game.OnButtonLookupClicked();
        Assert.True(f.Game.lookupActive);
        f.TapPiece(0);
        f.Host.Step(3);

        Assert.False(f.Game.lookupActive);
        Assert.Contains(SampleSVGTest.NoTinyRegionToast, f.Toasts());
        Assert.Contains(SoundClip.actionFailed, sounds);
        Assert.Equal([0], f.Game.onprogress.dataList);
    }

    [Fact]
    public void Holding_on_a_piece_switches_the_palette_to_its_number()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var blue = f.Region(1);
        Assert.NotEqual(blue.texturePiece.colorNumber, f.Game.activeColorController!.regionManager!.Number);
        // The point is computed before the press, while the camera is where the player would see
        // the piece.
        var at = f.ScreenOf(1);

        f.Host.Press(at);
        f.Host.StepSeconds(0.8f);
        f.Host.Release(at);
        f.Host.Step(3);

        Assert.Equal(blue.texturePiece.colorNumber, f.Game.activeColorController!.regionManager!.Number);
        Assert.Contains(string.Format(SampleSVGTest.SwitchNumberToast, blue.texturePiece.colorNumber), f.Toasts());
        // Although the piece's number is active by the time of the release, letting go must not
        // colour it.
        Assert.Empty(f.Game.onprogress.dataList);
    }

    [Fact]
    public void Shortcut_keys_reach_the_game_only_while_no_dialog_of_another_layer_covers_it()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        int hints = GlobalGameState.GetHintAmount();
        EboPaint.State.Popups.GlobalPopupController.ShowDailyDialog();
        f.Host.Step(3);

        // H would spend a hint and P would arm the picker. After the dialog closes, P is tried
        // again to show that the key works when nothing covers the game.
        f.Host.Key(Engine.Input.Key.H);
        f.Host.Key(Engine.Input.Key.P);
        Assert.Equal(hints, GlobalGameState.GetHintAmount());
        Assert.False(f.Game.lookupActive);

        EboPaint.State.Popups.GlobalPopupController.CloseDailyDialog();
        f.Host.StepSeconds(0.5f);
        f.Host.Key(Engine.Input.Key.P);
        Assert.True(f.Game.lookupActive);
    }

    [Fact]
    public void Hint_and_fill_are_refused_while_the_picker_is_armed()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        int hints = GlobalGameState.GetHintAmount(), fills = GlobalGameState.GetFillAmount();
        f.Game.OnButtonLookupClicked();

        // Both clicks come with no frame between them and the arming, so the refusal has to rest
        // on state set at once by the picker button.
        f.Game.OnButtonHintClicked();
        f.Game.OnButtonFillClicked();

        Assert.Contains(SampleSVGTest.LookupActiveToast, f.Toasts());
        Assert.Equal((hints, fills), (GlobalGameState.GetHintAmount(), GlobalGameState.GetFillAmount()));
    }
}
