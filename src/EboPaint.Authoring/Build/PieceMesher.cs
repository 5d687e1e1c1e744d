using EboPaint.Authoring.Budget;
using EboPaint.Authoring.Meshing;
using EboPaint.Authoring.Prepare;
using NetTopologySuite.Geometries.Utilities;

namespace EboPaint.Authoring.Build;

/// <summary>
/// Triangulates pieces in parallel (results land at their own index, so the order never depends on
/// scheduling). A piece whose outline does not triangulate gets one repair: its area is rebuilt
/// valid and written again.
/// </summary>
internal static class PieceMesher
{
    public static void Triangulate(IReadOnlyList<Piece> pieces, float tolerance, int parallelism, WorkBudget budget)
    {
        Parallel.For(0, pieces.Count, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, i => Mesh(pieces[i], tolerance, budget));
    }

    public static void Mesh(Piece piece, float tolerance, WorkBudget budget)
    {
        piece.Mesh = PathTriangulator.Triangulate(piece.Path, tolerance, budget);
        if (piece.Mesh.IsValid) return;
        budget.Charge(piece.Area.NumPoints * PathWork.OverlayVertexUnits, "repairs");
        var repaired = GeometryFixer.Fix(piece.Area);
        if (repaired.IsEmpty) return;
        piece.Area = repaired;
        piece.Path = PathDataWriter.Write(repaired);
        piece.Mesh = PathTriangulator.Triangulate(piece.Path, tolerance, budget);
    }
}
