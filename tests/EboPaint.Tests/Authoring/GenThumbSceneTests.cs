/*
 * Drives the thumbnail scene as an author would: documents are written to the working folder, the
 * folder is typed into the field, the button is clicked and frames run until the work ends. The
 * results are then read from the PNG files and from the scene's own state. The documents are built
 * from plain squares, so the expected pixels can be worked out by hand.
 */
using EboPaint.Authoring;
using EboPaint.Data;
using SkiaSharp;
using static EboPaint.Testing.ArtworkFiles;

namespace EboPaint.Tests.Authoring;

/// <summary>The thumbnail scene: a folder typed in, the button clicked, grey pictures beside the documents.</summary>
public class GenThumbSceneTests
{
    /// <summary>One number, one square piece per corner (world units), each with its stored grey.</summary>
    private static ColorNumberDataList Document(int width, int height, params (float X, float Y, string Gray)[] pieces)
    {
        var number = new ColorNumber { number = 1, color = "#FF0000" };
        for (int k = 0; k < pieces.Length; k++)
        {
            var (x, y, gray) = pieces[k];
            // A closed square, 10 world units a side, with (x, y) as one corner. Invariant
            // formatting keeps the decimal point whatever the machine's culture, since a decimal
            // comma would change the path.
            number.pieces.Add(new TexturePiece
            {
                path = FormattableString.Invariant($"M{x} {y}L{x + 10} {y}L{x + 10} {y + 10}L{x} {y + 10}z"),
                pieceIndex = k, pieceInnerIndex = k, colorNumber = 1, color = "#FF0000", gray = gray, map = k + 1,
            });
        }
        return new ColorNumberDataList { width = width, height = height, dataList = [number] };
    }

    [Fact]
    public void A_2048_by_1536_document_becomes_a_480_by_360_grey_picture_from_its_outlines_as_stored()
    {
        using var f = new AuthoringFixture(AuthoringScenes.Thumbnails);
        // Pieces at world (10, 10) and (60, 40): document units (200, 200) and (1200, 800).
        WriteColorDocument(f.Work("5.data"), Document(2048, 1536, (10, 10, "#404040"), (60, 40, "")));
        var scene = f.Scene<GenThumbScene>();
        f.TypeInto(scene.FolderField, f.WorkFolder);

        // The folder has to be typed in first, because the click works on what the field holds at
        // that moment.
        f.Click(scene.GenerateButton);
        f.WaitUntilIdle();

        Assert.Equal("PROCESS FILE: 5.data", scene.StatusLabel.Text);
        using var picture = SKBitmap.Decode(f.Work("5.png"));
        Assert.Equal((480, 360), (picture.Width, picture.Height));
        // 480 / 2048 pixels per document unit: the first square covers pixels 47..93, the second 281..328 by 187..234.
        Assert.Equal(new SKColor(0x40, 0x40, 0x40), picture.GetPixel(70, 70));
        // The second piece has no grey of its own: its number's grey, 0.3 × red.
        var second = picture.GetPixel(305, 210);
        // The number's colour is pure red, so its grey is 0.3 × 255 = 76.5, which may round to
        // either side.
        Assert.InRange(second.Red, 76, 77);
        // This point lies outside both squares, so it shows the white background.
        Assert.Equal(SKColors.White, picture.GetPixel(20, 340));
        Assert.True(Assert.Single(scene.Results).Ok);
        Assert.Equal(2, scene.Controller.visualRegionManagers.Single().visualRegions.Count);
    }

    [Fact]
    public void A_document_that_cannot_be_read_is_reported_and_the_next_one_is_still_drawn()
    {
        using var f = new AuthoringFixture(AuthoringScenes.Thumbnails);
        f.Write(f.Work("1.data"), "not an archive");
        WriteColorDocument(f.Work("2.data"), Document(1024, 1024, (5, 5, "#808080")));
        var scene = f.Scene<GenThumbScene>();
        f.TypeInto(scene.FolderField, f.WorkFolder);

        f.Click(scene.GenerateButton);
        f.WaitUntilIdle();

        // Results has 2.data ahead of 1.data, so it is reversed to compare in the order of
        // processing.
        Assert.Equal([(false, "1.data"), (true, "2.data")], scene.Results.Reverse().Select(r => (r.Ok, Path.GetFileName(r.File))));
        Assert.False(File.Exists(f.Work("1.png")));
        Assert.True(File.Exists(f.Work("2.png")));
    }

    [Fact]
    public void A_missing_folder_starts_nothing_and_marks_the_field()
    {
        using var f = new AuthoringFixture(AuthoringScenes.Thumbnails);
        var scene = f.Scene<GenThumbScene>();
        // Kept so that the test can show the click left the status text alone.
        string before = scene.StatusLabel.Text;
        f.TypeInto(scene.FolderField, Path.Combine(f.Root, "nowhere"));

        f.Click(scene.GenerateButton);
        // One frame is enough for the click to be handled; there is no work to wait for.
        f.Host.Step();

        Assert.False(scene.IsWorking);
        Assert.Equal(before, scene.StatusLabel.Text);
        Assert.Equal(EboPaint.State.Theme.Danger, scene.FolderField.OutlineColor);
    }
}
