/*
 * Drives the command-line tool in-process and judges it as a caller would: by exit code, by the
 * text on each output stream and by the files left behind. A test puts SVG files or colour
 * documents into a ToolFixture's temporary folder, passes arguments to Run, which calls
 * CommandLine.Run with two string writers, and then reads the Outcome. Document builds the colour
 * documents in world units for the tests that need .data files. Batch tests put a broken input
 * beside a good one, so they prove both the failure code and that the remaining work was still
 * done.
 */
using EboPaint.Author;
using EboPaint.Data;
using static EboPaint.Testing.ArtworkFiles;

namespace EboPaint.Authoring.Tests.Tool;

/// <summary>The tool's subcommands end to end: files in a temp folder, exit codes and the lines printed.</summary>
public class ToolCommandTests
{
    private const string Square = "M100 100L300 100L300 300L100 300z";

    /// <summary>
    /// Output and Error stay apart because the tests also check which stream a line went to.
    /// </summary>
    private sealed record Outcome(int Exit, string Output, string Error);

    private static Outcome Run(ToolFixture f, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // These five commands get a --state file inside the fixture's folder, so it goes away with
        // the folder after the test. For greythumbs, help and an empty argument list the arguments
        // pass through unchanged.
        string[] withState = args.Length > 0 && args[0] is "process" or "recompress" or "restore" or "convert" or "thumbs"
            ? [.. args, "--state", f.PathOf("state.json")]
            : args;
        int exit = CommandLine.Run(withState, output, error);
        return new Outcome(exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each row pairs a file's text with a fragment of the reason expected on the error stream. The
    /// rows fail for different causes: text that is not XML, a root that is not svg, a stroked path
    /// without a fill beside a circle, the broken number 1.2.3 in path data, and a root with only a
    /// viewBox, which does not stand in for width and height.
    /// </summary>
    public static TheoryData<string, string> MalformedFiles => new()
    {
        { "<svg", "not well-formed XML" },
        { "just some words", "not well-formed XML" },
        { "<html><body/></html>", "Invalid SVG Document" },
        { SvgDoc("<path d=\"M0 0L9 0L9 9z\" stroke=\"#000\"/><circle cx=\"5\" cy=\"5\" r=\"4\" fill=\"#f00\"/>"), "no drawable shape" },
        { SvgDoc(PathEl("M100 100L300 100L1.2.3 300z")), "unreadable path data" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">" + PathEl(Square) + "</svg>", "no usable width and height" },
    };

    /// <summary>
    /// The bad file comes first, so the good one can only be finished if the batch goes on after a
    /// failure. One bad file is enough for ExitFailed, although the other succeeded.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Process_names_the_file_and_the_reason_and_fails_while_the_good_file_of_the_batch_still_processes(string text, string reason)
    {
        using var f = new ToolFixture();
        string bad = f.Write("src/bad.svg", text);
        string good = f.Write("src/good.svg", SvgDoc(PathEl(Square)));

        var run = Run(f, "process", bad, good, "--work", f.PathOf("work"));

        Assert.Equal(CommandLine.ExitFailed, run.Exit);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(bad + ": ", line);
        Assert.Contains(reason, line);
        Assert.Contains(good + ": 1 piece in normalize.svg", run.Output);
        Assert.Contains("1 of 2 files without faults", run.Output);
        // With two sources the good one gets a subfolder named after its file, work/good; the
        // tests with a single source find normalize.svg in the work folder itself.
        Assert.True(File.Exists(f.PathOf("work/good/normalize.svg")));
    }

    /// <summary>
    /// The source lies in the working folder itself, so process must not refuse its own input as a
    /// stray SVG file, and neither command may delete it. After recompress only art.svg and
    /// compressed.svg remain, so normalize.svg is gone too.
    /// </summary>
    [Fact]
    public void Process_of_a_clean_file_succeeds_and_recompress_then_keeps_the_source_in_the_folder()
    {
        using var f = new ToolFixture();
        string source = f.Write("work/art.svg", SvgDoc(PathEl(Square) + PathEl("M500 500L700 500L700 700z", "#00ff00")));

        var process = Run(f, "process", source, "--work", f.PathOf("work"));
        var recompress = Run(f, "recompress", f.PathOf("work"));

        Assert.Equal((CommandLine.ExitOk, ""), (process.Exit, process.Error));
        Assert.Equal((CommandLine.ExitOk, ""), (recompress.Exit, recompress.Error));
        Assert.Contains("2 pieces in compressed.svg", recompress.Output);
        Assert.Equal(["art.svg", "compressed.svg"], f.SvgFiles(f.PathOf("work")));
    }

    /// <summary>
    /// The refusal has to come before any deletion: both old files are still there afterwards, even
    /// 7.svg, which the message need not name. With --force both are cleared and normalize.svg is
    /// the only SVG file left.
    /// </summary>
    [Fact]
    public void Process_refuses_a_working_folder_with_svg_files_it_would_delete_unless_forced()
    {
        using var f = new ToolFixture();
        string source = f.Write("art.svg", SvgDoc(PathEl(Square)));
        f.Write("work/other-artwork.svg", "x");
        f.Write("work/7.svg", "left over from an earlier run");

        var refused = Run(f, "process", source, "--work", f.PathOf("work"));
        Assert.Equal(CommandLine.ExitFailed, refused.Exit);
        Assert.Contains("other-artwork.svg", refused.Error);
        Assert.Equal(["7.svg", "other-artwork.svg"], f.SvgFiles(f.PathOf("work")));

        var forced = Run(f, "process", source, "--work", f.PathOf("work"), "--force");
        Assert.Equal(CommandLine.ExitOk, forced.Exit);
        Assert.Equal(["normalize.svg"], f.SvgFiles(f.PathOf("work")));
    }

    [Fact]
    public void Faulty_pieces_make_process_fail_and_name_the_files_to_fix()
    {
        using var f = new ToolFixture();
        // The file names follow the order of the paths, counted from 1. The second path is a line
        // with two points and no area, hence 2.svg; the third is a triangle with legs of 5 and 3
        // units, area 7.5, hence small_3.svg.
        string source = f.Write("art.svg", SvgDoc(PathEl(Square) + PathEl("M0 0L400 0") + PathEl("M1001 1001L1006 1001L1001 1004z")));

        var run = Run(f, "process", source, "--work", f.PathOf("work"));

        Assert.Equal(CommandLine.ExitFailed, run.Exit);
        Assert.Contains("1 faulty: 2.svg (the outline does not triangulate", run.Error);
        Assert.Contains("1 too small: small_3.svg", run.Error);
    }

    /// <summary>
    /// The second call passes an existing folder, so --bogus is the only thing wrong with it.
    /// </summary>
    [Theory]
    [InlineData("process")]
    [InlineData("recompress")]
    [InlineData("restore")]
    [InlineData("convert")]
    [InlineData("thumbs")]
    [InlineData("greythumbs")]
    public void Commands_without_input_or_with_an_unknown_option_are_usage_errors(string command)
    {
        using var f = new ToolFixture();
        Assert.Equal(CommandLine.ExitUsage, Run(f, command).Exit);
        var unknown = Run(f, command, f.Folder, "--bogus");
        Assert.Equal(CommandLine.ExitUsage, unknown.Exit);
        Assert.Contains("unknown option --bogus", unknown.Error);
        var help = Run(f, "help", command);
        Assert.Equal(CommandLine.ExitOk, help.Exit);
        Assert.Contains("Exit code", help.Output);
    }

    /// <summary>
    /// One good folder serves all four commands because it holds both an SVG file and a colour
    /// document. The missing folder is named first, so output for the good one proves that the loop
    /// went on.
    /// </summary>
    [Theory]
    [InlineData("recompress")]
    [InlineData("restore")]
    [InlineData("thumbs")]
    [InlineData("greythumbs")]
    public void A_missing_folder_fails_and_the_next_folder_is_still_done(string command)
    {
        using var f = new ToolFixture();
        string folder = f.PathOf("good");
        f.Write("good/normalize.svg", SvgDoc(PathEl(Square, id: "1")));
        WriteColorDocument(f.PathOf("good/1.data"), Document((0.5f, 0.5f)));

        var run = Run(f, command, f.PathOf("missing"), folder);

        Assert.Equal(CommandLine.ExitFailed, run.Exit);
        Assert.Contains(f.PathOf("missing") + ": FOLDER NOT EXIST!!!", run.Error);
        Assert.Contains(folder, run.Output);
    }

    /// <summary>
    /// The good file is rewritten in place, its origincolor value becoming the fill, while the
    /// broken one is reported on the error stream and makes the whole run fail.
    /// </summary>
    [Fact]
    public void Restore_reports_each_file()
    {
        using var f = new ToolFixture();
        f.Write("a.svg", SvgDoc("<path d=\"M0 0L1 0L1 1z\" origincolor=\"#010203\"/>"));
        f.Write("b.svg", "<svg");

        var run = Run(f, "restore", f.Folder);

        Assert.Equal(CommandLine.ExitFailed, run.Exit);
        Assert.Contains(f.PathOf("a.svg") + ": 1 shape restored", run.Output);
        Assert.Contains(f.PathOf("b.svg") + ": not well-formed XML", run.Error);
        Assert.Contains("fill=\"#010203\"", File.ReadAllText(f.PathOf("a.svg")));
    }

    /// <summary>A colour document with one square piece per given world-unit corner.</summary>
    private static ColorNumberDataList Document(params (float X, float Y)[] corners)
    {
        var number = new ColorNumber { number = 1, color = "#FF0000" };
        for (int k = 0; k < corners.Length; k++)
        {
            var (x, y) = corners[k];
            // Each square is 10 units wide, so corner (0.5, 0.5) gives "M0.5 0.5L10.5 0.5L10.5
            // 10.5L0.5 10.5z". Invariant formatting keeps the decimal point under cultures that
            // write a comma, which would change the path data.
            string path = FormattableString.Invariant($"M{x} {y}L{x + 10} {y}L{x + 10} {y + 10}L{x} {y + 10}z");
            number.pieces.Add(new TexturePiece { path = path, pieceIndex = k, pieceInnerIndex = k, colorNumber = 1, color = "#FF0000", gray = "#4D4D4D", map = k + 1 });
        }
        return new ColorNumberDataList { width = 1024, height = 768, dataList = [number] };
    }

    /// <summary>
    /// World units are stored times 100000 with y negated, so the corner (1.5, 2.5) becomes 150000
    /// and -250000. The outlines are emptied in the written 7.data, since the shapes now live in
    /// the meshes of 7.raw, whose i values follow pieceIndex.
    /// </summary>
    [Fact]
    public void Convert_writes_packages_for_good_documents_and_names_the_broken_one()
    {
        using var f = new ToolFixture();
        WriteColorDocument(f.PathOf("in/7.data"), Document((1.5f, 2.5f), (20, 20)));
        f.Write("in/8.data", "not an archive");

        var run = Run(f, "convert", f.PathOf("in"), "--out", f.PathOf("out"));

        Assert.Equal(CommandLine.ExitFailed, run.Exit);
        Assert.Contains(f.PathOf("in/7.data") + ": 2 pieces converted to 7.data and 7.raw", run.Output);
        Assert.Contains("8.data", run.Error);
        var meshes = MeshUtil.LoadFromFile(f.PathOf("out/7.raw"));
        Assert.Equal([0, 1], meshes.l.Select(m => m.i));
        Assert.Contains(150000, meshes.l[0].x);
        Assert.Contains(-250000, meshes.l[0].y);
        Assert.All(ReadColorDocument(f.PathOf("out/7.data")).dataList[0].pieces, p => Assert.Equal("", p.path));
    }

    /// <summary>
    /// Converted documents lose their outlines, so writing over the input would destroy the only
    /// source of the shapes. Both ways of naming the input, by folder and by file, are refused with
    /// messages of their own, and the stored path is still there afterwards.
    /// </summary>
    [Fact]
    public void Convert_refuses_to_write_over_its_input()
    {
        using var f = new ToolFixture();
        WriteColorDocument(f.PathOf("in/7.data"), Document((1, 1)));

        var folder = Run(f, "convert", f.PathOf("in"), "--out", f.PathOf("in"));
        var file = Run(f, "convert", f.PathOf("in/7.data"), "--out", f.PathOf("in"));

        Assert.Equal((CommandLine.ExitFailed, CommandLine.ExitFailed), (folder.Exit, file.Exit));
        Assert.Contains("INPUT AND WORKING FOLDER ARE THE SAME!!!", folder.Error);
        Assert.Contains("own folder", file.Error);
        Assert.Contains("M1 1", ReadColorDocument(f.PathOf("in/7.data")).dataList[0].pieces[0].path);
    }

    /// <summary>
    /// The picture keeps the document's proportions: 2048 by 1024 at full size, and with --small a
    /// width of 450 gives 1024 * 450 / 2048 = 225.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2048, 1024)]
    [InlineData(new[] { "--small" }, 450, 225)]
    public void Thumbs_render_a_picture_beside_each_svg(string[] options, int width, int height)
    {
        using var f = new ToolFixture();
        f.Write("art/a.svg", SvgDoc(PathEl(Square), height: 1024));

        var run = Run(f, ["thumbs", f.PathOf("art"), .. options]);

        Assert.Equal(CommandLine.ExitOk, run.Exit);
        using var picture = SkiaSharp.SKBitmap.Decode(f.PathOf("art/a.png"));
        Assert.Equal((width, height), (picture.Width, picture.Height));
    }

    /// <summary>
    /// The 1024 by 768 document is drawn at 480 / 1024 = 0.46875 pixels per unit. Were the outline
    /// taken as document units, the square would cover only pixels 4 to 9 and the grey sample at
    /// 140 would be white.
    /// </summary>
    [Fact]
    public void Greythumbs_draws_the_outlines_as_stored_in_world_units()
    {
        using var f = new ToolFixture();
        WriteColorDocument(f.PathOf("docs/5.data"), Document((10, 10)));

        var run = Run(f, "greythumbs", f.PathOf("docs"));

        Assert.Equal(CommandLine.ExitOk, run.Exit);
        using var picture = SkiaSharp.SKBitmap.Decode(f.PathOf("docs/5.png"));
        Assert.Equal((480, 360), (picture.Width, picture.Height));
        // The square spans world units 10..20, i.e. document units 200..400 of 1024: pixels 94..187.
        Assert.Equal(new SkiaSharp.SKColor(0x4D, 0x4D, 0x4D), picture.GetPixel(140, 140));
        Assert.Equal(SkiaSharp.SKColors.White, picture.GetPixel(60, 60));
        Assert.Equal(SkiaSharp.SKColors.White, picture.GetPixel(300, 300));
    }
}
