/*
 * Feeds PaletteNumbering.Build hand-made tables of colour areas and a merge threshold, then
 * compares its two results: the ordered palette and the map from input colour to number. Both
 * matter, because a merged colour loses its palette entry but keeps its key in the map, pointing
 * at the colour that absorbed it. Numbers start at 1, so number n is found at palette index n - 1.
 */
using EboPaint.Authoring.Palette;
using SkiaSharp;

namespace EboPaint.Authoring.Tests.Palette;

/// <summary>Palette numbers: largest area first, near colours merged, and never more than forty numbers.</summary>
public sealed class PaletteNumberingTests
{
    private static readonly SKColor Red = new(0xE0, 0x20, 0x20), Green = new(0x20, 0xA0, 0x30), Blue = new(0x20, 0x40, 0xE0);

    [Fact]
    public void NumberOneIsTheColourOfTheLargestAreaAndTheRestFollowByArea()
    {
        // The colours are entered in an order that differs from their order by area, so keeping
        // the input order would fail.
        var (palette, numberOf) = PaletteNumbering.Build(new Dictionary<SKColor, long> { [Red] = 10, [Blue] = 500, [Green] = 120 }, 0.02);

        Assert.Equal([Blue, Green, Red], palette.Select(p => p.Color));
        Assert.Equal([1, 2, 3], palette.Select(p => p.Number));
        Assert.Equal(1, numberOf[Blue]);
        Assert.Equal(3, numberOf[Red]);
    }

    [Fact]
    public void ColoursCloserThanTheThresholdShareTheNumberOfTheLargerOne()
    {
        var nearRed = new SKColor(0xE2, 0x21, 0x20);
        var (palette, numberOf) = PaletteNumbering.Build(new Dictionary<SKColor, long> { [Red] = 10, [nearRed] = 30, [Blue] = 25 }, 0.02);

        Assert.Equal([nearRed, Blue], palette.Select(p => p.Color));
        // The surviving entry carries the area of both reds, 30 + 10.
        Assert.Equal(40, palette[0].Area);
        Assert.Equal(numberOf[Red], numberOf[nearRed]);
    }

    /// <summary>
    /// Thirty well-separated colours, each with a twin a little past the merge threshold: shortening to forty
    /// merges twins (the nearest pairs) and nothing else, the larger twin's colour staying.
    /// </summary>
    [Fact]
    public void ALongPaletteIsShortenedToFortyByMergingTheNearestColoursFirst()
    {
        var areas = new Dictionary<SKColor, long>();
        var twins = new List<(SKColor Big, SKColor Small)>();
        for (int i = 0; i < 30; i++)
        {
            // Hues lie 12 degrees apart and lightness cycles through 30, 45 and 60, which keeps
            // neighbouring pairs far apart compared with the 6 steps of red between twins.
            var big = SKColor.FromHsl(i * 12f, 70, 30 + i % 3 * 15);
            var small = new SKColor((byte)Math.Min(255, big.Red + 6), big.Green, big.Blue);
            // Every big twin (1000 to 1029) outweighs every small one (100 to 129), so it is clear
            // which colour a merge must keep.
            areas[big] = 1000 + i;
            areas[small] = 100 + i;
            twins.Add((big, small));
        }

        var (palette, numberOf) = PaletteNumbering.Build(areas, 0.01);

        Assert.Equal(PaletteNumbering.MaxNumbers, palette.Count);
        Assert.Equal(Enumerable.Range(1, 40), palette.Select(p => p.Number));
        var merged = twins.Where(t => numberOf[t.Big] == numberOf[t.Small]).ToList();
        // Sixty colours come down to forty, and each merge removes one, so twenty pairs must have
        // merged.
        Assert.Equal(20, merged.Count);
        Assert.All(merged, t => Assert.Equal(t.Big, palette[numberOf[t.Big] - 1].Color));
        // Thirty different numbers among the big twins show that no merge joined two pairs.
        Assert.Equal(30, twins.Select(t => numberOf[t.Big]).Distinct().Count());
    }

    [Fact]
    public void APaletteThatFitsIsLeftAsItIs()
    {
        // Exactly forty colours sit on the limit itself, and a threshold of 0.0 leaves no reason
        // to merge distinct colours.
        var areas = Enumerable.Range(0, 40).ToDictionary(i => SKColor.FromHsl(i * 9f, 80, 50), i => (long)(i + 1));

        var (palette, _) = PaletteNumbering.Build(areas, 0.0);

        Assert.Equal(40, palette.Count);
        Assert.Equal(areas.Keys.ToHashSet(), palette.Select(p => p.Color).ToHashSet());
    }
}
