/*
 * Checks the number cards: the colour of their rings, what switching the selected number does to
 * pieces and labels, and how the highlight colours are stored. The ring test builds a card on its
 * own, while the others open the Grid artwork. A switch takes several frames, and suspendLayout is
 * true until it is over; OnColorNumberClicked refuses further clicks during that time.
 */
using EboPaint.Engine.Mathx;
using EboPaint.Game;
using EboPaint.State;
using Material = EboPaint.Engine.Rendering.Material;

namespace EboPaint.Tests.Game;

public class GamePaletteTests
{
    /// <summary>
    /// The last two rows are neighbouring greys that pin the limit: 185 keeps its own colour at
    /// alpha 220/255, while 186 already counts as light and gives half-transparent black.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", 0f, 0f, 0f, 0.5f)]
    [InlineData("#000000", 0f, 0f, 0f, 220f / 255f)]
    [InlineData("#B9B9B9", 185f / 255f, 185f / 255f, 185f / 255f, 220f / 255f)]
    [InlineData("#BABABA", 0f, 0f, 0f, 0.5f)]
    public void A_cards_ring_is_its_colour_when_dark_and_half_black_when_light(string color, float r, float g, float b, float a)
    {
        var card = new ColorNumberController(100)
        {
            regionManager = new VisualRegionManager(new Data.ColorNumber { number = 1, color = color }, GreyWeights.Standard),
        };
        // The ring's colour comes from the number in regionManager, so that must be set before
        // InitUI runs.
        card.InitUI();

        var ring = card.bgColorNumber.RingColor;
        // Allows a difference of one 8-bit colour step, so rounding does not fail the comparison.
        Assert.Equal(new[] { r, g, b, a }, new[] { ring.R, ring.G, ring.B, ring.A }, new ToleranceComparer(1f / 255f));
    }

    [Fact]
    public void Selecting_a_card_marks_its_pieces_and_takes_the_marks_off_the_last_number()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var first = f.Game.activeColorController!.regionManager!;
        Assert.All(first.visualRegions, r => Assert.Equal(1, r.svgItem.GetInt(Material.ShowHint)));
        var next = f.Game.visualRegionManagers.First(m => m != first);

        f.Select(next.Number);

        Assert.All(first.visualRegions, r => Assert.Equal(0, r.svgItem.GetInt(Material.ShowHint)));
        Assert.All(next.visualRegions, r => Assert.Equal(1, r.svgItem.GetInt(Material.ShowHint)));
        // Small labels do not exist yet at the fitted zoom, so pieces without a textItem are left
        // out.
        Assert.All(next.visualRegions.Where(r => r.textItem is not null), r => Assert.Equal(f.Game.textHighlightColor, r.textItem!.Color));
        Assert.All(first.visualRegions.Where(r => r.textItem is not null), r => Assert.Equal(first.textColor, r.textItem!.Color));
        Assert.False(f.Game.suspendLayout);
    }

    [Fact]
    public void A_card_click_during_a_switch_is_refused_with_a_toast()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var cards = f.Cards();
        f.Game.OnColorNumberClicked(cards[1]);
        Assert.True(f.Game.suspendLayout);

        // No frame has run since the first click, so the switch is still under way and this click
        // must be turned away.
        f.Game.OnColorNumberClicked(cards[2]);
        f.Host.StepSeconds(0.3f);

        Assert.Contains(SampleSVGTest.ClickTooFastToast, f.Toasts());
        Assert.Equal(cards[1].regionManager, f.Game.activeColorController?.regionManager);
    }

    [Fact]
    public void The_highlight_choice_survives_leaving_and_the_same_swatch_again_changes_nothing()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        Assert.Equal((0, 3), (f.Game.leftColorIndex, f.Game.rightColorIndex));
        f.Game.OnButtonLeftClicked(0);
        // Choosing the swatch that is already active must not write a preference.
        Assert.False(GlobalGameState.Preferences.HasKey(SampleSVGTest.LEFT_COLOR_INDEX));

        f.Game.OnButtonLeftClicked(5);
        f.Game.OnButtonRightClicked(6);
        Assert.Equal(f.Ui.highlightColors[5], f.Game.picture!.PieceMaterial.GetColor(Material.Black));
        Assert.Equal(f.Ui.highlightColors[6], f.Ui.rightImage.Color);

        // Loading the scene again starts a new game, so the choice can come back through the
        // stored preferences alone.
        f.Host.Scenes.Load(GameScene.SceneName);
        f.WaitLoaded();

        Assert.Equal((5, 6), (f.Game.leftColorIndex, f.Game.rightColorIndex));
        Assert.Equal(f.Ui.highlightColors[6], f.Game.picture!.PieceMaterial.GetColor(Material.Gray));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance has no matching hash, since two nearly equal values would
        /// hash differently. One constant keeps the contract that equal values share a hash.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
