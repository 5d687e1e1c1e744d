/*
 * Holds the repository's real content to its rules, so a change to the shipped manifest or credit
 * documents can fail these tests with no code touched. The manifest is loaded once into a static
 * field that the tests only read. One test runs the reader's own validation against the content
 * folder; the others count artworks, daily slots, credits and piece totals directly.
 */
using EboPaint.Authoring.Library;

namespace EboPaint.Authoring.Tests.Library;

public sealed class LibraryManifestTests
{
    private static readonly LibraryManifest Manifest = LibraryManifestReader.Load(RepositoryContent.ManifestPath);

    [Fact]
    public void TheShippedManifestLoadsWithoutProblems()
    {
        Assert.Empty(LibraryManifestReader.Validate(Manifest, RepositoryContent.Root));
    }

    [Fact]
    public void TheLibraryHasAtLeastFortyArtworksInFiveCategories()
    {
        var library = Manifest.Artworks.Where(a => !a.IsDaily).ToList();
        Assert.True(library.Count >= 40, $"{library.Count} library artworks");
        Assert.True(library.Select(a => a.Category).Distinct().Count() >= 5);
    }

    [Fact]
    public void EveryPastMonthHasEightDailiesAndTheServingMonthHasEveryDay()
    {
        var daily = Manifest.Artworks.Where(a => a.IsDaily).ToList();
        // Offset 0 is the serving month and has its own stricter check below, so the loop starts
        // at 1.
        for (var offset = 1; offset <= LibraryManifestReader.MaxMonthOffset; offset++)
            Assert.True(daily.Count(a => a.MonthOffset == offset) >= 8, $"month offset {offset}");
        // Comparing the sorted days with 1 to 31 catches repeats as well as gaps: a second entry
        // for day 5 would give 4, 5, 5, 6.
        Assert.Equal(Enumerable.Range(1, 31), daily.Where(a => a.MonthOffset == 0).Select(a => a.Day!.Value).Order());
    }

    [Fact]
    public void EveryCreditIsUsedAndEveryCategoryHasArtworks()
    {
        Assert.All(Manifest.Credits, c => Assert.Contains(Manifest.Artworks, a => a.Credit == c.Id));
        Assert.All(Manifest.Categories, c => Assert.Contains(Manifest.Artworks, a => a.Category == c.Name));
    }

    [Theory]
    [InlineData("content/CREDITS.md")]
    [InlineData("README.md")]
    public void EveryArtistOfTheLibraryIsCredited(string document)
    {
        var text = File.ReadAllText(Path.Combine(RepositoryContent.Root, "..", document));
        var artists = Manifest.Artworks.Select(a => a.Author).OfType<string>().Where(a => a.Length > 0).Distinct().ToList();
        Assert.NotEmpty(artists);
        Assert.All(artists, artist => Assert.Contains(artist, text));
    }

    [Fact]
    public void TheProceduralArtworksSpanOneThreeAndTenThousandPieces()
    {
        // Artworks without a generator count as 0, which matches none of the sizes asked for.
        var pieces = Manifest.Artworks.Select(a => a.Generator?.Pieces ?? 0).ToHashSet();
        Assert.Contains(1000, pieces);
        Assert.Contains(3000, pieces);
        Assert.Contains(10000, pieces);
    }
}
