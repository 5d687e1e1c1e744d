/*
 * Covers the file list and the preview side of the editor: how SVG files are numbered and sorted,
 * what clicking a row renders and reports, and what the snapshot and path test buttons produce.
 * Row clicks and the path test finish within the call, while the snapshot needs its routines run
 * before its files and result can be checked.
 */
using EboPaint.Authoring.Tool;
using static EboPaint.Testing.ArtworkFiles;

namespace EboPaint.Authoring.Tests.Tool;

public class LoadPreviewTests
{
    [Fact]
    public void Files_are_listed_numbers_first_then_by_name()
    {
        using var f = new ToolFixture();
        // Text order would put 10.svg before 2.svg, so this set shows that numbers compare by
        // value. The .txt file must be left out of the list.
        foreach (string name in new[] { "normalize.svg", "10.svg", "b.svg", "2.svg", "a.svg", "x.txt" }) f.Write(name, "x");
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonLoadSVGInFolderClicked();

        Assert.Equal(["2.svg", "10.svg", "a.svg", "b.svg", "normalize.svg"], f.View.Files.Select(i => i.name));
        Assert.Equal([2, 10, -1, -1, -1], f.View.Files.Select(i => i.number));
        Assert.Equal(f.PathOf("2.svg"), f.View.Files[0].fullName);
    }

    /// <summary>
    /// Only the last extension is removed: 12.SVG.svg leaves a stem that still contains a dot and
    /// is no integer, so it gets -1, as does the hexadecimal form. A leading sign is accepted.
    /// </summary>
    [Theory]
    [InlineData("+5.svg", 5)]
    [InlineData("-3.svg", -3)]
    [InlineData("0.svg", 0)]
    [InlineData("12.SVG.svg", -1)]
    [InlineData("0x1F.svg", -1)]
    public void A_file_number_is_its_lower_cased_stem_read_as_an_integer(string name, int number)
    {
        Assert.Equal(number, new SVGFileInfo("/work/" + name).number);
    }

    [Fact]
    public void Signed_and_zero_numbers_sort_as_their_values_allow()
    {
        var files = new[] { "b.svg", "0.svg", "10.svg", "-3.svg", "+5.svg", "2.svg" }.Select(n => new SVGFileInfo("/work/" + n)).ToList();

        files.Sort();

        // Positive numbers come first by value. -3 and 0 are not treated as numbered files and
        // land with b.svg in an order that agrees with their names; by value, b.svg with its -1
        // would stand between them.
        Assert.Equal(["2.svg", "+5.svg", "10.svg", "-3.svg", "0.svg", "b.svg"], files.Select(f => f.name));
    }

    /// <summary>
    /// The first piece is valid in both cases, so the status can only come from the second one.
    /// </summary>
    [Theory]
    [InlineData("M100 100L300 100L300 300z", "MESH VALID")]
    [InlineData("M100 100L300 100", "MESH INVALID")]
    public void Clicking_a_row_previews_its_pieces_and_shows_the_last_verdict(string lastPath, string status)
    {
        using var f = new ToolFixture();
        string file = f.Write("1.svg", SvgDoc(PathEl("M0 0L400 0L400 400L0 400z", id: "1") + PathEl(lastPath, id: "2"), height: 1024));

        f.Editor.OnSVGFileItemClicked(new SVGFileItem(file));

        Assert.Equal(status, f.View.LastStatus);
        Assert.Equal((1024, 512), (f.Editor.Preview.Width, f.Editor.Preview.Height));
        Assert.Equal((1024f, 512f), f.View.PreviewSize);
        var picture = f.Editor.Preview.Render();
        // The preview is half the document's size, so pixel (100, 100) is document point (200,
        // 200), inside the 400 unit square, and (300, 300) is (600, 600), outside it.
        Assert.Equal(SkiaSharp.SKColors.White, picture.GetPixel(100, 100));
        Assert.Equal(SkiaSharp.SKColors.Black, picture.GetPixel(300, 300));
    }

    [Fact]
    public void Clicking_a_row_of_a_document_without_an_svg_root_shows_its_error_code()
    {
        using var f = new ToolFixture();
        string file = f.Write("1.svg", "<html><p>x</p></html>");

        f.Editor.OnSVGFileItemClicked(new SVGFileItem(file));

        Assert.Equal("Invalid SVG Document", f.View.LastStatus);
        Assert.Equal(["LOAD SVG: " + file], f.View.Logs);
        // The load is logged before the document is refused, and no piece is left in the preview
        // root.
        Assert.Empty(f.Editor.svgRoot);
    }

    [Fact]
    public void The_diagnostic_snapshot_saves_the_render_and_the_piece_box()
    {
        using var f = new ToolFixture();
        f.View.SvgPathText = f.Write("a.svg", SvgDoc(PathEl("M100 100L300 100L300 300L100 300z")));

        f.Editor.OnButtonSaveSVGClicked();
        f.RunRoutines();

        // The logged box is in document units and counts 201 per side for a square from 100 to
        // 300. The saved picture is 100 pixels per side because the render is half as large.
        Assert.Contains("SUB RECT SIZE: 100 100 201 201", f.View.Logs);
        Assert.Contains("TEXTURE VALID!!!", f.View.Logs);
        using var box = SkiaSharp.SKBitmap.Decode(Path.Combine(f.Folder, "diagnostics", SVGEditorController.SnapshotRectFile));
        Assert.Equal((100, 100), (box.Width, box.Height));
        Assert.True(File.Exists(Path.Combine(f.Folder, "diagnostics", SVGEditorController.SnapshotFile)));
        var result = Assert.Single(f.Results);
        Assert.True(result.Ok);
        Assert.StartsWith("TEXTURE VALID!!! svg_snapshot.png", result.Message);
    }

    [Fact]
    public void Test_path_sets_the_view_up_for_the_document_height()
    {
        using var f = new ToolFixture();
        f.View.SvgPathText = f.Write("a.svg", SvgDoc(PathEl("M0 0L1 0L1 1z"), height: 1536));

        f.Editor.OnButtonTestPathClicked();

        // Both sides are half the document's: 1536 / 2 = 768.
        Assert.Equal((1024, 768), (f.Editor.Preview.Width, f.Editor.Preview.Height));
        Assert.Equal(768f, f.View.PreviewSize.Height);
        Assert.Contains("a 1024 × 768 target", Assert.Single(f.Results).Message);
    }
}
