using EboPaint.Engine.Hosting;

namespace EboPaint.Tests.Game;

/// <summary>
/// The game on a still screen draws nothing new, and every effect of play still shows whole: the frames of a fill's
/// glow are all drawn, and the screen comes to rest once it has ended.
/// </summary>
public class GameStillScreenTests
{
    [Fact]
    public void A_game_at_rest_skips_its_frames_until_the_safety_redraw()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        f.Host.StepSeconds(3f);
        long drawn = f.Host.Redraw.FramesDrawn;

        f.Host.StepSeconds(2f);

        Assert.InRange(f.Host.Redraw.FramesDrawn - drawn, 1, 3);
    }

    [Fact]
    public void A_fill_draws_every_frame_of_its_glow_and_then_rests()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        f.Host.StepSeconds(3f);
        var piece = f.Game.activeColorController!.regionManager!.visualRegions[0];
        var glowing = new List<RedrawReasons>();

        f.TapPiece(piece.PieceIndex);
        var target = f.Region(piece.PieceIndex).svgItem;
        while (target.MainColor != EboPaint.Game.PieceColors.ParseOrBlack(piece.texturePiece.color) && glowing.Count < 120)
        {
            f.Host.Step();
            glowing.Add(f.Host.Redraw.LastReasons);
        }

        Assert.InRange(glowing.Count, 15, 40);
        Assert.DoesNotContain(RedrawReasons.None, glowing);
        f.Host.StepSeconds(1.5f);
        long rested = f.Host.Redraw.FramesDrawn;
        f.Host.StepSeconds(0.9f);
        Assert.InRange(f.Host.Redraw.FramesDrawn - rested, 0, 1);
    }
}
