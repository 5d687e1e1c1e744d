/*
 * Drives the SVG editor scene through a headless host and checks what an author would see and find
 * on disk. A test builds its own fixture, types paths into the input and working folder fields and
 * clicks a step button found by name. Steps that do real work run on after the click, so the test
 * waits until the scene is idle before it reads the status label, the results, the log or the
 * files. Refused steps are read at once or after a single frame. The remaining tests cover the
 * file list, the preview, keyboard focus and the layout.
 */
using System.Numerics;
using EboPaint.Authoring;
using EboPaint.Authoring.Svg;
using EboPaint.Data;
using static EboPaint.Testing.ArtworkFiles;

namespace EboPaint.Tests.Authoring;

/// <summary>The SVG editor driven as an author drives it: paths typed into its fields, its buttons clicked.</summary>
public class SVGEditorSceneTests
{
    /// <summary>
    /// Each square is 200 units wide and the two lie apart. Square3 takes the third place in
    /// documents whose second piece is the odd one, so a renumbering can be told from its colour.
    /// </summary>
    private const string Square1 = "M100 100L300 100L300 300L100 300z";
    private const string Square3 = "M500 500L700 500L700 700L500 700z";

    /// <summary>
    /// Reads a written file back through the program's own parser, so the tests compare ids, paths
    /// and colours and do not depend on the exact text of the file.
    /// </summary>
    private static List<SVGJsonData> Pieces(string file) =>
        new SVGDocumentParser().ParseSVGNoneModifyElementAttribute(File.ReadAllText(file)).dataList.svgDatas;

    [Fact]
    public void Process_reports_the_piece_that_cannot_be_triangulated_and_locks_the_button_while_it_runs()
    {
        using var f = new AuthoringFixture();
        // The middle piece is a bare line from x 0 to 400. It encloses no area and so gives no
        // triangles, which makes exactly one of the three pieces fail.
        string input = f.Write(f.Work("art.svg"), SvgDoc(PathEl(Square1, "#110000") + PathEl("M0 0L400 0", "#220000") + PathEl(Square3, "#330000")));
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.SvgPathField, input);
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);

        // The work is still going on when the click returns, so the locks are asserted before any
        // further frame is run; after WaitUntilIdle they would be gone.
        f.Click(scene.StepButton("btnProcess"));
        Assert.False(scene.StepButton("btnProcess").Interactable);
        Assert.False(scene.SvgPathField.Interactable);
        Assert.True(scene.IsWorking);
        // The label text depends on this much time passing: after 0.15 seconds the run reports the
        // first of three pieces. Another duration could land on another count.
        f.Host.StepSeconds(0.15f);
        var working = (Engine.UI.Label)scene.Canvas.FindChild("Working")!.Children.OfType<Engine.UI.Label>().Single();
        Assert.Equal("Working… 1 of 3", working.Text);
        // The tabs are locked together with the fields, so a click on one cannot leave the scene
        // in the middle of a run.
        var otherTab = (Engine.UI.Button)scene.Canvas.FindChild("Tab" + AuthoringScenes.MeshTest)!;
        Assert.False(otherTab.Interactable);
        f.WaitUntilIdle();
        Assert.True(otherTab.Interactable);

        Assert.False(scene.Canvas.FindChild("Working")!.ActiveSelf);
        Assert.Null(scene.Controller.Progress);
        Assert.Equal("PROCESS SVG DONE WITH NUMBER OF ERRORS: 1", scene.StatusLabel.Text);
        Assert.True(scene.StepButton("btnProcess").Interactable);
        Assert.True(scene.SvgPathField.Interactable);
        // The piece that failed is written to a file of its own, named after its id 2, beside the
        // untouched input and the normalised document.
        Assert.Equal(["2.svg", "art.svg", "normalize.svg"], f.SvgFiles());
        Assert.Equal("M0 0L400 0", Assert.Single(Pieces(f.Work("2.svg"))).path);
        // A failed piece is copied out, not taken out: normalize.svg still holds all three ids.
        Assert.Equal([1, 2, 3], Pieces(f.Work("normalize.svg")).Select(p => p.id));
        // Two pieces succeeded, yet there is a single entry, so Results lists the failure and not
        // every piece handled.
        var result = Assert.Single(scene.Results);
        Assert.False(result.Ok);
        Assert.Contains("2.svg", result.Message);
    }

    [Fact]
    public void A_tiny_piece_leaves_normalize_svg_as_small_svg_and_the_rest_is_renumbered()
    {
        using var f = new AuthoringFixture();
        // The input lies in the fixture's root and not in the working folder, so the file list
        // below shows only what the step wrote. The second piece is a triangle with legs of 5 and
        // 3 units, an area of 7.5.
        string input = f.Write(Path.Combine(f.Root, "art.svg"),
            SvgDoc(PathEl(Square1, "#110000") + PathEl("M1001 1001L1006 1001L1001 1004z", "#220000") + PathEl(Square3, "#330000")));
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.SvgPathField, input);
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);

        f.Click(scene.StepButton("btnProcess"));
        f.WaitUntilIdle();

        // Being too small is no error: the piece is set aside and the count stays at 0.
        Assert.Equal("PROCESS SVG DONE WITH NUMBER OF ERRORS: 0", scene.StatusLabel.Text);
        Assert.Equal(["normalize.svg", "small_2.svg"], f.SvgFiles());
        // With the second piece gone, the third moves up from id 3 to 2, which its colour #330000
        // proves. The file small_2.svg keeps the number the tiny piece had before.
        Assert.Equal([(1, "#110000"), (2, "#330000")], Pieces(f.Work("normalize.svg")).Select(p => (p.id, p.color)));
    }

    [Fact]
    public void Process_remembers_the_fields_for_the_next_visit_of_the_scene()
    {
        using var f = new AuthoringFixture();
        string input = f.Write(f.Work("art.svg"), SvgDoc(PathEl(Square1)));
        var scene = f.Scene<SVGEditorScene>();
        // The blanks around the path must be trimmed before it is remembered, because the last
        // assertion expects the bare path back.
        f.TypeInto(scene.SvgPathField, "  " + input + " ");
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);
        f.Click(scene.StepButton("btnProcess"));
        f.WaitUntilIdle();

        // Leaving for the thumbnail scene and coming back replaces the editor. Each change gets
        // two frames before the active scene is read.
        f.Click((Engine.UI.Button)scene.Canvas.FindChild("Tab" + AuthoringScenes.Thumbnails)!);
        f.Host.Step(2);
        Assert.IsType<GenThumbScene>(f.Host.Scenes.Active);
        f.Click((Engine.UI.Button)f.Scene<GenThumbScene>().Canvas.FindChild("Tab" + AuthoringScenes.SvgEditor)!);
        f.Host.Step(2);

        var again = f.Scene<SVGEditorScene>();
        // A new instance rules out that the texts merely survived in the old fields; they must
        // have been stored and filled in again.
        Assert.NotSame(scene, again);
        Assert.Equal((input, f.WorkFolder), (again.SvgPathField.Text, again.ProcessFolderField.Text));
    }

    /// <summary>
    /// The columns give the button, whether the input file exists, whether the working folder is
    /// missing, and the expected message. In the btnTestPath row both are missing and the file is
    /// the one reported, while the other missing-folder rows have a valid file, so only the folder
    /// can be at fault.
    /// </summary>
    [Theory]
    [InlineData("btnProcess", true, true, "FOLDER NOT EXIST!!!")]
    [InlineData("btnProcess", false, false, "SVG FILE NOT EXIST!!!")]
    [InlineData("btnRecompress", true, true, "FOLDER NOT EXIST!!!")]
    [InlineData("btnRestore", true, true, "FOLDER NOT EXIST!!!")]
    [InlineData("btnLoad", true, true, "FOLDER NOT EXIST!!!")]
    [InlineData("btnConvertData", true, true, "FOLDER NOT EXIST!!!")]
    [InlineData("btnGenThumb", true, true, "FOLDER NOT EXIST!!!")]
    [InlineData("btnTestPath", false, true, "SVG FILE NOT EXIST!!!")]
    public void Steps_need_an_existing_folder_or_file_and_change_nothing_otherwise(string button, bool fileExists, bool folderMissing, string status)
    {
        using var probe = new AuthoringFixture();
        // A missing file is still given a full path inside the real working folder, so the refusal
        // comes from the file's absence and not from a malformed path.
        string file = fileExists ? probe.Write(probe.Work("keep.svg"), SvgDoc(PathEl(Square1))) : probe.Work("missing.svg");
        var scene = probe.Scene<SVGEditorScene>();
        probe.TypeInto(scene.SvgPathField, file);
        probe.TypeInto(scene.ProcessFolderField, folderMissing ? Path.Combine(probe.Root, "nowhere") : probe.WorkFolder);

        // One frame is enough here, since a refused step must not start any work; IsWorking is
        // checked for that reason.
        probe.Click(scene.StepButton(button));
        probe.Host.Step();

        Assert.Equal(status, scene.StatusLabel.Text);
        Assert.False(scene.IsWorking);
        // The real working folder is inspected even when the field names another one: keep.svg
        // must survive, and nothing may appear next to it.
        Assert.Equal(fileExists ? ["keep.svg"] : [], probe.SvgFiles());
    }

    [Fact]
    public void Recompress_merges_2_svg_before_10_svg_into_compressed_svg()
    {
        using var f = new AuthoringFixture();
        // The normalised document holds pieces 2 and 10 with outlines that differ from those in
        // the loose files below. The result therefore shows which source won.
        f.Write(f.Work("normalize.svg"), SVGUtil.CreateDocs(
            string.Concat(new[] { (2, "M0 0L2 0L2 2z"), (10, "M0 0L3 0L3 3z") }.Select(p => "\n\t" + SVGUtil.CreatePath(new SVGJsonData { id = p.Item1, path = p.Item2, color = "#00ff00" }))),
            new SizeI(2048, 1024)));
        // File 10 is written before file 2, and a plain text sort would also put "10.svg" first.
        // Only an ordering by number gives 2 and then 10.
        f.Write(f.Work("10.svg"), SvgDoc(PathEl("M5 5L50 5L50 50z", id: "10")));
        f.Write(f.Work("2.svg"), SvgDoc(PathEl("M6 6L60 6L60 60z", id: "2")));
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);

        f.Click(scene.StepButton("btnRecompress"));
        f.WaitUntilIdle();

        Assert.Equal("COMPRESS SVG FINISHED!!!", scene.StatusLabel.Text);
        // The merge uses up its sources: normalize.svg and both loose files are gone and only the
        // result is left.
        Assert.Equal(["compressed.svg"], f.SvgFiles());
        // Both outlines come from the loose files, M6 for id 2 and M5 for id 10, so they replaced
        // the ones stored in normalize.svg.
        Assert.Equal(["M6 6L60 6L60 60z", "M5 5L50 5L50 50z"], Pieces(f.Work("compressed.svg")).Select(p => p.path));
        // The log is checked as well, because it shows the order in which the pieces were handled
        // and not just their order in the output.
        var order = f.Logs.Where(l => l.StartsWith("PROCESS SVG WITH ELEMENT ID ")).ToList();
        Assert.Equal(["PROCESS SVG WITH ELEMENT ID 2", "PROCESS SVG WITH ELEMENT ID 10"], order);
    }

    [Fact]
    public void Recompress_without_normalize_svg_says_so_and_deletes_nothing()
    {
        using var f = new AuthoringFixture();
        // A loose piece with no normalised document to merge into. The check has to come before
        // the deletion, or the author would lose this file.
        f.Write(f.Work("2.svg"), SvgDoc(PathEl("M6 6L60 6L60 60z", id: "2")));
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);

        f.Click(scene.StepButton("btnRecompress"));
        f.WaitUntilIdle();

        Assert.Equal("NORMALIZE SVG NOT FOUND!!!", scene.StatusLabel.Text);
        Assert.Equal(["2.svg"], f.SvgFiles());
    }

    [Fact]
    public void Load_lists_the_folder_in_order_and_a_clicked_row_shows_its_meshes_in_the_preview()
    {
        using var f = new AuthoringFixture();
        // Piece 1 covers the whole 2048 by 1024 page and so does piece 2, while piece 10 is a line
        // without area. The list thus offers both a valid and an invalid mesh.
        f.Write(f.Work("normalize.svg"), SvgDoc(PathEl("M0 0L2048 0L2048 1024L0 1024z", id: "1"), height: 1024));
        f.Write(f.Work("10.svg"), SvgDoc(PathEl("M0 0L10 0", id: "10"), height: 1024));
        f.Write(f.Work("2.svg"), SvgDoc(PathEl("M0 0L2048 0L2048 1024L0 1024z", id: "2"), height: 1024));
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);

        f.Click(scene.StepButton("btnLoad"));
        var rows = scene.FileList.Rows;
        // Numbered files come first in numeric order, 2 before 10, and named files follow.
        Assert.Equal([f.Work("2.svg"), f.Work("10.svg"), f.Work("normalize.svg")], rows.Select(r => r.FilePath));

        // Row 1 is 10.svg, the bare line, so the invalid case is shown first and the valid one
        // must then replace both its status and its selection.
        f.Click(rows[1]);
        f.Host.Step(2);
        Assert.Equal("MESH INVALID", scene.StatusLabel.Text);
        Assert.True(rows[1].Selected);

        f.Click(rows[0]);
        f.Host.Step(2);
        Assert.Equal("MESH VALID", scene.StatusLabel.Text);
        Assert.False(rows[1].Selected);
        // The preview shows the whole-page piece white, in the document's 2:1 proportions.
        var picture = scene.Preview.Picture;
        Assert.True(picture.ActiveSelf);
        var rect = picture.ScreenRect;
        Assert.Equal(2f, rect.Width / rect.Height, 2);
        var screen = f.Screen();
        var pixel = screen.GetPixel((int)rect.Center.X, (int)rect.Center.Y);
        Assert.Equal((255, 255, 255), (pixel.R, pixel.G, pixel.B));
    }

    [Fact]
    public void The_wheel_zooms_the_preview_about_the_cursor_a_drag_pans_it_and_Fit_frames_it_again()
    {
        using var f = new AuthoringFixture();
        // One piece fills the square page, so the list has a single row to click.
        string file = f.Write(f.Work("1.svg"), SvgDoc(PathEl("M0 0L1024 0L1024 1024L0 1024z", id: "1"), height: 1024));
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);
        f.Click(scene.StepButton("btnLoad"));
        f.Click(scene.FileList.Rows.Single());
        f.Host.Step(2);
        var fitted = scene.Preview.Picture.ScreenRect;
        // The cursor sits a quarter of the way in from the left. At the centre, a zoom about the
        // middle of the picture would pass the test just as well.
        var cursor = new Vector2(fitted.X + fitted.Width * 0.25f, fitted.Center.Y);

        f.Host.Wheel(3, cursor);
        f.Host.Step();
        // Each wheel notch multiplies the zoom by 1.25, so three notches give 1.25 × 1.25 × 1.25,
        // about 1.953.
        Assert.Equal(MathF.Pow(1.25f, 3), scene.Preview.Zoom, 3);
        // With a fitted width W the cursor is 0.25 W from the left edge before the zoom.
        // Afterwards it must be 0.25 of 1.953 W, about 0.488 W, from it, so the edge has moved
        // left by about 0.238 W.
        var zoomed = scene.Preview.Picture.ScreenRect;
        // The point under the cursor stays where it was.
        Assert.Equal((cursor.X - fitted.X) / fitted.Width, (cursor.X - zoomed.X) / zoomed.Width, 2);

        // The drag is purely horizontal and the picture follows it one to one: 40 pixels of
        // pointer travel move the left edge by 40, compared to the nearest whole pixel.
        f.Host.Drag(cursor, cursor + new Vector2(40, 0));
        Assert.Equal(zoomed.X + 40, scene.Preview.Picture.ScreenRect.X, 0);

        f.Click((Engine.UI.Button)scene.Preview.FindChild("btnFit")!);
        f.Host.Step();
        Assert.Equal(1f, scene.Preview.Zoom);
        // The rectangle must match the first one exactly, so Fit has to undo the pan as well as
        // the zoom.
        Assert.Equal(fitted, scene.Preview.Picture.ScreenRect);
    }

    [Fact]
    public void Tab_walks_between_the_fields_and_Enter_in_the_working_folder_lists_it()
    {
        using var f = new AuthoringFixture();
        f.Write(f.Work("1.svg"), SvgDoc(PathEl(Square1)));
        var scene = f.Scene<SVGEditorScene>();
        // Typing leaves the focus in this field, which is where the first Tab starts from.
        f.TypeInto(scene.SvgPathField, "first");

        f.Tab();
        Assert.True(scene.ProcessFolderField.IsFocused);
        // The text goes to whichever field has the focus, without a click, so this only works if
        // Tab really moved it.
        f.Host.Type(f.WorkFolder);
        f.Tab(back: true);
        Assert.True(scene.SvgPathField.IsFocused);
        // Both texts are intact after the round trip: gaining the focus again neither clears nor
        // replaces a field's content.
        Assert.Equal(("first", f.WorkFolder), (scene.SvgPathField.Text, scene.ProcessFolderField.Text));

        f.Tab();
        // Enter in the folder field does the work of btnLoad, which this test never clicks.
        f.Host.Key(Engine.Input.Key.Enter);
        Assert.Equal([f.Work("1.svg")], scene.FileList.Rows.Select(r => r.FilePath));
    }

    [Fact]
    public void The_listed_folder_is_listed_again_when_a_step_changes_its_files()
    {
        using var f = new AuthoringFixture();
        // The second piece is a line without area, so the run will add 2.svg besides normalize.svg
        // and change the listed folder.
        string input = f.Write(f.Work("art.svg"), SvgDoc(PathEl(Square1) + PathEl("M0 0L400 0")));
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.SvgPathField, input);
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);
        f.Click(scene.StepButton("btnLoad"));
        // The only row is selected before the run, so that the selection can be followed through
        // the new listing.
        f.Click(scene.FileList.Rows.Single());
        Assert.Equal([input], scene.FileList.Rows.Select(r => r.FilePath));

        f.Click(scene.StepButton("btnProcess"));
        f.WaitUntilIdle();

        // The list is renewed by the step itself, with no second click on btnLoad.
        Assert.Equal([f.Work("2.svg"), input, f.Work("normalize.svg")], scene.FileList.Rows.Select(r => r.FilePath));
        // The selection belongs to the file and not to the row number: art.svg moved from row 0 to
        // row 1 and is still the selected one.
        Assert.Equal([false, true, false], scene.FileList.Rows.Select(r => r.Selected));
    }

    [Fact]
    public void Restore_rewrites_the_fills_from_origincolor_and_reports_each_file()
    {
        using var f = new AuthoringFixture();
        string a = f.Write(f.Work("a.svg"), SvgDoc("<path d=\"M0 0L1 0L1 1z\" fill=\"#ffffff\" origincolor=\"#123456\"/>"));
        // An SVG extension with no SVG document inside. It must yield a failed result and be left
        // as it is, without stopping the other file.
        f.Write(f.Work("b.svg"), "<html/>");
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);

        f.Click(scene.StepButton("btnRestore"));
        f.WaitUntilIdle();

        Assert.Contains("fill=\"#123456\"", File.ReadAllText(a));
        // The attribute is consumed by the restore: its value moves into fill and the attribute
        // itself disappears.
        Assert.DoesNotContain("origincolor", File.ReadAllText(a));
        Assert.Equal("<html/>", File.ReadAllText(f.Work("b.svg")));
        // Results holds b.svg ahead of a.svg, so it is reversed to compare the files in name
        // order.
        Assert.Equal([(true, "a.svg"), (false, "b.svg")], scene.Results.Reverse().Select(r => (r.Ok, Path.GetFileName(r.File))));
    }

    /// <summary>
    /// The columns give the switch, the expected edge length and the expected colour of the bottom
    /// right pixel. That corner lies outside the square, so it shows the background: white in the
    /// small picture, red in the full-size one.
    /// </summary>
    [Theory]
    [InlineData(true, 450, 255, 255, 255)]
    [InlineData(false, 2048, 255, 0, 0)]
    public void Generate_thumbnails_follows_the_small_picture_switch(bool small, int size, byte r, byte g, byte b)
    {
        using var f = new AuthoringFixture();
        f.Write(f.Work("a.svg"), SvgDoc(PathEl(Square1, "#ff0000")));
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);
        // The switch starts off, so it is clicked only for the small picture.
        if (small) f.Click(scene.GenThumb2Toggle);

        f.Click(scene.StepButton("btnGenThumb"));
        f.WaitUntilIdle();

        using var picture = SkiaSharp.SKBitmap.Decode(f.Work("a.png"));
        Assert.Equal((size, size), (picture.Width, picture.Height));
        var corner = picture.GetPixel(size - 1, size - 1);
        Assert.Equal((r, g, b), (corner.Red, corner.Green, corner.Blue));
        // The red square drawn in its grey (0.3 × 255) unless the colours are kept.
        var inside = picture.GetPixel(size * 200 / 2048, size * 200 / 2048);
        // The sample point is document position 200 scaled to the picture: 43 of 450 pixels or 200
        // of 2048, both inside the square from 100 to 300. The grey works out at 76.5, so either
        // rounding is accepted.
        Assert.InRange(inside.Red, 76, 77);
        Assert.Equal(inside.Red, inside.Green);
    }

    [Fact]
    public void Convert_data_writes_the_package_pair_into_the_working_folder()
    {
        using var f = new AuthoringFixture();
        var number = new ColorNumber { number = 1, color = "#336699" };
        number.pieces.Add(new TexturePiece { path = "M1.5 2.5L11.5 2.5L11.5 12.5z", pieceIndex = 0, color = "#336699", map = 1 });
        // For this step the first field names a folder of packed documents and not an SVG file, so
        // the input goes into a folder of its own.
        WriteColorDocument(Path.Combine(f.Root, "in", "7.data"), new ColorNumberDataList { width = 2048, height = 1024, dataList = [number] });
        var scene = f.Scene<SVGEditorScene>();
        f.TypeInto(scene.SvgPathField, Path.Combine(f.Root, "in"));
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);

        f.Click(scene.StepButton("btnConvertData"));
        f.WaitUntilIdle();

        // The outline is emptied in the written document, because its shape now lives in the mesh
        // file 7.raw of the same name.
        Assert.Equal("", ReadColorDocument(f.Work("7.data")).dataList[0].pieces[0].path);
        var mesh = Assert.Single(MeshUtil.LoadFromFile(f.Work("7.raw")).l);
        // Mesh coordinates are whole numbers with 100000 to a unit and y pointing up. The least x
        // of 1.5 becomes 150000, and the top edge at y 2.5 becomes -250000, the greatest of the
        // negated values.
        Assert.Equal(150000, mesh.x.Min());
        Assert.Equal(-250000, mesh.y.Max());
        Assert.True(Assert.Single(scene.Results).Ok);
    }

    [Fact]
    public void Convert_data_refuses_the_input_folder_as_working_folder()
    {
        using var f = new AuthoringFixture();
        var scene = f.Scene<SVGEditorScene>();
        // The output keeps the input's file name, as 7.data does in the test above, so a shared
        // folder would have the step write over its own source.
        f.TypeInto(scene.SvgPathField, f.WorkFolder);
        f.TypeInto(scene.ProcessFolderField, f.WorkFolder);

        f.Click(scene.StepButton("btnConvertData"));

        Assert.Equal("INPUT AND WORKING FOLDER ARE THE SAME!!!", scene.StatusLabel.Text);
    }

    [Fact]
    public void The_diagnostic_snapshot_saves_its_pictures_in_the_data_folder()
    {
        using var f = new AuthoringFixture();
        string input = f.Write(f.Work("a.svg"), SvgDoc(PathEl(Square1)));
        var scene = f.Scene<SVGEditorScene>();
        // Only the input path is typed; the snapshot goes to the diagnostic folder and needs no
        // working folder.
        f.TypeInto(scene.SvgPathField, input);

        f.Click(scene.StepButton("btnSaveSVG"));
        f.WaitUntilIdle();

        Assert.Contains("TEXTURE VALID!!!", f.Logs);
        Assert.True(File.Exists(Path.Combine(f.Context.DiagnosticFolder, EboPaint.Authoring.Tool.SVGEditorController.SnapshotFile)));
    }

    /// <summary>
    /// Two sizes are 16:9 and the third is narrower at 5:4, which leaves the columns less room.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    public void The_layout_follows_the_window_and_keeps_every_control_inside_it(int width, int height)
    {
        using var f = new AuthoringFixture();
        // The new size reaches the controls through the frames that follow, so the rectangles may
        // be read only after these steps.
        f.Host.HeadlessBackend.HeadlessGraphics.Resize(width, height);
        f.Host.Step(2);
        var scene = f.Scene<SVGEditorScene>();
        var window = new Engine.Mathx.RectF(0, 0, width, height);

        foreach (var node in new Engine.UI.UINode[] { scene.SvgPathField, scene.ProcessFolderField, scene.StepButton("btnGenThumb"), scene.Preview, scene.FileList })
        {
            var rect = node.ScreenRect;
            // A control squeezed to nothing would still lie inside the window, so a minimum of 20
            // pixels each way is asked for first.
            Assert.True(rect.Width > 20 && rect.Height > 20, $"{node.Name} is {rect}");
            Assert.True(rect.Left >= 0 && rect.Top >= 0 && rect.Right <= width && rect.Bottom <= height, $"{node.Name} at {rect} leaves {window}");
        }
        // The preview begins to the right of the step buttons and does not cover them.
        Assert.True(scene.Preview.ScreenRect.Left > scene.StepButton("btnGenThumb").ScreenRect.Right);
    }
}
