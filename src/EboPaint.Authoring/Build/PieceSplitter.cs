using EboPaint.Authoring.Budget;
using EboPaint.Authoring.Meshing;
using EboPaint.Authoring.Prepare;
using NetTopologySuite.Geometries;

namespace EboPaint.Authoring.Build;

/// <summary>
/// Cuts every prepared shape into pieces: each separate part of a compound outline becomes a
/// piece of its own, and a hole stays with the part it cuts.
/// </summary>
internal static class PieceSplitter
{
    /// <summary>Parts smaller than this (square document units) are slivers left by clipping, not shapes.</summary>
    private const double MinArea = 0.01;

    /// <summary>
    /// Parts thinner than this on average (document units) are slivers too: written with two decimals
    /// their outline would fold onto itself and could not be triangulated.
    /// </summary>
    private const double MinMeanWidth = 0.05;

    public static List<Piece> Split(PreparedDocument document, float tolerance, int parallelism, PrepareReport report, WorkBudget budget)
    {
        var parts = new List<Piece>[document.Shapes.Count];
        Parallel.For(0, document.Shapes.Count, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, s =>
        {
            var shape = document.Shapes[s];
            var list = new List<Piece>();
            Geometry? area = PathTriangulator.ToPolygons(shape.Area, tolerance, budget);
            if (area is not null)
            {
                for (int g = 0; g < area.NumGeometries; g++)
                {
                    if (area.GetGeometryN(g) is not Polygon polygon || polygon.IsEmpty) continue;
                    if (IsSliver(polygon))
                    {
                        report.Count("slivers left by clipping and overlaps dropped");
                        continue;
                    }
                    var piece = new Piece(polygon, shape.Color, s);
                    piece.Path = PathDataWriter.Write(polygon);
                    list.Add(piece);
                }
            }
            parts[s] = list;
        });
        return parts.SelectMany(p => p).ToList();
    }

    /// <summary>Too small or too thin to be anything but a left-over of path operations; mean width is 2 × area / perimeter.</summary>
    internal static bool IsSliver(Polygon polygon) =>
        polygon.Area < MinArea || 2 * polygon.Area / polygon.Length < MinMeanWidth;
}
