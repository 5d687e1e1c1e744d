/*
 * Pins the colour measurements: the CIEDE2000 difference, the mean and 95th percentile computed
 * over two pixel buffers, and the difficulty level derived from piece count, palette size and
 * share of small pieces. The expected numbers are fixed inputs to the tests, so a change in a
 * formula or threshold shows up as a failed row.
 */
using EboPaint.Authoring.Build;
using EboPaint.Authoring.Quality;
using SkiaSharp;

namespace EboPaint.Authoring.Tests.Quality;

/// <summary>CIEDE2000 against published reference pairs, the faithfulness figures, and the difficulty rule.</summary>
public sealed class ColourDifferenceTests
{
    /// <summary>Pairs and differences from Sharma, Wu and Dalal's CIEDE2000 test data.</summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 3.1571, -77.2803, 50, 0, -82.7485, 2.8615)]
    [InlineData(50, 2.8361, -74.0200, 50, 0, -82.7485, 3.4412)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(50, 2.5, 0, 50, 0, -2.5, 4.3065)]
    public void MatchesTheReferenceDifferences(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        var first = new Ciede2000.Lab(l1, a1, b1);
        var second = new Ciede2000.Lab(l2, a2, b2);
        // Four decimals is the precision of the expected values. The swapped call below checks
        // that the order of the two colours makes no difference.
        Assert.Equal(expected, Ciede2000.Difference(first, second), 4);
        Assert.Equal(expected, Ciede2000.Difference(second, first), 4);
    }

    [Fact]
    public void WhiteAndBlackAreAHundredApartAndAColourIsNoneFromItself()
    {
        Assert.Equal(100, Ciede2000.Difference(SKColors.White, SKColors.Black), 1);
        Assert.Equal(0, Ciede2000.Difference(new SKColor(12, 200, 90), new SKColor(12, 200, 90)), 6);
    }

    [Fact]
    public void TheMeanAndNinetyFifthPercentileCountEveryPixel()
    {
        // 100 pixels: 90 equal, 10 white against black.
        var first = new byte[400];
        // Each pixel takes four bytes, so 100 pixels need 400. The loop sets the first three and
        // leaves the fourth at 0 in both buffers, so it adds no difference.
        var second = new byte[400];
        for (int p = 0; p < 100; p++)
        {
            byte v = p < 10 ? (byte)255 : (byte)128;
            first[4 * p] = first[4 * p + 1] = first[4 * p + 2] = v;
            second[4 * p] = second[4 * p + 1] = second[4 * p + 2] = p < 10 ? (byte)0 : v;
        }

        var figures = FaithfulnessMeter.Compare(first, second);

        // Ten pixels differ by 100 and ninety by 0, so the mean is 1000 / 100 = 10. In sorted
        // order the top tenth are all 100, which puts the 95th percentile at 100 as well.
        Assert.Equal(10, figures.Mean, 1);
        Assert.Equal(100, figures.P95, 1);
        Assert.False(figures.WithinBounds);
        // A buffer compared with itself gives exact zeros, so the pattern can test for equality
        // without a tolerance.
        Assert.True(FaithfulnessMeter.Compare(first, first) is { Mean: 0, P95: 0, WithinBounds: true });
    }

    [Theory]
    [InlineData(18, 5, 0.0, HardLevel.Easy)]
    [InlineData(149, 40, 0.0, HardLevel.Fun)]
    [InlineData(300, 30, 0.3, HardLevel.Challenge)]
    [InlineData(600, 10, 0.0, HardLevel.Challenge)]
    [InlineData(1500, 20, 0.1, HardLevel.VeryHard)]
    [InlineData(2000, 40, 0.0, HardLevel.Insane)]
    [InlineData(1300, 40, 0.6, HardLevel.Insane)]
    public void TheDifficultyFollowsPiecesPaletteAndSmallPieces(int pieces, int colors, double smallShare, int level)
    {
        // Piece count alone does not decide the level: 1300 pieces with 40 colours and a small
        // share of 0.6 rank above 1500 pieces with 20 colours and a share of 0.1.
        Assert.Equal(level, HardLevel.From(pieces, colors, smallShare));
    }
}
