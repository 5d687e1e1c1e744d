/*
 * Runs the editor's process step on small SVG documents and checks what it leaves in the working
 * folder. Each piece is triangulated, repaired if possible and tested in a render; faulty pieces
 * also go to a file named after their id, tiny ones to a small_ file, and normalize.svg holds the
 * rest together with the faulty ones. A refused input is reported within the click, with no
 * routine started, whereas accepted input needs the routines run. Other SVG files in the folder
 * are deleted by the run, but the input file is kept.
 */
using EboPaint.Authoring.Svg;
using EboPaint.Authoring.Tool;
using static EboPaint.Testing.ArtworkFiles;

namespace EboPaint.Authoring.Tests.Tool;

public class ProcessTests
{
    private const string Square1 = "M100 100L300 100L300 300L100 300z";
    private const string Square3 = "M500 500L700 500L700 700L500 700z";

    /// <summary>
    /// The input lies in a subfolder, apart from the outputs, so the tests can compare the working
    /// folder's exact file list. The spaces around both fields check that they are trimmed.
    /// </summary>
    private static ToolFixture Processed(string body, int height = 2048)
    {
        var f = new ToolFixture();
        f.View.SvgPathText = " " + f.Write("art/input.svg", SvgDoc(body, 2048, height)) + " ";
        f.View.ProcessFolderText = f.Folder + "  ";
        f.Editor.OnButtonProcessClicked();
        f.RunRoutines();
        return f;
    }

    private static List<Data.SVGJsonData> Pieces(string file) =>
        new SVGDocumentParser().ParseSVGNoneModifyElementAttribute(File.ReadAllText(file)).dataList.svgDatas;

    [Fact]
    public void A_piece_that_cannot_be_triangulated_or_repaired_is_counted_and_written_alone()
    {
        // The middle path is a line without area and has no V to cut at, so the repair cannot help
        // either.
        using var f = Processed(PathEl(Square1, "#110000") + PathEl("M0 0L400 0", "#220000") + PathEl(Square3, "#330000"));

        Assert.Equal("PROCESS SVG DONE WITH NUMBER OF ERRORS: 1", f.View.LastStatus);
        Assert.Equal(["2.svg", "normalize.svg"], f.SvgFiles());
        var faulty = Assert.Single(Pieces(f.PathOf("2.svg")));
        Assert.Equal((2, "#220000", "M0 0L400 0"), (faulty.id, faulty.color, faulty.path));
        var normalized = Pieces(f.PathOf("normalize.svg"));
        // The faulty piece stays in normalize.svg under its own id, so a corrected 2.svg can later
        // be merged back by that id.
        Assert.Equal([1, 2, 3], normalized.Select(p => p.id));
        Assert.Equal(["#110000", "#220000", "#330000"], normalized.Select(p => p.color));
        // The process button is switched off once at the start and on again at the end, even when
        // a piece has failed.
        Assert.Equal([false, true], f.View.ProcessEnabled);
    }

    /// <summary>
    /// One case collides with the faulty piece's file, the other with normalize.svg. Only the
    /// colliding output is skipped: the other one is still written, and the result is not Ok.
    /// </summary>
    [Theory]
    [InlineData("2.svg", "normalize.svg")]
    [InlineData("normalize.svg", "2.svg")]
    public void An_input_file_named_like_an_output_in_the_working_folder_is_never_overwritten(string inputName, string writtenName)
    {
        using var f = new ToolFixture();
        string source = SvgDoc(PathEl(Square1, "#110000") + PathEl("M0 0L400 0", "#220000") + PathEl(Square3, "#330000"));
        f.View.SvgPathText = f.Write(inputName, source);
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonProcessClicked();
        f.RunRoutines();

        Assert.Equal(source, File.ReadAllText(f.PathOf(inputName)));
        Assert.True(File.Exists(f.PathOf(writtenName)));
        Assert.Contains($"{inputName}: the input file is kept; rename it or process it from another folder", f.View.Logs);
        var result = Assert.Single(f.Results);
        Assert.False(result.Ok);
        Assert.Contains("some files could not be written", result.Message);
    }

    [Fact]
    public void A_piece_repaired_by_cutting_before_its_last_V_keeps_the_cut_path()
    {
        // The path ends in a V without a value. The repair drops everything from that V and closes
        // the rest with z, which leaves a valid square and no error.
        using var f = Processed(PathEl(Square1) + PathEl("M500 500L700 500L700 700L500 700V", "#00ff00"));

        Assert.Equal("PROCESS SVG DONE WITH NUMBER OF ERRORS: 0", f.View.LastStatus);
        Assert.Equal("M500 500L700 500L700 700L500 700z", Pieces(f.PathOf("normalize.svg"))[1].path);
    }

    [Fact]
    public void A_tiny_piece_is_written_as_small_with_its_old_id_and_the_rest_renumbered()
    {
        // The middle triangle measures only 5 by 3 units. It leaves normalize.svg and is not
        // counted as an error, so the third piece moves up to id 2, while small_2.svg keeps the id
        // from the input.
        using var f = Processed(PathEl(Square1, "#110000") + PathEl("M1001 1001L1006 1001L1001 1004z", "#220000") + PathEl(Square3, "#330000"));

        Assert.Equal(["normalize.svg", "small_2.svg"], f.SvgFiles());
        Assert.Equal("M1001 1001L1006 1001L1001 1004z", Assert.Single(Pieces(f.PathOf("small_2.svg"))).path);
        var normalized = Pieces(f.PathOf("normalize.svg"));
        Assert.Equal([(1, "#110000"), (2, "#330000")], normalized.Select(p => (p.id, p.color)));
        Assert.Equal("PROCESS SVG DONE WITH NUMBER OF ERRORS: 0", f.View.LastStatus);
    }

    [Fact]
    public void A_piece_outside_the_render_fails_the_pixel_test_as_an_error()
    {
        // The square has a proper area, but it starts at y = 1600 in a document 1024 high. Nothing
        // of it appears in the render, so only the pixel test can catch it.
        using var f = Processed(PathEl(Square1) + PathEl("M100 1600L300 1600L300 1800L100 1800z"), height: 1024);

        Assert.Equal("PROCESS SVG DONE WITH NUMBER OF ERRORS: 1", f.View.LastStatus);
        Assert.Equal(["2.svg", "normalize.svg"], f.SvgFiles());
    }

    [Fact]
    public void Normalize_svg_has_the_fixed_document_frame_and_piece_lines()
    {
        using var f = Processed(PathEl(Square1, "#abcdef"), height: 1536);

        // The text is compared exactly, including the mixed line ends: the frame uses \r\n, while
        // a piece line begins with \n and a tab.
        Assert.Equal(
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2048px\" height=\"1536px\" viewBox=\"0 0 2048 1536\" >\r\n<g>" +
            "\n\t<path id=\"1\" fill=\"#abcdef\" d=\"" + Square1 + "\" />\r\n</g>\r\n</svg>",
            File.ReadAllText(f.PathOf("normalize.svg")));
        Assert.Equal((1024, 1536 / 2), (f.Editor.Preview.Width, f.Editor.Preview.Height));
    }

    [Fact]
    public void Process_deletes_the_other_svg_files_of_the_folder_but_keeps_the_input_and_other_files()
    {
        using var f = new ToolFixture();
        // old.svg and 3.svg stand for leftovers that could be mistaken for results of this run.
        // Only .svg files are cleared.
        f.Write("old.svg", "x");
        f.Write("3.svg", "x");
        f.Write("notes.txt", "keep");
        string input = f.Write("input.svg", SvgDoc(PathEl(Square1)));
        f.View.SvgPathText = input;
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonProcessClicked();
        f.RunRoutines();

        Assert.Equal(["input.svg", "normalize.svg"], f.SvgFiles());
        Assert.True(File.Exists(f.PathOf("notes.txt")));
    }

    [Fact]
    public void Process_remembers_folder_and_file_for_the_next_start()
    {
        using var f = Processed(PathEl(Square1));
        string file = f.View.SvgPathText.Trim();

        var reloaded = new JsonFilePreferences(f.PathOf("prefs/tool.json"));
        Assert.Equal(f.Folder, reloaded.GetString(SVGEditorController.FOLDER_PATH_PREF));
        Assert.Equal(file, reloaded.GetString(SVGEditorController.PREV_SVG_FILE));

        var view = new RecordingView();
        // A second controller reads the same preference file, so the values must have reached the
        // disk, trimmed, and Start must put them back into the view.
        using var next = new SVGEditorController(view, reloaded, _ => { }, f.Folder);
        next.Start();
        Assert.Equal((f.Folder, file), (view.ProcessFolderText, view.SvgPathText));
    }

    /// <summary>
    /// The checks come before any side effect: no routine starts, no file is deleted and no
    /// preference is saved.
    /// </summary>
    [Theory]
    [InlineData(false, true, "FOLDER NOT EXIST!!!")]
    [InlineData(true, false, "SVG FILE NOT EXIST!!!")]
    public void Missing_folder_or_file_changes_nothing(bool folderExists, bool fileExists, string status)
    {
        using var f = new ToolFixture();
        f.Write("keep.svg", "x");
        f.View.ProcessFolderText = folderExists ? f.Folder : f.PathOf("missing");
        f.View.SvgPathText = fileExists ? f.PathOf("keep.svg") : f.PathOf("missing.svg");

        f.Editor.OnButtonProcessClicked();

        Assert.Equal([status], f.View.Statuses);
        Assert.Empty(f.Routines);
        Assert.Equal(["keep.svg"], f.SvgFiles());
        Assert.False(File.Exists(f.PathOf("prefs/tool.json")));
    }

    /// <summary>
    /// The three cases are a root that is not svg, text that is not XML, and an svg root with only
    /// a viewBox. The folder is cleared only after the document has been accepted, so other.svg has
    /// to survive each of them.
    /// </summary>
    [Theory]
    [InlineData("<html><p>x</p></html>", "Invalid SVG Document")]
    [InlineData("not xml at all", "input.svg: ")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 36 36\"><path fill=\"#269\" d=\"M4 0h28v36H4z\"/></svg>",
        "input.svg: the root has no usable width and height; prepare the file with the command-line build")]
    public void A_document_the_step_refuses_shows_why_starts_nothing_and_leaves_the_folder_alone(string text, string statusStart)
    {
        using var f = new ToolFixture();
        f.Write("other.svg", "an artist's file");
        f.View.SvgPathText = f.Write("input.svg", text);
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonProcessClicked();

        Assert.StartsWith(statusStart, f.View.LastStatus);
        Assert.Empty(f.Routines);
        Assert.Empty(f.View.ProcessEnabled);
        Assert.Equal(["input.svg", "other.svg"], f.SvgFiles());
        Assert.False(Assert.Single(f.Results).Ok);
    }

    [Fact]
    public void Each_piece_waits_for_the_pixel_test_and_one_frame()
    {
        using var f = Processed(PathEl(Square1) + PathEl(Square3));

        // One delay precedes the loop, then each piece adds a delay for the pixel test and a
        // frame: 1 + 2 × 2 = 5 yields. The start index in the status counts from 0, the piece
        // status from 1.
        Assert.Equal([new ToolDelay(0.1f), new ToolDelay(0.1f), null, new ToolDelay(0.1f), null], f.Yields);
        Assert.Contains("PROCESS START INDEX : 0 AND TOTAL PIECES : 2", f.View.Statuses);
        Assert.Contains("PROCESS PIECE 2", f.View.Statuses);
    }

    [Fact]
    public void A_piece_whose_box_cannot_be_read_is_faulty_and_the_run_still_finishes()
    {
        // ".5.5 300" reads as three numbers after one L, which takes pairs. The piece must count
        // as faulty without ending the routine, or the process button would stay off.
        using var f = Processed(PathEl("M100 100L300 100L300 300L.5.5 300z"));

        Assert.Equal("PROCESS SVG DONE WITH NUMBER OF ERRORS: 1", f.View.LastStatus);
        Assert.Equal([false, true], f.View.ProcessEnabled);
        Assert.True(File.Exists(f.PathOf("1.svg")));
    }
}
