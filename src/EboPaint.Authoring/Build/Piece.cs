using EboPaint.Authoring.Meshing;
using NetTopologySuite.Geometries;
using SkiaSharp;

namespace EboPaint.Authoring.Build;

/// <summary>A candidate piece on its way through the build: its area (document units, y down), outline, mesh and colour.</summary>
internal sealed class Piece(Geometry area, SKColor color, int shape)
{
    public Geometry Area { get; set; } = area;

    public SKColor Color { get; } = color;

    /// <summary>Index of the prepared shape it came from, for messages.</summary>
    public int Shape { get; } = shape;

    /// <summary>Outline as path data (M, L, Z), written from <see cref="Area"/>.</summary>
    public string Path { get; set; } = string.Empty;

    public TriangulatedMesh Mesh { get; set; } = TriangulatedMesh.Empty;
}
