using EboPaint.Authoring.Svg;
using EboPaint.Authoring.Tool;
using EboPaint.Data;
using static EboPaint.Testing.ArtworkFiles;

namespace EboPaint.Authoring.Tests.Tool;

/// <summary>The frames and delays each step waits, so the preview stays live while it runs.</summary>
public class RoutineWaitTests
{
    private const string Square = "M100 100L300 100L300 300L100 300z";

    private static string PieceDoc(int id) =>
        SVGUtil.CreateDocs(new SVGJsonData { id = id, path = Square, color = "#ff0000" }, new SizeI(2048, 2048));

    [Theory]
    // A frame first, one after reading "normalize.svg", one after each piece file.
    [InlineData("recompress", 3)]
    // A frame first, one after the listing, one before each file.
    [InlineData("restore", 3)]
    // Folder: a frame, one after the listing; file: one before parsing, then one before and after reading
    // the picture, after writing it and after releasing it.
    [InlineData("thumbs", 7)]
    public void Folder_steps_wait_one_frame_at_each_stage(string step, int frames)
    {
        using var f = new ToolFixture();
        if (step == "recompress") f.Write(SVGEditorController.NORMALIZED_FILE, PieceDoc(2));
        f.Write("2.svg", PieceDoc(2));
        f.View.ProcessFolderText = f.Folder;

        Action click = step switch
        {
            "recompress" => f.Editor.OnButtonRecompressClicked,
            "restore" => f.Editor.OnButtonRestoreSVGClicked,
            _ => f.Editor.OnButtonGenThumbClicked,
        };
        click();
        f.RunRoutines();

        Assert.Equal(Enumerable.Repeat<object?>(null, frames), f.Yields);
    }

    [Fact]
    public void The_snapshot_waits_a_tenth_of_a_second_before_reading_the_render()
    {
        using var f = new ToolFixture();
        f.View.SvgPathText = f.Write("a.svg", PieceDoc(1));

        f.Editor.OnButtonSaveSVGClicked();
        f.RunRoutines();

        Assert.Equal([new ToolDelay(0.1f)], f.Yields);
    }

    [Fact]
    public void Grey_thumbnails_wait_per_file_and_a_tenth_of_a_second_before_reading_the_picture()
    {
        using var f = new ToolFixture();
        var number = new ColorNumber { number = 1, color = "#808080" };
        for (int k = 0; k < 45; k++)
            number.pieces.Add(new TexturePiece { path = FormattableString.Invariant($"M{k} 0L{k + 1} 0L{k + 1} 1z"), pieceIndex = k, pieceInnerIndex = k, map = k + 1 });
        WriteColorDocument(f.PathOf("a.data"), new ColorNumberDataList { width = 2048, height = 2048, dataList = [number] });
        var yields = new List<object?>();
        using var thumbs = new GenThumbController(new RecordingView { FolderText = f.Folder }, r => ToolRoutine.Drain(r, yields.Add));

        thumbs.OnButtonGenThumbClicked();

        // Start, after reading, after the new target, after pieces 20 and 40, the delay, after reading and after writing.
        Assert.Equal([null, null, null, null, null, new ToolDelay(0.1f), null, null], yields);
    }
}
