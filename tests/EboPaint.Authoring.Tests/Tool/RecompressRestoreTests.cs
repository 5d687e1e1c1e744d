/*
 * Covers the two folder-wide steps that follow processing. Recompress takes normalize.svg as the
 * base, replaces its pieces by id with those from the other SVG files, writes compressed.svg and
 * deletes the files it merged. Restore rewrites each SVG in place, taking fills from the
 * origincolor attribute. Both start from a button click and do their work in routines, so the
 * folder is checked only after those have run.
 */
using EboPaint.Authoring.Svg;
using EboPaint.Data;
using static EboPaint.Testing.ArtworkFiles;

namespace EboPaint.Authoring.Tests.Tool;

public class RecompressRestoreTests
{
    /// <summary>
    /// Piece files are built with the program's own writer, so the merge reads the format that it
    /// meets in use. The height of 1024 lets a test see which document size reaches the output.
    /// </summary>
    private static string PieceDoc(int id, string path, string color = "#ff0000") =>
        SVGUtil.CreateDocs(new SVGJsonData { id = id, path = path, color = color }, new SizeI(2048, 1024));

    /// <summary>
    /// Ids are given freely and may have gaps, which shows whether pieces are matched by id or by
    /// position.
    /// </summary>
    private static string NormalizeDoc(params (int Id, string Path)[] pieces) =>
        SVGUtil.CreateDocs(string.Concat(pieces.Select(p => "\n\t" + SVGUtil.CreatePath(new SVGJsonData { id = p.Id, path = p.Path, color = "#00ff00" }))),
            new SizeI(2048, 1024));

    private static List<SVGJsonData> Pieces(string file) =>
        new SVGDocumentParser().ParseSVGNoneModifyElementAttribute(File.ReadAllText(file)).dataList.svgDatas;

    [Fact]
    public void Recompress_merges_numbered_files_in_number_order_and_writes_compressed_svg()
    {
        using var f = new ToolFixture();
        f.Write("normalize.svg", NormalizeDoc((1, "M0 0L1 0L1 1z"), (2, "M0 0L2 0L2 2z"), (10, "M0 0L3 0L3 3z")));
        f.Write("10.svg", PieceDoc(10, "M5 5L50 5L50 50z"));
        f.Write("2.svg", PieceDoc(2, "M6 6L60 6L60 60z"));
        f.Write("small_7.svg", PieceDoc(7, "M1 1L2 1L2 2z"));
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonRecompressClicked();
        f.RunRoutines();

        Assert.Equal("COMPRESS SVG FINISHED!!!", f.View.LastStatus);
        Assert.Equal(["compressed.svg"], f.SvgFiles());
        var processed = f.View.Logs.Where(l => l.StartsWith("PROCESS SVG WITH ELEMENT ID ")).ToList();
        // Numbered files come first by value, 2 before 10, and small_7.svg follows because its
        // name is not a number.
        Assert.Equal(["PROCESS SVG WITH ELEMENT ID 2", "PROCESS SVG WITH ELEMENT ID 10", "PROCESS SVG WITH ELEMENT ID 7"], processed);
        // Id 7 does not occur in normalize.svg, so the piece is logged and left out of the merge;
        // its file is deleted all the same.
        Assert.Contains("UNMATCH SVG WITH ID: 7", f.View.Logs);
        var merged = Pieces(f.PathOf("compressed.svg"));
        // Replaced pieces keep their place and id from normalize.svg, and piece 1, which has no
        // file of its own, keeps its old path.
        Assert.Equal(["M0 0L1 0L1 1z", "M6 6L60 6L60 60z", "M5 5L50 5L50 50z"], merged.Select(p => p.path));
        Assert.Equal([1, 2, 10], merged.Select(p => p.id));
        Assert.Contains("height=\"1024px\"", File.ReadAllText(f.PathOf("compressed.svg")));
    }

    /// <summary>
    /// Without the base there is nothing to merge into, so the step must stop before it deletes the
    /// only copy of the edited piece.
    /// </summary>
    [Fact]
    public void Recompress_without_normalize_svg_deletes_nothing()
    {
        using var f = new ToolFixture();
        f.Write("2.svg", PieceDoc(2, "M6 6L60 6L60 60z"));
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonRecompressClicked();
        f.RunRoutines();

        Assert.Equal("NORMALIZE SVG NOT FOUND!!!", f.View.LastStatus);
        Assert.Equal(["2.svg"], f.SvgFiles());
    }

    [Fact]
    public void A_piece_file_without_a_root_or_pieces_changes_nothing_and_is_deleted()
    {
        using var f = new ToolFixture();
        f.Write("normalize.svg", NormalizeDoc((1, "M0 0L1 0L1 1z")));
        // Both files are well-formed XML but yield no piece: one has no svg root, the other only a
        // circle. They count as merged without effect, so they are removed with the rest.
        f.Write("1.svg", "<html><b>no svg</b></html>");
        f.Write("2.svg", SvgDoc("<circle cx=\"1\" cy=\"1\" r=\"1\" fill=\"#000\"/>"));
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonRecompressClicked();
        f.RunRoutines();

        Assert.Equal(["compressed.svg"], f.SvgFiles());
        Assert.Equal("M0 0L1 0L1 1z", Assert.Single(Pieces(f.PathOf("compressed.svg"))).path);
    }

    [Fact]
    public void A_piece_file_that_is_not_xml_stops_the_merge()
    {
        using var f = new ToolFixture();
        f.Write("normalize.svg", NormalizeDoc((1, "M0 0L1 0L1 1z")));
        // Text that is not XML ends the merge before anything is written or deleted, so the file
        // can be corrected and the step repeated.
        f.Write("1.svg", "<svg");
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonRecompressClicked();
        f.RunRoutines();

        Assert.StartsWith("1.svg: ", f.View.LastStatus);
        Assert.Equal(["1.svg", "normalize.svg"], f.SvgFiles());
    }

    [Fact]
    public void Recompress_never_deletes_the_source_file_of_the_last_process()
    {
        using var f = new ToolFixture();
        // The source lies in the working folder itself, where Recompress would otherwise remove it
        // along with normalize.svg.
        string source = f.Write("art.svg", SvgDoc(PathEl("M100 100L300 100L300 300z")));
        f.View.SvgPathText = source;
        f.View.ProcessFolderText = f.Folder;
        f.Editor.OnButtonProcessClicked();
        f.RunRoutines();

        f.Editor.OnButtonRecompressClicked();
        f.RunRoutines();

        Assert.Equal(["art.svg", "compressed.svg"], f.SvgFiles());
        Assert.Equal("COMPRESS SVG FINISHED!!!", f.View.LastStatus);
    }

    [Fact]
    public void Restore_rewrites_fills_from_origincolor_through_the_rebuilt_tree()
    {
        using var f = new ToolFixture();
        // The three paths cover a fill with an origincolor, a fill without one, and a path with
        // only a stroke. The third is dropped from the rebuilt tree, which leaves two shapes.
        string file = f.Write("a.svg",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:inkscape=\"http://www.inkscape.org/namespaces/inkscape\" width=\"100\" height=\"50\">" +
            "<g><path d=\"M0 0L1 0L1 1z\" fill=\"#ffffff\" origincolor=\"#123456\" inkscape:label=\"leaf\"/>" +
            "<path d=\"M0 0L2 0L2 2z\" fill=\"#ffffff\"/><path d=\"M0 0L3 0L3 3z\" stroke=\"#000\"/></g></svg>");
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonRestoreSVGClicked();
        f.RunRoutines();

        string text = File.ReadAllText(file);
        Assert.DoesNotContain("origincolor", text);
        var result = new SVGDocumentParser().ParseSVGNoneModifyElementAttribute(text);
        var shapes = result.svgNode!.Childs.Single().Childs;
        Assert.Equal(2, shapes.Count);
        Assert.Equal(["path_index_1", "path_index_2"], shapes.Select(s => s.GetAttributeValue("id")));
        // A shape without origincolor ends up with no fill; its old #ffffff is not kept.
        Assert.Equal(["#123456", ""], shapes.Select(s => s.GetFillColor()));
        Assert.Equal("leaf", shapes[0].GetAttributeValue("inkscape:label"));
        // The rebuilt root does not carry over the input's 100 by 50: it is written as 2048 by
        // 2048.
        Assert.StartsWith("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2048px\" height=\"2048px\"", text);
    }

    [Fact]
    public void Restore_reports_a_file_that_does_not_parse_and_goes_on()
    {
        using var f = new ToolFixture();
        // This file parses as XML but has no svg root. It has to stay as it was, and b.svg, which
        // is handled after it, must still be restored.
        f.Write("a.svg", "<html/>");
        string b = f.Write("b.svg", SvgDoc("<path d=\"M0 0L1 0L1 1z\" origincolor=\"#010203\"/>"));
        f.View.ProcessFolderText = f.Folder;

        f.Editor.OnButtonRestoreSVGClicked();
        f.RunRoutines();

        Assert.Contains("Invalid SVG Document", f.View.Statuses);
        Assert.Contains("fill=\"#010203\"", File.ReadAllText(b));
        Assert.Equal("<html/>", File.ReadAllText(f.PathOf("a.svg")));
    }

    [Theory]
    [InlineData("recompress")]
    [InlineData("restore")]
    [InlineData("load")]
    [InlineData("thumbs")]
    public void Folder_buttons_need_an_existing_folder(string button)
    {
        using var f = new ToolFixture();
        f.View.ProcessFolderText = f.PathOf("missing");
        // The default arm serves the "thumbs" case, so a new button name needs its own arm or it
        // would silently test thumbnails.
        Action click = button switch
        {
            "recompress" => f.Editor.OnButtonRecompressClicked,
            "restore" => f.Editor.OnButtonRestoreSVGClicked,
            "load" => f.Editor.OnButtonLoadSVGInFolderClicked,
            _ => f.Editor.OnButtonGenThumbClicked,
        };
        click();
        Assert.Equal(["FOLDER NOT EXIST!!!"], f.View.Statuses);
        Assert.Empty(f.Routines);
    }
}
