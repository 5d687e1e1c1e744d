/*
 * Checks what a tap does: the search for a nearby piece, the fill, the end of a number or of the
 * artwork, the saving of progress and the daily reward. The first tests call GetNeiboughts2
 * directly; later ones open an artwork and tap through the fixture, so the whole path from input
 * to player state runs. A filled piece lands in onprogress at once, reaches the disk later and
 * also raises the day's count.
 */
using System.Numerics;
using EboPaint.Data;
using EboPaint.Game;
using EboPaint.State;
using EboPaint.State.Daily;
using EboPaint.State.Sound;

namespace EboPaint.Tests.Game;

public class GamePickingTests
{
    [Fact]
    public void The_search_looks_at_the_point_then_each_ring_columns_first_then_rows()
    {
        // Ring 1 gives its two side columns row by row, corners included, then what is left of the
        // top and bottom rows: 1 + 8 = 9 points.
        var points = SampleSVGTest.GetNeiboughts2(5, 5, 100, 100, 1).Select(p => ((int)p.X, (int)p.Y));

        Assert.Equal([(5, 5), (4, 4), (6, 4), (4, 5), (6, 5), (4, 6), (6, 6), (5, 4), (5, 6)], points);
    }

    // Near the edges the clamped rings meet the tapped point again: only it may come twice (it is not marked visited).
    [Theory]
    [InlineData(50, 50, 15, 961)]
    [InlineData(0, 0, 2, 1 + 9)]
    [InlineData(99, 0, 15, 1 + 256)]
    [InlineData(-3, 50, 3, 1 + 7)]
    [InlineData(-3, -3, 15, 13 * 13)]
    public void The_search_repeats_no_ring_point_and_stays_on_the_map(int x, int y, int radius, int count)
    {
        var points = SampleSVGTest.GetNeiboughts2(x, y, 100, 100, radius);
        // The tapped point comes first when at least one of its coordinates is on the map. For
        // (-3, 50) it is therefore in the list, and for (-3, -3) it is not.
        bool tappedFirst = x is >= 0 and < 100 || y is >= 0 and < 100;
        var rings = points.Skip(tappedFirst ? 1 : 0).ToList();

        // A radius of 15 spans 31 * 31 = 961 points away from the edges. At (0, 0) with radius 2
        // the map leaves 3 * 3 = 9, plus the tapped point once more. From (-3, 50) ring 3 touches
        // the map in column 0 alone, at rows 47 to 53, which makes 7.
        Assert.Equal(count, points.Count);
        Assert.Equal(rings.Count, rings.Distinct().Count());
        Assert.All(rings, p => Assert.True(p.X is >= 0 and < 100 && p.Y is >= 0 and < 100, $"{p} is off the map"));
    }

    [Fact]
    public void The_search_spreads_ring_by_ring()
    {
        var points = SampleSVGTest.GetNeiboughts2(40, 40, 100, 100, 15);
        // The larger of the two axis distances is the ring's number, since the rings are square:
        // (43, 41) lies on ring 3 around (40, 40).
        var rings = points.Select(p => (int)MathF.Max(MathF.Abs(p.X - 40), MathF.Abs(p.Y - 40))).ToList();

        Assert.Equal(rings.OrderBy(r => r), rings);
    }

    [Fact]
    public void One_tap_fills_exactly_one_piece_in_its_colour_and_counts_it()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var number = f.Game.activeColorController!.regionManager!;
        var target = number.visualRegions[2];

        f.TapPiece(target.PieceIndex);

        Assert.Equal([target.PieceIndex], f.Game.onprogress.dataList);
        Assert.Single(f.Game.visualRegions, r => r.colored);
        Assert.True(target.colored);
        Assert.Null(target.textItem);
        // The record, the flag and the label change with the tap, while the colour is checked
        // after a second, when the fill has had time to run.
        f.Host.StepSeconds(1f);
        Assert.Equal(PieceColors.ParseOrBlack(target.texturePiece.color), target.svgItem.MainColor);
        Assert.Equal(0, target.svgItem.GetInt(Engine.Rendering.Material.ShowHint));
        Assert.Equal(1, number.progress);
        // The same tap also counts towards the player's daily goal.
        Assert.Equal(1, GlobalGameState.GetDailyCommitmentPieces());
    }

    [Fact]
    public void A_tap_beside_a_piece_of_the_selected_number_fills_it_and_one_too_far_does_nothing()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var selected = f.Game.activeColorController!.regionManager!;
        // Square 1 (top row, second column) is blue; square 0, to its left, is red. Squares are 25.6 world units wide.
        var red = f.Region(0);
        var blue = f.Region(1);
        Assert.Equal(selected.Number, red.texturePiece.colorNumber);
        Assert.NotEqual(selected.Number, blue.texturePiece.colorNumber);
        float ppu = f.Game.MainCamera.PixelsPerUnit;
        // A point on the edge shared by squares 0 and 1, at x = -25.6 and 6 units below the top of
        // the picture.
        var border = f.Game.MainCamera.WorldToScreen(f.Game.currentMap.ToWorld(new Vector2(-51.2f + 25.6f, 51.2f - 6f)));

        // Three units inside the blue square is too far from red. This tap comes first, while red
        // is still unfilled, so a search that reached too far would show up as a filled piece.
        f.Host.Click(border + new Vector2(3f * ppu, 0));
        f.Host.Step(2);
        Assert.Empty(f.Game.onprogress.dataList);

        f.Host.Click(border + new Vector2(0.8f * ppu, 0));
        f.Host.Step(2);
        Assert.Equal([red.PieceIndex], f.Game.onprogress.dataList);
        // The second tap lands on blue itself, yet the piece filled is the one that belongs to the
        // selected number.
        Assert.False(blue.colored);
    }

    [Fact]
    public void Taps_do_nothing_without_a_number_during_a_switch_or_on_another_number()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var other = f.Game.visualRegions.First(r => r.texturePiece.colorNumber != f.Game.activeColorController!.regionManager!.Number
            && r.texturePiece.fontSize >= 48);

        f.TapPiece(other.PieceIndex);
        // Set by hand to stand for a switch in progress. The piece tapped next belongs to the
        // selected number, so this flag is what has to stop it.
        f.Game.suspendLayout = true;
        f.TapPiece(f.Game.activeColorController!.regionManager!.visualRegions[0].PieceIndex);
        f.Game.suspendLayout = false;

        Assert.Empty(f.Game.onprogress.dataList);
    }

    [Fact]
    public void The_last_piece_of_a_number_removes_its_card_and_selects_the_next_after_a_moment()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var sounds = RecordSounds(f);
        f.Select(NumberOf(f, "#43A047"));
        var green = f.Game.activeColorController!.regionManager!;

        // Iterates over a copy, so the loop does not depend on the fills leaving the number's list
        // untouched.
        foreach (var region in green.visualRegions.ToList()) f.TapPiece(region.PieceIndex);

        // The selection is empty right after the last piece; the next number is chosen after a
        // delay, which the half second below covers.
        Assert.Null(f.Game.activeColorController);
        Assert.Contains(SoundClip.completedColor, sounds);
        Assert.DoesNotContain(green, f.Game.visualRegionManagers);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(3, f.Cards().Count);
        Assert.NotNull(f.Game.activeColorController);
        Assert.NotEqual(green.Number, f.Game.activeColorController!.regionManager!.Number);
    }

    [Fact]
    public void The_last_piece_of_the_artwork_finishes_it_with_the_win_sound()
    {
        using var f = GameFixture.Open(TestArtworks.Trio);
        var sounds = RecordSounds(f);

        foreach (var k in new[] { 0, 1, 2 }) f.TapPiece(k);

        Assert.True(f.Game.gameFinished);
        Assert.Contains(SoundClip.winGame, sounds);
        // The piece that ends the artwork also ends its number, but the win sound plays in place
        // of the sound for a completed colour.
        Assert.DoesNotContain(SoundClip.completedColor, sounds);
        Assert.False(f.Game.updateProgress);
    }

    [Fact]
    public void Three_pieces_within_a_second_are_written_once_at_the_next_two_second_check()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var number = f.Game.activeColorController!.regionManager!;
        // Holds each distinct content seen in the progress file. A save made too early would add a
        // shorter list and leave two entries, such as "3" beside "3,7,9".
        var seen = new HashSet<string>();

        foreach (var region in number.visualRegions.Take(3).ToList()) f.TapPiece(region.PieceIndex);
        for (int frame = 0; frame < 200; frame++)
        {
            f.Host.Step();
            if (f.StoredProgress() is { } stored) seen.Add(string.Join(",", stored));
            // The later frames give up a little real time, because simulated frames alone would
            // not let a background save finish.
            Thread.Sleep(frame < 100 ? 0 : 1);
        }
        // The save runs off the main thread and syncs to disk: on a busy machine it may land after the frames.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); seen.Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(10); Thread.Sleep(5))
            if (f.StoredProgress() is { } stored) seen.Add(string.Join(",", stored));

        // One entry equal to the full list proves that the three fills were written together.
        Assert.Equal([string.Join(",", f.Game.onprogress.dataList)], seen);
    }

    [Fact]
    public void The_fiftieth_piece_of_the_day_grants_the_reward_once()
    {
        using var f = GameFixture.Open(TestArtworks.Grid, _ => { });
        DailyGoal.EvalueDailyReward();
        GlobalGameState.SetDailyCommitmentPieces(48);
        // The running game keeps its own count beside the stored one, so both are set to 48 to
        // make the second tap the fiftieth.
        f.Game.todayTotalPieces = 48;
        int hints = GlobalGameState.GetHintAmount(), fills = GlobalGameState.GetFillAmount();
        // Read before the taps, so that the expected amounts come from the state in which the
        // reward is granted.
        var reward = DailyRewardTable.ForDay(GlobalGameState.GetDailyCommitmentTotal());
        var pieces = f.Game.activeColorController!.regionManager!.visualRegions.Take(3).ToList();

        f.TapPiece(pieces[0].PieceIndex);
        // The 49th piece must grant nothing yet.
        Assert.Equal(hints, GlobalGameState.GetHintAmount());
        f.TapPiece(pieces[1].PieceIndex);
        f.TapPiece(pieces[2].PieceIndex);

        // The 51st piece has been filled by now as well; a second grant would add totalHint twice.
        Assert.Equal(hints + reward.totalHint, GlobalGameState.GetHintAmount());
        Assert.Equal(fills + reward.totalFill, GlobalGameState.GetFillAmount());
        // The stored count stops at the goal: 48 + 3 fills still reads 50.
        Assert.Equal(50, GlobalGameState.GetDailyCommitmentPieces());
        Assert.Contains(SampleSVGTest.DailyRewardToast(reward), f.Toasts());
        Assert.Equal(TopFunctionButtonController.AmountText(hints + reward.totalHint), f.Ui.btnHint.lbAmount.Text);
    }

    [Fact]
    public void A_new_day_during_play_starts_the_count_again_from_the_player_state()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var pieces = f.Game.activeColorController!.regionManager!.visualRegions.Take(2).ToList();
        f.TapPiece(pieces[0].PieceIndex);
        Assert.Equal(1, GlobalGameState.GetDailyCommitmentPieces());

        // Moves the fixture's clock past midnight while the game stays open, so the second fill
        // has to notice the new day itself.
        f.Now = f.Now.AddDays(1);
        f.TapPiece(pieces[1].PieceIndex);

        // One, not two: the piece from the day before no longer counts.
        Assert.Equal(1, GlobalGameState.GetDailyCommitmentPieces());
        Assert.Equal(261226, f.Game.todayDaily);
    }

    [Theory]
    [InlineData(5, 0, "Congratolation!\nToday rewards (5 hints booster) have been granted!!!")]
    [InlineData(10, 6, "Congratolation!\nToday rewards (10 hints, 6 fills booster) have been granted!!!")]
    [InlineData(0, 3, "Congratolation!\nToday rewards (3 fills booster) have been granted!!!")]
    public void The_daily_toast_names_the_boosters_it_grants(int hints, int fills, string text)
    {
        // A booster with an amount of zero is left out of the text, and two boosters are joined by
        // a comma.
        Assert.Equal(text, SampleSVGTest.DailyRewardToast(new DailyReward { totalHint = hints, totalFill = fills }));
    }

    /// <summary>
    /// First throws when no manager has the colour, which includes a number already completed, so
    /// look the number up before filling its last piece.
    /// </summary>
    internal static int NumberOf(GameFixture f, string color) =>
        f.Game.visualRegionManagers.First(m => string.Equals(m.colorNumber.color, color, StringComparison.OrdinalIgnoreCase)).Number;

    /// <summary>
    /// The returned list keeps growing as clips play. Call this before the taps, because sounds
    /// played earlier are not recorded.
    /// </summary>
    internal static List<SoundClip> RecordSounds(GameFixture f)
    {
        var sounds = new List<SoundClip>();
        SoundManager.instance!.ClipPlayed += sounds.Add;
        return sounds;
    }
}
