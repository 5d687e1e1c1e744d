/*
 * Checks what the grey thumbnail controller derives from one colour document: the colours per
 * number, the colours and labels per piece, the mesh names, the logs and the size of the saved
 * picture. The document pairs a readable colour with an unreadable one, and usable outlines with
 * one that has no area. The routine is drained within the click, so the controller's lists can be
 * read straight after it.
 */
using EboPaint.Authoring.Tool;
using EboPaint.Data;
using SkiaSharp;
using static EboPaint.Testing.ArtworkFiles;

namespace EboPaint.Authoring.Tests.Tool;

public class GreyThumbnailTests
{
    /// <summary>
    /// The piece colour matches no number's colour, so it would show up in the asserts if it were
    /// used in place of the number's grey.
    /// </summary>
    private static TexturePiece Piece(int index, int inner, string path, string gray = "", string text = "") =>
        new() { path = path, pieceIndex = index, pieceInnerIndex = inner, gray = gray, text = text, color = "#123456", map = index + 1 };

    [Fact]
    public void Numbers_and_pieces_carry_the_greys_and_label_colours_the_game_derives()
    {
        using var f = new ToolFixture();
        var red = new ColorNumber { number = 1, color = "#FF0000" };
        red.pieces.Add(Piece(0, 0, "M0 0L10 0L10 10L0 10z", gray: "#808080"));
        red.pieces.Add(Piece(1, 1, "M20 0L30 0L30 10L20 10z", text: "#00FF00"));
        var unreadable = new ColorNumber { number = 2, color = "not a colour" };
        unreadable.pieces.Add(Piece(2, 0, "M0 20L10 20L10 30L0 30z"));
        unreadable.pieces.Add(Piece(3, 1, "M0 0L5 0"));
        WriteColorDocument(f.PathOf("a.data"), new ColorNumberDataList { width = 2048, height = 1536, dataList = [red, unreadable] });
        // The spaces around the folder check that the controller trims the field before using it.
        var view = new RecordingView { FolderText = " " + f.Folder + " " };
        using var thumbs = new GenThumbController(view, r => ToolRoutine.Drain(r));

        thumbs.OnButtonGenThumbClicked();

        var (first, second) = (thumbs.visualRegionManagers[0], thumbs.visualRegionManagers[1]);
        // Full red yields grey 0.3 and label 0.7. The unreadable colour falls back to black, with
        // grey 0 and a white label; both pairs add up to 1.
        Assert.Equal((new ToolColor(1, 0, 0), new ToolColor(0.3f, 0.3f, 0.3f), new ToolColor(0.7f, 0.7f, 0.7f)),
            (first.color, first.grayScaleColor, first.textColor));
        Assert.Equal((ToolColor.Black, ToolColor.Black, ToolColor.White), (second.color, second.grayScaleColor, second.textColor));
        Assert.All(thumbs.visualRegionManagers, m => Assert.Equal(0, m.progress));

        Assert.Equal([0, 1], first.visualRegions.Select(r => r.texturePiece.pieceIndex));
        ToolColor.TryParseHtml("#808080", out var grey);
        // A piece's own grey or label colour wins, and whichever is empty comes from its number.
        // The first piece sets only the grey, the second only the label.
        Assert.Equal((grey, first.textColor), (first.visualRegions[0].svgItem.Color, first.visualRegions[0].textColor));
        Assert.Equal((first.grayScaleColor, new ToolColor(0, 1, 0)), (first.visualRegions[1].svgItem.Color, first.visualRegions[1].textColor));
        Assert.All(first.visualRegions, r => Assert.False(r.colored));

        // The piece given up keeps its copy, which draws nothing.
        Assert.Equal([2], second.visualRegions.Select(r => r.texturePiece.pieceIndex));
        // Names join the number and the inner index, not the document-wide piece index: piece 3 of
        // number 2 is svg_mesh_2_1.
        Assert.Equal(["svg_mesh_1_0", "svg_mesh_1_1", "svg_mesh_2_0", "svg_mesh_2_1"], thumbs.svgRoot.Select(p => p.Name));
        // The same path is logged twice, as it fails a first and then a second attempt before the
        // piece is given up.
        Assert.Equal(["MESH INVALID: M0 0L5 0", "MESH ALSO INVALID: M0 0L5 0"], view.Logs);
        Assert.Equal("PROCESS FILE: a.data", view.Statuses[0]);
        using var picture = SKBitmap.Decode(f.PathOf("a.png"));
        // The height keeps the document's ratio: 480 × 1536 / 2048 = 360.
        Assert.Equal((480, 360), (picture.Width, picture.Height));
    }
}
