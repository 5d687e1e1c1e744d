/*
 * Runs ClipartInspector.Inspect and ClipartCatalog over small SVG files written for the purpose.
 * ClipartFixture.Drawing makes a drawing that passes, and each case changes one or two things in
 * it, so a rejection can be traced to that change. Write puts the files under a temporary root
 * that stands for the library, and Dispose removes it.
 */
using EboPaint.Authoring.Clipart;

namespace EboPaint.Authoring.Tests.Clipart;

/// <summary>
/// Screening a clip art file before it is built: what its metadata says (title, artist, licence) and why a
/// file that cannot become a picture to colour is left out; and the folders the library takes pictures from.
/// </summary>
public sealed class ClipartScreeningTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty folder.
    /// The listing test depends on that, because it compares the whole list of files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("ebo-clipart-").FullName;

    /// <summary>
    /// A null Rejection means the file is taken; otherwise it holds the start of the expected
    /// reason.
    /// </summary>
    public sealed record Case(string Name, string Svg, string? Rejection)
    {
        /// <summary>
        /// Names the case in the test report, in place of a record dump with the whole SVG in it.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Some cases sit close to a rule. "Apple jam, 2007" has 15 characters and passes, while the
    /// two tspans have 14 and 19, so only their sum exceeds 24. "Signature" contains "sign" but is
    /// not that word, and the plural "icons" is reported as "icon". The keyword "flag" excuses
    /// "sign" but not "logo". The cut at 7000 characters stays above the 6 KB limit, so the broken
    /// XML is the reason given, not the size.
    /// </summary>
    public static TheoryData<Case> Cases => new(
        new Case("a public-domain drawing with its artist", ClipartFixture.Drawing(), null),
        new Case("a short label the build may drop", ClipartFixture.Drawing(extra: "<text x=\"10\" y=\"90\">Apple jam, 2007</text>"), null),
        new Case("a title that holds a screened word inside another", ClipartFixture.Drawing(title: "Signature dish"), null),
        new Case("no licence", ClipartFixture.Drawing(license: null), "no licence named"),
        new Case("a licence that asks for attribution", ClipartFixture.Drawing(license: "http://creativecommons.org/licenses/by/3.0/"),
            "not public domain: http://creativecommons.org/licenses/by/3.0/"),
        new Case("no artist", ClipartFixture.Drawing(author: null), "no author named"),
        new Case("a line of text over the drawing",
            ClipartFixture.Drawing(extra: "<text x=\"10\" y=\"90\"><tspan>Happy birthday</tspan> <tspan>to you, dear friend</tspan></text>"),
            "carries text (more than 24 characters)"),
        new Case("an embedded photograph", ClipartFixture.Drawing(extra: "<image x=\"0\" y=\"0\" width=\"10\" height=\"10\" xlink:href=\"data:image/png;base64,AAAA\"/>"),
            "embeds an image"),
        new Case("a logo by its title", ClipartFixture.Drawing(title: "Company logo"), "a logo, not a picture"),
        new Case("icons by a keyword", ClipartFixture.Drawing(title: "Kitchen things", keywords: ["kitchen", "icons"]), "a icon, not a picture"),
        new Case("a road sign by a keyword", ClipartFixture.Drawing(title: "Stop", keywords: ["traffic", "sign"]), "a sign, not a picture"),
        new Case("a flag the library files under signs and symbols", ClipartFixture.Drawing(title: "Picardie", keywords: ["france", "flag", "sign", "symbol"]), null),
        new Case("a logo on a flag", ClipartFixture.Drawing(title: "Club logo", keywords: ["flag"]), "a logo, not a picture"),
        new Case("a fragment of a few shapes", ClipartFixture.Drawing(shapes: 3), "a fragment (under 6 KB)"),
        new Case("a file cut short", ClipartFixture.Drawing()[..7000], "not well-formed XML"));

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachFileIsTakenOrLeftOutWithItsReason(Case c)
    {
        var path = Write("food/fruit/apple_jane_doe_01.svg", c.Svg);

        var (file, rejection) = ClipartInspector.Inspect(_root, path);

        // The file record comes back for rejected files too, so its path is checked before the
        // outcome.
        Assert.Equal("food/fruit/apple_jane_doe_01.svg", file.RelativePath);
        // Only the start is compared, which lets a reason go on with details after the expected
        // text.
        if (c.Rejection is null) Assert.Null(rejection);
        else Assert.StartsWith(c.Rejection, rejection);
    }

    [Fact]
    public void TheMetadataNamesTitleArtistAndLicenceAndAFileWithoutATitleIsNamedAfterItsFile()
    {
        // Runs of spaces and line breaks inside a name collapse to one space, and the ends are
        // trimmed.
        var (named, _) = ClipartInspector.Inspect(_root, Write("food/apple.svg", ClipartFixture.Drawing(title: "  Red\n   apple ", author: "Jane  Doe")));
        Assert.Equal(("Red apple", "Jane Doe", ClipartFixture.PublicDomain), (named.Title, named.Author, named.License));

        // Without a title the file name serves: underscores become spaces, the trailing number
        // goes and the first letter is raised. The artist's name stays in, and the missing title
        // is no reason to reject.
        var (untitled, rejection) = ClipartInspector.Inspect(_root, Write("plants/red_rose_john_doe_01.svg", ClipartFixture.Drawing(title: null)));
        Assert.Null(rejection);
        Assert.Equal("Red rose john doe", untitled.Title);
    }

    /// <summary>
    /// A null category means the folder is not looked at. Deeper folders can override the top one:
    /// recreation/music is "Music" while recreation/sports is "Things", and of signs_and_symbols
    /// the flags are taken but the hazard signs are not.
    /// </summary>
    [Theory]
    [InlineData("animals/birds/parrot.svg", "Animals")]
    [InlineData("plants/flowers/rose.svg", "Nature")]
    [InlineData("recreation/music/guitar.svg", "Music")]
    [InlineData("recreation/sports/ball.svg", "Things")]
    [InlineData("people/portrait.svg", "People")]
    [InlineData("people/smilies/grin.svg", null)]
    [InlineData("tools/weapons/sword.svg", null)]
    [InlineData("unsorted/duplicates/copy.svg", null)]
    [InlineData("computer/icons/disk.svg", null)]
    [InlineData("signs_and_symbols/flags/europe/france/picardie.svg", "Flags")]
    [InlineData("signs_and_symbols/hazard/poison.svg", null)]
    public void EachFolderGoesToItsCategoryOrIsNotLookedAt(string relative, string? category) =>
        Assert.Equal(category, ClipartCatalog.CategoryOf(new ClipartFile(relative, "", "", "")));

    [Fact]
    public void OnlyFilesOfTheFoldersLookedAtAreListedAndCrossListingsAreLeftOut()
    {
        var parrot = Write("animals/birds/parrot.svg", ClipartFixture.Drawing());
        Write("computer/disk.svg", ClipartFixture.Drawing());
        Write("people/smilies/grin.svg", ClipartFixture.Drawing());
        Write("animals/notes.txt", "not a drawing");
        Directory.CreateDirectory(Path.Combine(_root, "food"));
        // The link files the same picture under a second folder; only the path of the real file
        // may be listed.
        File.CreateSymbolicLink(Path.Combine(_root, "food", "parrot.svg"), parrot);

        Assert.Equal([parrot], ClipartCatalog.Files(_root));
    }

    /// <summary>
    /// Creates the missing folders, replaces an existing file and returns the full path, the form
    /// that Inspect and Files work with.
    /// </summary>
    private string Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        // A folder that can't be deleted must not turn a passed test into a failed one.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
