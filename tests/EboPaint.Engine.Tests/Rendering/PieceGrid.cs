using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Tests.Rendering;

/// <summary>
/// A grid of square pieces, one per unit cell, each <see cref="Size"/> wide from the cell's lower left corner and
/// made as a fan of 16 triangles over 17 vertices, so 40,000 of them need far more 16-bit meshes than a batch's budget.
/// Piece k sits in cell (k % side, k / side).
/// </summary>
internal static class PieceGrid
{
    public const float Size = 0.8f;
    private const int RimPerSide = 4;

    /// <summary>Counter-clockwise fan triangles over the centre (vertex 0) and the rim.</summary>
    public static readonly int[] Triangles = Enumerable.Range(1, RimPerSide * 4)
        .SelectMany(i => new[] { 0, i, i % (RimPerSide * 4) + 1 }).ToArray();

    public static MeshBatch Build(int side, Color color)
    {
        var batch = new MeshBatch();
        for (int k = 0; k < side * side; k++) batch.AddPiece(Cell(k % side, k / side), Triangles, color);
        return batch;
    }

    public static Vector2[] Cell(int x, int y)
    {
        var at = new Vector2(x, y);
        var vertices = new List<Vector2> { at + new Vector2(Size / 2, Size / 2) };
        foreach (var step in new[] { Vector2.UnitX, Vector2.UnitY, -Vector2.UnitX, -Vector2.UnitY })
            for (int i = 0; i < RimPerSide; i++)
            {
                vertices.Add(at);
                at += step * (Size / RimPerSide);
            }
        return vertices.ToArray();
    }
}
