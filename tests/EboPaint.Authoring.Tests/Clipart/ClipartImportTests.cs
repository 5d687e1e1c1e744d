/*
 * Exercises the stripper, the import and its near-copy rule on generated drawings. Candidate and
 * Write put SVG files under SvgRoot, and ClipartImport.Run copies the chosen ones under
 * ContentRoot and returns a new manifest, which the tests compare with hand-picked scores and
 * piece counts. The stripping test goes further and builds the drawing before and after, to show
 * that the same pieces come out. Each test has its own temp root, removed by Dispose.
 */
using System.Xml.Linq;
using EboPaint.Authoring.Build;
using EboPaint.Authoring.Clipart;
using EboPaint.Authoring.Library;
using EboPaint.Authoring.Tests.Build;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Clipart;

/// <summary>
/// Bringing screened clip art into the library: each file stripped of what drawing programs keep beside the
/// drawing, with the drawing itself untouched, and the import's choice, manifest entries and daily slots.
/// </summary>
public sealed class ClipartImportTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ebo-clipart-import-").FullName;

    private string SvgRoot => Path.Combine(_root, "svg");

    /// <summary>
    /// No test creates this folder beforehand; the import has to do so when it writes its first
    /// file.
    /// </summary>
    private string ContentRoot => Path.Combine(_root, "content");

    [Fact]
    public void StrippingLeavesTheDrawingAloneAndDropsEditorMetadataCommentsAndUnusedIds()
    {
        // The extra markup holds the whitespace cases: path data broken over lines, which may be
        // collapsed, and a space between two tspans, which is visible text and must survive.
        var original = Write("food/apple.svg", ClipartFixture.Drawing(extra: """
            <!-- a note of the artist -->
            <path d="M 10 90
                     L 20 95     L 15 99 z" style="fill:#336699"/>
            <text x="5" y="97"><tspan>Jam</tspan> <tspan>2007</tspan></text>
            """));

        var stripped = ClipartStripper.Strip(original);

        foreach (var gone in new[] { "<?xml", "<!--", "metadata", "rdf:", "dc:", "cc:", "sodipodi", "inkscape", "Jane Doe", "id=\"rect7\"", "id=\"layer1\"", "id=\"svg2\"" })
            Assert.DoesNotContain(gone, stripped);
        // An id stays only while something refers to it: the sky's fill names shadeAcross, which
        // in turn names shade through xlink:href, so both gradients and the xlink namespace are
        // needed. Nothing refers to rect7, layer1 or svg2.
        foreach (var kept in new[] { "id=\"shade\"", "id=\"shadeAcross\"", "xlink:href=\"#shade\"", "fill:url(#shadeAcross)", "xmlns:xlink=",
                     "d=\"M 10 90 L 20 95 L 15 99 z\"", "<tspan>Jam</tspan> <tspan>2007</tspan>" })
            Assert.Contains(kept, stripped);
        Assert.DoesNotContain("\n", stripped.TrimEnd('\n'));
        // Stripping its own result again must change nothing.
        Assert.Equal(stripped, ClipartStripper.Strip(Write("food/stripped.svg", stripped)));
        // The drawing is plain ASCII, so a count of characters can be set against a file size in
        // bytes.
        Assert.True(stripped.Length < 0.6 * new FileInfo(original).Length, $"{stripped.Length} bytes left of {new FileInfo(original).Length}");
        Assert.Equal("svg", XDocument.Parse(stripped).Root!.Name.LocalName);

        // Both are built under the same package id, so any difference comes from the stripping.
        // The figures are compared first because they are easier to read in a failure than a
        // fingerprint of all pieces.
        using var before = BuiltPackage.Of(File.ReadAllText(original));
        using var after = BuiltPackage.Of(stripped);
        after.AssertSound();
        Assert.Equal(Figures(before), Figures(after));
        Assert.Equal(PiecesFingerprint.Of(before.Colors(), before.Meshes()), PiecesFingerprint.Of(after.Colors(), after.Meshes()));
    }

    [Fact]
    public void TheImportTakesTheBestCandidatesCreditsTheirArtistsAndMovesTheDailiesOntoThem()
    {
        // Two high scores must lose: the cat (9.0) carries a rejection and the pear (6.0) is
        // excluded by path in the first run. That leaves parrot, baker and apple, at 5.0, 4.0 and
        // 3.0, for the three places, and they are expected in that order.
        var candidates = new[]
        {
            Candidate("animals/birds/parrot_01.svg", "Green parrot", "Ann Artist", pieces: 900, score: 5.0),
            Candidate("people/baker.svg", "Baker", "Bob Drawer", pieces: 300, score: 4.0),
            Candidate("food/fruit/apple.svg", "apple04", "Cy Painter", pieces: 200, score: 3.0),
            Candidate("food/fruit/pear.svg", "Pear", "Di Inker", pieces: 250, score: 6.0),
            Candidate("animals/cat.svg", "Cat", "Ed Sketcher", pieces: 400, score: 9.0, rejection: "only 40 pieces"),
        };
        var daily = new LibraryArtwork(1001, "sources/twemoji/1f34e.svg", "Food", "Apple emoji", "twemoji", MonthOffset: 0, Day: 1);
        var manifest = new LibraryManifest(1, [new LibraryCredit("twemoji", "Twemoji", "Twitter", "CC-BY 4.0", "twemoji")],
            [new LibraryCategory(1, "Animals", 1), new LibraryCategory(2, "Food", 2)], [daily]);

        var outcome = ClipartImport.Run(manifest, ContentRoot, SvgRoot, candidates, count: 3, minLarge: 1, excluded: new HashSet<string> { "food/fruit/pear.svg" });

        var imported = outcome.Imported.Select(i => i.Artwork).ToList();
        Assert.Equal(["sources/openclipart/animals/birds/parrot_01.svg", "sources/openclipart/people/baker.svg", "sources/openclipart/food/fruit/apple.svg"],
            imported.Select(a => a.Source));
        Assert.Equal([3001, 3002, 3003], imported.Select(a => a.Id));
        Assert.Equal(["Ann Artist", "Bob Drawer", "Cy Painter"], imported.Select(a => a.Author));
        Assert.Equal(["Animals", "People", "Food"], imported.Select(a => a.Category));
        // The candidate's title was "apple04": the digits are dropped and the first letter is
        // raised.
        Assert.Equal("Apple", imported[2].Title);
        Assert.All(imported, a => Assert.Equal(ClipartImport.CreditId, a.Credit));
        Assert.Contains(outcome.Manifest.Credits, c => c.Id == ClipartImport.CreditId);
        // Only People is new to the manifest; it follows the two categories already there.
        Assert.Equal(["Animals", "Food", "People"], outcome.Manifest.Categories.Select(c => c.Name));

        var written = File.ReadAllText(ContentPaths.Resolve(ContentRoot, imported[0].Source));
        Assert.DoesNotContain("metadata", written);
        Assert.False(File.Exists(Path.Combine(ContentRoot, "sources/openclipart/food/fruit/pear.svg")));

        Assert.Equal(1, outcome.DailiesMoved);
        var artworks = outcome.Manifest.Artworks.ToDictionary(a => a.Id);
        // The old daily stays in the library and only loses its slot. An imported artwork takes
        // over the same month offset and day; which one is left open.
        Assert.False(artworks[1001].IsDaily);
        var moved = Assert.Single(artworks.Values, a => a.IsDaily);
        Assert.Equal((ClipartImport.CreditId, 0, 1), (moved.Credit, moved.MonthOffset, moved.Day));

        // A second import adds none of what the library holds already.
        var again = ClipartImport.Run(outcome.Manifest, ContentRoot, SvgRoot, candidates, count: 3, minLarge: 1, excluded: new HashSet<string>());
        // The exclusion set is empty this time, so the pear is no longer barred by it, yet nothing
        // at all may be imported.
        Assert.Empty(again.Imported);
    }

    /// <summary>
    /// Both title and piece count must agree, with some play in the count: 239 against 257 (7
    /// percent) is near, 291 against 246 (15 percent) is not. A number in one title only is
    /// ignored, as in "fifties_jukebox 02", but two different numbers keep titles apart, as in
    /// Tigre03 and Tigre04 or Example 2 and 5, even at equal counts. "Various Cliparts" shows that
    /// an identical title with 201 and 200 pieces can still be refused.
    /// </summary>
    [Theory]
    [InlineData("Hash Browns", 481, "Hash Browns (B and W)", 479, true)]
    [InlineData("Trumpet B Flat (colour)", 232, "Trumpet B Flat (B and W)", 232, true)]
    [InlineData("balloons-aj", 291, "balloons-aj", 288, true)]
    [InlineData("Fifties Jukebox", 271, "Fifties Jukebox", 271, true)]
    [InlineData("Fifties Jukebox", 271, "fifties_jukebox 02", 271, true)]
    [InlineData("R16 sibmission", 239, "R16 sibmission", 257, true)]
    [InlineData("balloons-aj", 291, "balloons-aj", 246, false)]
    [InlineData("Tigre03", 296, "Tigre04", 310, false)]
    [InlineData("Chess game", 268, "Yet another chess game", 262, false)]
    [InlineData("Hummer", 1307, "Hummer", 563, false)]
    [InlineData("Various Cliparts", 201, "Various Cliparts", 200, false)]
    [InlineData("Menu Clip Art Collection Example 2", 424, "Menu Clip Art Collection Example 5", 424, false)]
    public void NearCopiesShareATitleBesideTheirVersionWordsAndAlmostTheirPieceCount(string title, int pieces, string otherTitle, int otherPieces, bool near)
    {
        var a = new ClipartCandidate(new ClipartFile("a/one.svg", title, "Ann", ClipartFixture.PublicDomain), null, pieces, 12);
        var b = new ClipartCandidate(new ClipartFile("b/two.svg", otherTitle, "Ann", ClipartFixture.PublicDomain), null, otherPieces, 2);
        Assert.Equal(near, ClipartImport.IsNearCopy(a, b));
        // The answer may not depend on the order of the two, and a candidate is not a near copy of
        // itself although title and count match.
        Assert.Equal(near, ClipartImport.IsNearCopy(b, a));
        Assert.False(ClipartImport.IsNearCopy(a, a));
    }

    [Fact]
    public void TheImportLeavesOutNearCopiesOfWhatItTookAndOfWhatTheLibraryHolds()
    {
        // Already in the manifest below, and kept among the candidates too: the manifest entry is
        // given no piece count, so the 481 that the 479-piece version is measured against comes
        // only from here.
        var held = Candidate("food/hash_browns.svg", "Hash Browns", "Ann Artist", pieces: 481, score: 6.0);
        var candidates = new[]
        {
            held,
            Candidate("food/hash_browns_bw.svg", "Hash Browns (B and W)", "Ann Artist", pieces: 479, score: 5.5),
            Candidate("recreation/party/balloon-blue.svg", "balloons-aj", "Bob Drawer", pieces: 288, score: 5.0),
            Candidate("recreation/party/balloon-black.svg", "balloons-aj", "Bob Drawer", pieces: 291, score: 4.5),
            Candidate("recreation/party/balloon-red.svg", "balloons-aj", "Bob Drawer", pieces: 246, score: 4.0),
            Candidate("food/pear.svg", "Pear", "Cy Painter", pieces: 250, score: 3.0),
        };
        var manifest = new LibraryManifest(1, [], [new LibraryCategory(1, "Food", 1)],
            [new LibraryArtwork(3001, ClipartImport.SourceOf(held.File), "Food", "Hash Browns", ClipartImport.CreditId, Author: "Ann Artist")]);

        // A count of 20 exceeds the candidates, so places never run out. Blue (288) is taken
        // before black (291) because it scores higher, and black then falls out as its near copy;
        // red (246) differs enough to stay.
        var outcome = ClipartImport.Run(manifest, ContentRoot, SvgRoot, candidates, count: 20, minLarge: 0, excluded: new HashSet<string>());

        Assert.Equal(["sources/openclipart/recreation/party/balloon-blue.svg", "sources/openclipart/recreation/party/balloon-red.svg", "sources/openclipart/food/pear.svg"],
            outcome.Imported.Select(i => i.Artwork.Source));
    }

    private ClipartCandidate Candidate(string relative, string title, string author, int pieces, double score, string? rejection = null)
    {
        // The import reads the file itself, so it must exist. Each has the same 60 cells; the
        // pieces figure is simply claimed, not measured.
        Write(relative, ClipartFixture.Drawing(title: title, author: author));
        // The score grows with the log of the pieces; the small-piece share tunes it to the wanted figure.
        var candidate = new ClipartCandidate(new ClipartFile(relative, title, author, ClipartFixture.PublicDomain), rejection, pieces, 12);
        // Relies on Score falling by 3 for each unit of SmallShare, starting from a share of zero:
        // a score of 8 wanted as 5 needs a share of (8 - 5) / 3 = 1. If that weight changes, the
        // scores in these tests no longer hold. The share may come out negative when the wanted
        // score is higher.
        return candidate with { SmallShare = (candidate.Score - score) / 3 };
    }

    private static (int, int, int, int) Figures(BuiltPackage package)
    {
        var data = package.Result.GameData!;
        return (data.totalPieces, data.totalColors, data.width, data.height);
    }

    private string Write(string relative, string text)
    {
        // Candidate paths such as "animals/birds/parrot_01.svg" are nested, so the folders are
        // made first.
        var path = Path.Combine(SvgRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        // As a leftover temp folder does no harm to a result, an IOException here is ignored.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
