/*
 * Checks the generated pieces: their exact count, labels that lie inside their own piece, triangle
 * density, coverage of the artwork and repeatability by seed. A MeshBatch serves as an independent
 * judge of label positions, and Area also checks the winding of the triangles it sums.
 */
using EboPaint.Engine.Rendering;
using EboPaint.Gallery.Drawing;

namespace EboPaint.Tests.Gallery;

public class DrawingPieceGeneratorTests
{
    [Theory]
    [InlineData(1_000)]
    [InlineData(3_000)]
    [InlineData(997)]
    [InlineData(1)]
    public void MakesExactlyTheCountAskedForAndEachLabelLiesInItsOwnPiece(int count)
    {
        var pieces = DrawingPieceGenerator.Generate(count);
        Assert.Equal(count, pieces.Count);

        using var batch = new MeshBatch();
        // Pieces are added in order, so batch index k is piece k, and a hit test at a label's
        // centre must return that same k.
        foreach (var piece in pieces.Pieces) batch.AddPiece(piece.Xy, piece.Triangles, piece.Gray);
        for (int k = 0; k < count; k++)
        {
            var piece = pieces.Pieces[k];
            Assert.Equal(k, piece.PieceIndex);
            Assert.InRange(piece.Number, 1, DrawingPieceGenerator.NumberCount);
            Assert.Equal(k, batch.HitTest(piece.LabelCenter));
            Assert.True(piece.LabelSize > 0);
        }
    }

    [Fact]
    public void PiecesAreAboutThirtyTrianglesAndDoNotOverlap()
    {
        var pieces = DrawingPieceGenerator.Generate(3_000);
        Assert.InRange(pieces.TriangleCount / (float)pieces.Count, 24f, 36f);

        float area = pieces.Pieces.Sum(p => Area(p.Xy, p.Triangles));
        // Overlapping parts count twice in the sum, so heavy overlap would push it past the area
        // of the bounds.
        Assert.True(area < pieces.Bounds.Width * pieces.Bounds.Height, "pieces cover more than the artwork: some overlap");
        Assert.True(area > 0.6f * pieces.Bounds.Width * pieces.Bounds.Height, "pieces leave most of the artwork empty");
    }

    [Fact]
    public void TheSameSeedGivesTheSamePiecesAndAnotherSeedOthers()
    {
        var a = DrawingPieceGenerator.Generate(500, seed: 7);
        var b = DrawingPieceGenerator.Generate(500, seed: 7);
        var c = DrawingPieceGenerator.Generate(500, seed: 8);
        Assert.Equal(a.Pieces.SelectMany(p => p.Xy), b.Pieces.SelectMany(p => p.Xy));
        Assert.Equal(a.Pieces.Select(p => p.Number), b.Pieces.Select(p => p.Number));
        Assert.NotEqual(a.Pieces.SelectMany(p => p.Xy), c.Pieces.SelectMany(p => p.Xy));
    }

    /// <summary>Signed area of the triangles; counter-clockwise (world y up) counts positive.</summary>
    private static float Area(float[] xy, int[] triangles)
    {
        float sum = 0;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            // The coordinates are stored as x, y pairs, so vertex n starts at 2n.
            int a = triangles[t] * 2, b = triangles[t + 1] * 2, c = triangles[t + 2] * 2;
            // This is twice the signed area: (0,0), (1,0), (0,1) gives 1, so an area of 0.5.
            float cross = (xy[b] - xy[a]) * (xy[c + 1] - xy[a + 1]) - (xy[c] - xy[a]) * (xy[b + 1] - xy[a + 1]);
            Assert.True(cross > 0, "a triangle is wound clockwise or empty");
            sum += cross / 2f;
        }
        return sum;
    }
}
