/*
 * Checks the three pattern generators through properties that hold for a whole drawing rather than
 * through stored output. Generate finds a generator by name and runs it with a seed and a piece
 * count, and GeneratedSvg parses the text so that shapes, fills, coordinates and coverage can be
 * measured. The Patterns table feeds the same kinds and sizes to several tests, so a row added
 * there widens all of those.
 */
using EboPaint.Authoring.Procedural;

namespace EboPaint.Authoring.Tests.Procedural;

public sealed class PatternGeneratorTests
{
    private const int Size = PatternGenerators.DocumentSize;

    public static TheoryData<string, int> Patterns => new()
    {
        { "stained-glass", 300 },
        { "stained-glass", 1000 },
        { "mandala", 400 },
        { "mandala", 3000 },
        { "mosaic", 500 },
        { "mosaic", 10000 },
    };

    /// <summary>
    /// Find returns null for an unknown kind, so a misspelt name fails here with a null reference.
    /// The default seed keeps the measured drawings the same from run to run.
    /// </summary>
    private static string Generate(string kind, int pieces, int seed = 11) => PatternGenerators.Find(kind)!.Generate(seed, pieces);

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ThePieceCountComesCloseToTheRequest(string kind, int pieces)
    {
        var count = GeneratedSvg.Parse(Generate(kind, pieces)).Shapes.Count;
        // The count may miss the request by a tenth either way: 300 requested pieces may come out
        // as 270 to 330.
        Assert.InRange(count, pieces * 0.9, pieces * 1.1);
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ThePaletteHasTenToThirtyColours(string kind, int pieces)
    {
        Assert.InRange(GeneratedSvg.Parse(Generate(kind, pieces)).Fills.Distinct().Count(), 10, 30);
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void EveryPointLiesInsideTheSquareDocument(string kind, int pieces)
    {
        var svg = GeneratedSvg.Parse(Generate(kind, pieces));
        Assert.Equal(Size.ToString(), svg.Root.Attribute("width")!.Value);
        Assert.Equal(Size.ToString(), svg.Root.Attribute("height")!.Value);
        // Both edges count as inside, so a coordinate of exactly 0 or Size passes.
        Assert.All(svg.Coordinates(), c => Assert.InRange(c, 0, Size));
    }

    [Theory]
    [InlineData("stained-glass")]
    [InlineData("mandala")]
    [InlineData("mosaic")]
    public void TheSameSeedGivesTheSameFileAndAnotherSeedAnother(string kind)
    {
        Assert.Equal(Generate(kind, 400, seed: 5), Generate(kind, 400, seed: 5));
        // Without this half, a generator that ignored its seed would pass the test.
        Assert.NotEqual(Generate(kind, 400, seed: 5), Generate(kind, 400, seed: 6));
    }

    [Theory]
    [InlineData("mandala", 3000)]
    [InlineData("mosaic", 10000)]
    [InlineData("stained-glass", 1000)]
    public void ThePiecesCoverTheWholeDocument(string kind, int pieces)
    {
        // Drawn at the region map's resolution, where a gap between pieces would show as background.
        Assert.Equal(0, GeneratedSvg.Parse(Generate(kind, pieces)).UncoveredPixels(Size, Size / 2));
    }

    [Fact]
    public void KindsAreFoundWhateverTheirCase()
    {
        // The table registers the kind in lower case, so this lookup succeeds only if case is
        // ignored.
        Assert.NotNull(PatternGenerators.Find("Mandala"));
        Assert.Null(PatternGenerators.Find("spiral"));
    }
}
