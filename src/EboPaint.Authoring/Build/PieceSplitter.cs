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

    public static List<Piece> Split(PreparedDocument document, float tolerance, int parallelism)
    {
        var parts = new List<Piece>[document.Shapes.Count];
        Parallel.For(0, document.Shapes.Count, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, s =>
        {
            var shape = document.Shapes[s];
            var list = new List<Piece>();
            Geometry? area = PathTriangulator.ToPolygons(shape.Area, tolerance);
            if (area is not null)
            {
                for (int g = 0; g < area.NumGeometries; g++)
                {
                    if (area.GetGeometryN(g) is not Polygon polygon || polygon.IsEmpty || polygon.Area < MinArea) continue;
                    var piece = new Piece(polygon, shape.Color, s);
                    piece.Path = PathDataWriter.Write(polygon);
                    list.Add(piece);
                }
            }
            parts[s] = list;
        });
        return parts.SelectMany(p => p).ToList();
    }
}
