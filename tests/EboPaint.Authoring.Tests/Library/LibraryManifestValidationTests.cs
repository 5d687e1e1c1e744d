/*
 * Checks how the manifest reader treats good, inconsistent and unreadable manifests, using small
 * ones built in code or written to a temporary folder. The helpers give a consistent starting
 * point, and most tests change one detail of it, so the expected problem can be traced to that
 * change. Validate returns its findings as text, while Load throws a LibraryManifestException.
 * xUnit creates the class anew for each test case, so each gets its own folder, which Dispose
 * removes.
 */
using EboPaint.Authoring.Library;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Library;

public sealed class LibraryManifestValidationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("manifest-").FullName;

    public LibraryManifestValidationTests()
    {
        // Validation reports sources that are not on disk, so the two files that the sample
        // artworks name have to exist before any test runs.
        Directory.CreateDirectory(Path.Combine(_root, "sources"));
        File.WriteAllText(Path.Combine(_root, "sources", "a.svg"), "<svg/>");
        File.WriteAllText(Path.Combine(_root, "sources", "b.svg"), "<svg/>");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The credit id "set" and the category "Animals" are the ones Artwork refers to; renaming
    /// either here alone would make every sample artwork inconsistent.
    /// </summary>
    private static LibraryManifest Manifest(params LibraryArtwork[] artworks) => new(1,
        [new LibraryCredit("set", "Set", "Someone", "MIT", "example.org")],
        [new LibraryCategory(1, "Animals", 1)],
        artworks);

    private static LibraryArtwork Artwork(int id = 1, string source = "sources/a.svg") => new(id, source, "Animals", "Cat", "set");

    [Fact]
    public void AConsistentManifestHasNoProblems()
    {
        // The second artwork takes its own id and source so that it does not collide with the
        // first, and fills a daily slot by setting both MonthOffset and Day.
        Assert.Empty(LibraryManifestReader.Validate(Manifest(Artwork(), Artwork(2, "sources/b.svg") with { MonthOffset = 0, Day = 3 }), _root));
    }

    /// <summary>
    /// Each row breaks one rule and gives a fragment of the message expected for it. The property
    /// is static and cannot see the temporary folder, so its paths are relative to whichever root
    /// the test passes in. Range rows sit just outside the limits: month offsets -1 and 12 for
    /// 0..11, day 32 for 1..31.
    /// </summary>
    public static TheoryData<LibraryArtwork, string> BrokenArtworks => new()
    {
        { Artwork() with { Category = "Plants" }, "unknown category \"Plants\"" },
        { Artwork() with { Credit = "other" }, "unknown credit \"other\"" },
        { Artwork() with { Title = " " }, "the title is empty" },
        { Artwork(0), "the id must be a positive number" },
        { Artwork() with { MonthOffset = 2 }, "needs both monthOffset and day" },
        { Artwork() with { Day = 2 }, "needs both monthOffset and day" },
        { Artwork() with { MonthOffset = 12, Day = 1 }, "monthOffset 12 is outside 0..11" },
        { Artwork() with { MonthOffset = -1, Day = 1 }, "monthOffset -1 is outside 0..11" },
        { Artwork() with { MonthOffset = 1, Day = 32 }, "day 32 is outside 1..31" },
        { Artwork(source: "sources/missing.svg"), "\"sources/missing.svg\" does not exist" },
        { Artwork(source: "../outside.svg"), "must be a relative path inside the content folder" },
        { Artwork(source: "/etc/passwd"), "must be a relative path inside the content folder" },
        { Artwork() with { Generator = new ArtworkGenerator("map-colouring", 1, Input: "sources/nothing.svg") }, "generator input \"sources/nothing.svg\" does not exist" },
        { Artwork() with { Generator = new ArtworkGenerator("map-colouring", 1, Input: "../../x.svg") }, "generator input \"../../x.svg\" must be a relative path inside the content folder" },
    };

    [Theory]
    [MemberData(nameof(BrokenArtworks))]
    public void ABrokenArtworkIsReportedByIdAndReason(LibraryArtwork artwork, string reason)
    {
        var problems = LibraryManifestReader.Validate(Manifest(artwork), _root);
        // The problem must name the artwork by id, so the row with id 0 expects the prefix
        // "artwork 0: ". Further problems in the list do not fail the test.
        Assert.Contains(problems, p => p.StartsWith($"artwork {artwork.Id}: ", StringComparison.Ordinal) && p.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void AGeneratedSourceNeedNotExistYet()
    {
        // The file is absent from the folder, but the artwork has a generator; the same absence
        // without one is a problem in BrokenArtworks.
        var generated = Artwork(source: "sources/generated/new.svg") with { Generator = new ArtworkGenerator("mosaic", 1, 100) };
        Assert.Empty(LibraryManifestReader.Validate(Manifest(generated), _root));
    }

    [Fact]
    public void DuplicatesAreReported()
    {
        // The first two artworks share id 1 and the slot of month 1, day 5, but not their source.
        // The third has its own id and repeats the first one's source through the default
        // argument. Each kind of duplicate thus comes from exactly one pair.
        var problems = LibraryManifestReader.Validate(Manifest(
            Artwork() with { MonthOffset = 1, Day = 5 },
            Artwork(1, "sources/b.svg") with { MonthOffset = 1, Day = 5 },
            Artwork(3)), _root);
        Assert.Contains("duplicate artwork id: 1", problems);
        Assert.Contains("duplicate artwork source: sources/a.svg", problems);
        Assert.Contains(problems, p => p.StartsWith("duplicate daily slot", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text "null" is valid JSON that holds no object, so it gets past the parser and needs a
    /// message of its own.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("null", "holds no manifest")]
    public void AnUnreadableFileThrowsNamingTheFile(string text, string reason)
    {
        var path = Path.Combine(_root, "manifest.json");
        File.WriteAllText(path, text);
        var error = Assert.Throws<LibraryManifestException>(() => LibraryManifestReader.Load(path));
        Assert.Contains(path, error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void AMissingFileThrowsNamingTheFile()
    {
        var path = Path.Combine(_root, "absent.json");
        Assert.Contains(path, Assert.Throws<LibraryManifestException>(() => LibraryManifestReader.Load(path)).Message);
    }

    [Fact]
    public void ListsLeftOutOfTheFileReadAsEmpty()
    {
        var path = Path.Combine(_root, "manifest.json");
        File.WriteAllText(path, "{\"formatVersion\": 1}");
        // Assert.Empty fails on a null collection, so a list missing from the JSON has to come
        // back as an empty one.
        var manifest = LibraryManifestReader.Parse(path);
        Assert.Empty(manifest.Artworks);
        Assert.Empty(manifest.Categories);
        Assert.Empty(manifest.Credits);
    }
}
