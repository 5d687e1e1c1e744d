/*
 * Exercises the editor's data conversion and its SVG thumbnails end to end, on documents written
 * to a fixture folder. A test fills the view's path fields, clicks a button and then runs the
 * routines the click started; only after that are the output files, yields and results there to
 * check. The controller keeps its texture width between clicks, so a thumbnail run affects the
 * steps after it. One test also sends the same input through the grey thumbnail controller.
 */
using EboPaint.Authoring.Tool;
using EboPaint.Data;
using SkiaSharp;
using static EboPaint.Testing.ArtworkFiles;

namespace EboPaint.Authoring.Tests.Tool;

public class ConvertThumbnailTests
{
    /// <summary>A colour document of <paramref name="count"/> unit squares in world units, one number.</summary>
    private static ColorNumberDataList Squares(int count, int width = 2048, int height = 2048)
    {
        // Squares sit on a grid of 50 per row with a gap of one unit, so none touch: k = 51 gives
        // x = 2, y = 2. The map value is k + 1, which keeps it distinct from both indices.
        var number = new ColorNumber { number = 1, color = "#336699" };
        for (int k = 0; k < count; k++)
        {
            float x = k % 50 * 2, y = k / 50 * 2;
            number.pieces.Add(new TexturePiece
            {
                path = FormattableString.Invariant($"M{x} {y}L{x + 1} {y}L{x + 1} {y + 1}L{x} {y + 1}z"),
                pieceIndex = k, pieceInnerIndex = k, colorNumber = 1, color = "#336699", map = k + 1,
            });
        }
        return new ColorNumberDataList { width = width, height = height, dataList = [number] };
    }

    /// <summary>
    /// Input and output go to separate folders, so listing "out" shows only what the conversion
    /// wrote. The click has to come after both view fields are set, and the routines must run
    /// before the fixture is returned. The caller disposes the fixture.
    /// </summary>
    private static ToolFixture Converting(ColorNumberDataList document, string name = "7.data")
    {
        var f = new ToolFixture();
        WriteColorDocument(f.PathOf("in/" + name), document);
        Directory.CreateDirectory(f.PathOf("out"));
        f.View.SvgPathText = f.PathOf("in");
        f.View.ProcessFolderText = f.PathOf("out");
        f.Editor.OnButtonConvertDataClicked();
        f.RunRoutines();
        return f;
    }

    [Fact]
    public void Convert_data_of_120_pieces_pauses_one_frame_after_pieces_50_and_100()
    {
        // 120 pieces pass the pauses at 50 and 100 but stop short of a third at 150.
        using var f = Converting(Squares(120));

        // Folder: a frame, the listing's frame; file: a frame, the pauses at 50 and 100, a frame after the archive, then 0.1 s.
        Assert.Equal([null, null, null, null, null, null, new ToolDelay(0.1f)], f.Yields);
        Assert.Equal(120, f.Editor.Preview.Pieces.Count);
    }

    [Fact]
    public void Converting_7_data_writes_7_data_without_outlines_and_7_raw_in_piece_order()
    {
        var document = Squares(3);
        // Mesh coordinates are world units times 100000 with y negated: the smallest x, 1.5,
        // becomes 150000, and the smallest y, 2.5, becomes the largest stored value, -250000.
        document.dataList[0].pieces[1].path = "M1.5 2.5L11.5 2.5L11.5 12.5z";
        // Two points enclose no area, so this piece gets no mesh. Its record must still be written
        // with empty arrays, because records are matched to pieces by position and index.
        document.dataList[0].pieces[2].path = "M0 0L5 0";
        using var f = Converting(document);

        Assert.Equal(["7.data", "7.raw"], Directory.GetFiles(f.PathOf("out")).Select(Path.GetFileName).Order());
        var stored = ReadColorDocument(f.PathOf("out/7.data"));
        Assert.All(stored.dataList[0].pieces, p => Assert.Equal("", p.path));
        Assert.Equal(document.dataList[0].pieces.Select(p => p.map), stored.dataList[0].pieces.Select(p => p.map));
        var meshes = MeshUtil.LoadFromFile(f.PathOf("out/7.raw")).l;
        Assert.Equal([0, 1, 2], meshes.Select(m => m.i));
        Assert.Equal(150000, meshes[1].x.Min());
        Assert.Equal(-250000, meshes[1].y.Max());
        Assert.Equal((0, 0, 0), (meshes[2].x.Length, meshes[2].y.Length, meshes[2].z.Length));
        var result = Assert.Single(f.Results);
        // Both files are written, yet the result is not Ok: a single piece without a mesh is
        // enough to flag the document.
        Assert.False(result.Ok);
        Assert.Contains("1 piece without a mesh", result.Message);
    }

    [Fact]
    public void A_package_document_without_outlines_is_named_as_such_by_convert_and_grey_thumbnails()
    {
        var document = Squares(2);
        // Emptying each path gives the document the same shape that a conversion writes to its
        // output folder, so this covers feeding a converted file back in.
        foreach (var piece in document.dataList[0].pieces) piece.path = "";
        using var f = Converting(document);

        Assert.Contains("holds no outlines", Assert.Single(f.Results).Message);

        var view = new RecordingView { FolderText = f.PathOf("in") };
        // The runner drains the routine inside the click, so the results are complete when the
        // click returns. The handler therefore has to be attached before it.
        using var thumbs = new GenThumbController(view, r => ToolRoutine.Drain(r));
        var results = new List<ToolFileResult>();
        thumbs.FileFinished += results.Add;
        thumbs.OnButtonGenThumbClicked();
        var result = Assert.Single(results);
        Assert.False(result.Ok);
        Assert.Contains("holds no outlines", result.Message);
    }

    [Fact]
    public void A_broken_archive_is_reported_and_the_next_document_still_converts()
    {
        using var f = new ToolFixture();
        // The broken file has the lower number and is handled first, so a good 2.data proves that
        // the loop survived the failure.
        f.Write("in/1.data", "not a zip");
        WriteColorDocument(f.PathOf("in/2.data"), Squares(1));
        Directory.CreateDirectory(f.PathOf("out"));
        f.View.SvgPathText = f.PathOf("in");
        f.View.ProcessFolderText = f.PathOf("out");

        f.Editor.OnButtonConvertDataClicked();
        f.RunRoutines();

        Assert.Equal([(false, "1.data"), (true, "2.data")], f.Results.Select(r => (r.Ok, Path.GetFileName(r.File))));
        Assert.True(File.Exists(f.PathOf("out/2.raw")));
    }

    /// <summary>
    /// The height follows the document's ratio: 450 × 1024 / 2048 = 225. The last three values are
    /// the background colour expected in the bottom right corner, far from the triangle at 100 to
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(true, 450, 225, 255, 255, 255)]
    [InlineData(false, 2048, 1024, 255, 0, 0)]
    public void Svg_thumbnails_are_small_on_white_or_large_on_red_and_later_steps_keep_that_width(
        bool small, int width, int height, byte r, byte g, byte b)
    {
        using var f = new ToolFixture();
        f.Write("a.svg", SvgDoc(PathEl("M100 100L300 100L300 300z"), height: 1024));
        f.View.ProcessFolderText = f.Folder;
        f.View.GenThumb2 = small;

        f.Editor.OnButtonGenThumbClicked();
        f.RunRoutines();

        using var picture = SKBitmap.Decode(f.PathOf("a.png"));
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Equal(new SKColor(r, g, b), picture.GetPixel(width - 1, height - 1));
        // The width chosen for the thumbnails stays on the controller. The path test below then
        // takes its height from the document, 1024 / 2 = 512, but its width from this leftover
        // value.
        Assert.Equal(width, f.Editor.SAVE_TEXTURE_WIDTH);
        f.View.SvgPathText = f.PathOf("a.svg");
        f.Editor.OnButtonTestPathClicked();
        Assert.Equal((width, 512f), f.View.PreviewSize);

        WriteColorDocument(f.PathOf("in/1.data"), Squares(1, 2048, 1024));
        Directory.CreateDirectory(f.PathOf("out"));
        f.View.SvgPathText = f.PathOf("in");
        f.View.ProcessFolderText = f.PathOf("out");
        f.Editor.OnButtonConvertDataClicked();
        f.RunRoutines();
        // The preview height is scaled to the kept width: 512 × 450 / 1024 = 225 for small
        // thumbnails, 1024 for large ones.
        Assert.Equal((width, 512 * width / 1024), (f.Editor.Preview.Width, f.Editor.Preview.Height));
    }

    [Fact]
    public void Svg_thumbnails_keep_the_colours_when_asked()
    {
        using var f = new ToolFixture();
        f.Write("a.svg", SvgDoc(PathEl("M100 100L300 100L300 300L100 300z", "#336699")));
        f.View.ProcessFolderText = f.Folder;
        f.View.GenThumb2 = true;
        f.View.KeepColor = true;

        f.Editor.OnButtonGenThumbClicked();
        f.RunRoutines();

        using var picture = SKBitmap.Decode(f.PathOf("a.png"));
        // At 450 / 2048 the square from 100 to 300 covers about pixels 22 to 66, so (40, 40) lies
        // well inside it.
        Assert.Equal(new SKColor(0x33, 0x66, 0x99), picture.GetPixel(40, 40));
    }
}
