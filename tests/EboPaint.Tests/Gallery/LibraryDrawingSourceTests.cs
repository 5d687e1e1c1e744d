/*
 * Checks how a drawing is read from a library package on disk, made of a mesh document and a
 * colour document. Documents builds a small two-piece pair in memory, a test may alter it, and
 * WritePackage stores it in the library's file formats. DrawingPieceSource.Library then picks a
 * package under the folder and Load joins the two documents into pieces. Damaged or mismatched
 * documents must end in an IOException that tells what is wrong.
 */
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Gallery.Drawing;

namespace EboPaint.Tests.Gallery;

public sealed class LibraryDrawingSourceTests : IDisposable
{
    private const int ItemID = 4711;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this folder is fresh every
    /// time and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ebo-drawing-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ReadsTrianglesFromTheMeshDocumentAndNumbersAndColoursFromTheColourDocument()
    {
        WritePackage(Documents());

        var pieces = DrawingPieceSource.Library(folder)!.Load();

        Assert.Equal("Library artwork · 2 pieces", pieces.Description);
        var first = pieces.Pieces[0];
        // The piece index is the mesh record's i, and the number is the one the colour document
        // gives that piece.
        Assert.Equal((5, 3), (first.PieceIndex, first.Number));
        // Mesh coordinates are whole numbers in units of 1/100000: 150000 becomes 1.5 and -250000
        // becomes -2.5. The result alternates x and y, giving the corners (0, 0), (1.5, 0) and
        // (1.5, -2.5).
        Assert.Equal([0f, 0f, 1.5f, 0f, 1.5f, -2.5f], first.Xy);
        // The piece's rect position (20, 30) comes out as (1, -1.5): a twentieth of each, with y
        // negated to match the mesh, whose y runs downwards as negative values. Its extent of 1000
        // gives the label size 0.5.
        Assert.Equal(new Vector2(1f, -1.5f), first.LabelCenter);
        Assert.Equal(0.5f, first.LabelSize, 1e-5f);
        Assert.Equal(Color.FromBytes(0x12, 0x34, 0x56).ToRgba32(), first.Paint.ToRgba32());
        Assert.Equal(Color.FromBytes(0xCC, 0xCC, 0xCC).ToRgba32(), first.Gray.ToRgba32());

        // The second piece's colours do not parse: the number's colour and a grey made from it stand in.
        var second = pieces.Pieces[1];
        Assert.Equal(7, second.PieceIndex);
        Assert.Equal(Color.FromBytes(0xFF, 0x00, 0x00).ToRgba32(), second.Paint.ToRgba32());
        Assert.Equal(DrawingPieceGenerator.GrayOf(Color.FromBytes(0xFF, 0, 0)).ToRgba32(), second.Gray.ToRgba32());
    }

    [Fact]
    public void PiecesComeInStackingOrderWhateverTheirNumbersOrder()
    {
        // Piece 7 comes first in the document, as a piece of the first number, but piece 5 lies under it.
        var (meshes, colors) = Documents();
        // Both documents are reversed together, so their records still match one to one and only
        // the order differs from piece order.
        Array.Reverse(meshes.l);
        colors.dataList[0].pieces.Reverse();
        WritePackage((meshes, colors));

        var pieces = DrawingPieceSource.Library(folder)!.Load();

        Assert.Equal([5, 7], pieces.Pieces.Select(p => p.PieceIndex));
        // Checks the triangles as well as the index, since sorting the indexes alone would pair
        // piece 5 with the mesh of piece 7.
        Assert.Equal([0f, 0f, 1.5f, 0f, 1.5f, -2.5f], pieces.Pieces[0].Xy);
    }

    [Fact]
    public void TheLibrarySourceFindsTheLargestPackageAndSkipsIncompleteOnes()
    {
        string root = Path.Combine(folder, "packages");
        WritePackage(Documents(), Path.Combine(root, ItemID.ToString()));
        // The catalogue record supplies the title in the description. The first test writes none
        // and gets "Library artwork" instead.
        File.WriteAllText(Path.Combine(root, ItemID.ToString(), DrawingPieceSource.CatalogRecordFile),
            Json.ToJson(new GameData { itemID = ItemID, totalPieces = 2, title = "Two squares" }));
        Directory.CreateDirectory(Path.Combine(root, "99"));
        // Folder 99 gets a file under the mesh name but no colour document, so it must be passed
        // over and not break the search.
        File.WriteAllText(Path.Combine(root, "99", GameData.GetMeshUrl(99)), "only half a package");

        var source = DrawingPieceSource.Library(root);

        Assert.NotNull(source);
        Assert.Equal("Two squares · 2 pieces", source.Load().Description);
        // A folder that does not exist gives null, not an exception.
        Assert.Null(DrawingPieceSource.Library(Path.Combine(folder, "nowhere")));
    }

    [Theory]
    [InlineData("mesh")]
    [InlineData("colours")]
    public void ADamagedDocumentFailsTheReadWithAClearError(string damaged)
    {
        WritePackage(Documents());
        string file = damaged == "mesh" ? GameData.GetMeshUrl(ItemID) : GameData.GetRawUrl(ItemID);
        // Overwrites one file of a package that was complete, so the package is still found and
        // just the named document can cause the failure.
        File.WriteAllBytes(Path.Combine(folder, ItemID.ToString(), file), [1, 2, 3, 4, 5]);

        // ThrowsAny also accepts types derived from IOException. The message has to contain the
        // file name, so that the damaged document can be told from the other one.
        var error = Assert.ThrowsAny<IOException>(() => DrawingPieceSource.Library(folder)!.Load());
        Assert.Contains(file, error.Message);
    }

    [Fact]
    public void AMeshDocumentThatDoesNotFitTheColourDocumentIsRefused()
    {
        var (meshes, colors) = Documents();
        // Keeps the mesh of piece 5 alone while the colour document still lists pieces 5 and 7,
        // hence 1 record against 2 pieces in the message.
        meshes.l = [meshes.l[0]];
        WritePackage((meshes, colors));

        var error = Assert.ThrowsAny<IOException>(() => DrawingPieceSource.Library(folder)!.Load());
        Assert.Contains("1 mesh records for the colour document's 2 pieces", error.Message);
    }

    /// <summary>
    /// Builds new objects on each call, so a test can change them freely. Pieces 5 and 7 stand in
    /// the same order in both documents; keep that when adding a piece, and keep the counts equal.
    /// </summary>
    private static (MDL, ColorNumberDataList) Documents()
    {
        var meshes = new MDL
        {
            l =
            [
                new MD { x = [0, 150000, 150000], y = [0, 0, -250000], z = [0, 1, 2], i = 5 },
                new MD { x = [0, 100000, 0], y = [0, -100000, -100000], z = [0, 2, 1], i = 7 },
            ],
        };
        var colors = new ColorNumberDataList
        {
            width = 40, height = 60,
            dataList =
            [
                new ColorNumber
                {
                    // The group's colour is what piece 7 falls back to. Piece 5 has a readable
                    // colour of its own, which takes precedence.
                    number = 3, color = "#FF0000",
                    pieces =
                    [
                        new TexturePiece { pieceIndex = 5, colorNumber = 3, color = "#123456", gray = "#CCCCCC", text = "#333333", rect = new RectangleI(20, 30, 1000, 1000) },
                        new TexturePiece { pieceIndex = 7, colorNumber = 3, color = "not a colour", gray = "", text = "", rect = new RectangleI(10, 10, 500, 500) },
                    ],
                },
            ],
        };
        return (meshes, colors);
    }

    /// <summary>
    /// Without a target the package goes into a subfolder named after ItemID. The file names use
    /// ItemID even when another folder is given, so a target folder should carry the same number.
    /// </summary>
    private void WritePackage((MDL Meshes, ColorNumberDataList Colors) documents, string? into = null)
    {
        into ??= Path.Combine(folder, ItemID.ToString());
        Directory.CreateDirectory(into);
        MeshUtil.SaveToFile(documents.Meshes, Path.Combine(into, GameData.GetMeshUrl(ItemID)));
        ZipUtil.WriteZipFile(Path.Combine(into, GameData.GetRawUrl(ItemID)), Constant.Password, Constant.Raw, Json.ToJson(documents.Colors));
    }
}
