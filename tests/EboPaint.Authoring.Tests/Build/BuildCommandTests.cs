/*
 * Runs the build command in-process through CommandLine.Run, with string writers catching its
 * output and error text, and checks the exit status, the messages and what lands on disk. BadFiles
 * pairs each broken SVG with a fragment of the reason expected; the theory writes it beside the
 * sound drawing in Good and builds both in one batch. A separate test passes a path that does not
 * exist. xUnit makes a new instance for each case, so each works in its own temp folder, which
 * Dispose removes.
 */
using EboPaint.Author;
using EboPaint.Authoring.Validation;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Build;

/// <summary>
/// The build command on bad files: each ends with a line naming the file and the reason and a
/// non-zero exit status, writes no package of its own, and the good file of the same batch still builds.
/// </summary>
public sealed class BuildCommandTests : IDisposable
{
    private const string Good = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 30"><rect width="40" height="30" fill="#ffda44"/><circle cx="20" cy="15" r="8" fill="#d80027"/></svg>""";

    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-batch-").FullName;

    public sealed record BadFile(string Name, string Content, string Reason)
    {
        /// <summary>
        /// A record's generated ToString would print Content too, which for the nested groups runs
        /// to over 140,000 characters.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Reason is only a fragment of the expected line; two of them stop at "more than", so those
    /// limits are not pinned. Some inputs are small but grow when expanded: 30 levels of 4 uses
    /// each make 4^30 copies, about 10^18, and &amp;c; unfolds to 100 x 100 x 100 = 1,000,000
    /// characters. The 5,000 chained use elements are flat in the file and become deep only by
    /// following each href, from u5000 down to u0.
    /// </summary>
    public static TheoryData<BadFile> BadFiles => new(
        new BadFile("plain text", "these are not the pictures you are looking for", "not well-formed XML"),
        new BadFile("an empty file", "", "not well-formed XML"),
        new BadFile("cut off in the middle", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect width="5" """, "not well-formed XML"),
        new BadFile("XML that is no SVG", "<html><body><p>hello</p></body></html>", "not an SVG document (the root element is <html>)"),
        new BadFile("no drawable shape", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><g><rect width="5" height="5" fill="none"/></g><text>hi</text></svg>""", "no drawable shape"),
        new BadFile("shapes only outside the page", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect x="20" width="5" height="5"/></svg>""", "no drawable shape"),
        new BadFile("unreadable path data", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><path id="wing" d="M0 0 L5 x 5 5Z"/></svg>""", "unreadable path data in path 1 (id \"wing\")"),
        new BadFile("a strip far wider than it is high", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10000 1"><rect width="10000" height="1"/></svg>""",
            "the picture is 10000 times as wide as it is high"),
        new BadFile("a strip far higher than it is wide", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1 10000"><rect width="1" height="10000"/></svg>""",
            "the picture is 10000 times as high as it is wide"),
        new BadFile("groups nested twenty thousand deep",
            $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10">{Repeat("<g>", 20000)}<rect width="5" height="5"/>{Repeat("</g>", 20000)}</svg>""",
            "elements nest more than 256 levels deep"),
        new BadFile("a chain of five thousand use elements",
            $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><defs><rect id="u0" width="5" height="5"/>{string.Concat(Enumerable.Range(1, 5000).Select(i => $"<use id=\"u{i}\" href=\"#u{i - 1}\"/>"))}</defs><use href="#u5000"/></svg>""",
            "elements nest more than 256 levels deep"),
        new BadFile("use elements that multiply without end",
            $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><defs><rect id="a0" width="1" height="1"/>{string.Concat(Enumerable.Range(1, 30).Select(i => $"<g id=\"a{i}\">{Repeat($"<use href=\"#a{i - 1}\"/>", 4)}</g>"))}</defs><use href="#a30"/></svg>""",
            "its use elements expand to more than"),
        new BadFile("a DOCTYPE with an external entity",
            """
            <?xml version="1.0"?>
            <!DOCTYPE svg [<!ENTITY secret SYSTEM "file:///etc/passwd">]>
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><title>&secret;</title><rect width="5" height="5"/></svg>
            """,
            "the DOCTYPE declares the external entity \"secret\""),
        new BadFile("entities that expand without end",
            $"""
            <?xml version="1.0"?>
            <!DOCTYPE svg [<!ENTITY a "{new string('a', 100)}"><!ENTITY b "{string.Concat(Enumerable.Repeat("&a;", 100))}"><!ENTITY c "{string.Concat(Enumerable.Repeat("&b;", 100))}">]>
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><title>&c;</title><rect width="5" height="5"/></svg>
            """,
            "its entities expand to more than"));

    private static string Repeat(string text, int times) => string.Concat(Enumerable.Repeat(text, times));

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileFailsByNameAndTheRestOfTheBatchBuilds(BadFile bad)
    {
        var badPath = Write("bad.svg", bad.Content);
        var goodPath = Write("good.svg", Good);
        var outDir = Path.Combine(_folder, "out");
        var output = new StringWriter();
        var error = new StringWriter();

        // Ids count up from --id in argument order and a failed file still uses up its own:
        // bad.svg takes 40 and good.svg 41, the ids checked below. With the bad file first, the
        // good one has to be built after a failure.
        int exit = CommandLine.Run(["build", badPath, goodPath, "--id", "40", "--out", outDir], output, error);

        Assert.Equal(CommandLine.ExitFailed, exit);
        // Just one line in all, so a stack trace or a second message fails the case.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"{badPath}: ", line);
        Assert.Contains(bad.Reason, line);
        Assert.False(File.Exists(Path.Combine(outDir, GameData.GetRawUrl(40))));
        Assert.Contains("1 of 2 files built", output.ToString());
        Assert.Empty(PackageValidator.Validate(outDir, 41, Constant.Password).Problems);
    }

    [Fact]
    public void AMissingFileIsNamedToo()
    {
        var missing = Path.Combine(_folder, "nowhere.svg");
        var error = new StringWriter();
        Assert.Equal(CommandLine.ExitFailed, CommandLine.Run(["build", missing, "--id", "1", "--out", _folder], new StringWriter(), error));
        // Compares the whole text, not a fragment as the theory does; Trim takes off the line
        // ending.
        Assert.Equal($"{missing}: file not found", error.ToString().Trim());
    }

    private string Write(string name, string content)
    {
        // The full path is returned because an error line must start with the path just as the
        // command received it.
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, content);
        return path;
    }

    public void Dispose()
    {
        // A folder still in use must not fail a finished test, so an IOException is swallowed;
        // other exceptions still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
