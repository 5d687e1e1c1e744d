using EboPaint.Data;
using EboPaint.Authoring.Budget;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Triangulate.Polygon;
using SkiaSharp;

namespace EboPaint.Authoring.Meshing;

/// <summary>
/// SVG path data in, constrained-Delaunay triangle mesh out. Skia resolves the fill rule and the
/// curves; NetTopologySuite triangulates the resulting polygons with their holes. The result has
/// y pointing up (the negation of the path's y). Never throws: unreadable or degenerate outlines
/// give <see cref="TriangulatedMesh.Empty"/>; only a work budget that runs out ends it with
/// <see cref="WorkBudgetExceededException"/>. The same input always gives the same mesh.
/// </summary>
public static class PathTriangulator
{
    /// <summary>Flattening tolerance for outlines in document units.</summary>
    public const float DocumentTolerance = 0.25f;

    /// <summary>Flattening tolerance for outlines in world units (document units / 20).</summary>
    public const float WorldTolerance = DocumentTolerance / MeshScale.DocumentUnitsPerWorldUnit;

    private static readonly GeometryFactory Factory = new();

    /// <summary>
    /// A polygon with more holes than this is cut in two before it is triangulated: joining the holes
    /// to the shell costs time quadratic in their number, halves cost a fraction of it.
    /// </summary>
    private const int MaxHolesPerTriangulation = 32;

    /// <summary>How often a polygon may be halved; deep enough for tens of thousands of holes.</summary>
    private const int MaxCuts = 16;

    public static TriangulatedMesh Triangulate(string? pathData, float flattenTolerance, WorkBudget? budget = null)
    {
        if (string.IsNullOrWhiteSpace(pathData) || !(flattenTolerance > 0)) return TriangulatedMesh.Empty;
        try
        {
            using SKPath? parsed = SKPath.ParseSvgPathData(pathData);
            if (parsed is null || parsed.IsEmpty) return TriangulatedMesh.Empty;
            return Triangulate(parsed, flattenTolerance, budget);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or WorkBudgetExceededException))
        {
            return TriangulatedMesh.Empty;
        }
    }

    /// <summary>Triangulates an already parsed path, honouring its fill type.</summary>
    public static TriangulatedMesh Triangulate(SKPath path, float flattenTolerance, WorkBudget? budget = null)
    {
        budget ??= WorkBudget.Unlimited;
        try
        {
            Geometry? area = ToPolygons(path, flattenTolerance, budget);
            if (area is null || area.IsEmpty) return TriangulatedMesh.Empty;
            return BuildMesh(area, budget);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or WorkBudgetExceededException))
        {
            return TriangulatedMesh.Empty;
        }
    }

    /// <summary>The filled area of <paramref name="path"/> as NetTopologySuite polygons (y as in the path).</summary>
    public static Geometry? ToPolygons(SKPath path, float flattenTolerance, WorkBudget? budget = null)
    {
        budget ??= WorkBudget.Unlimited;
        PathWork.ChargeOperation(budget, path);
        using var simple = path.Simplify() ?? new SKPath(path);
        var outlines = PathFlattener.Flatten(simple, flattenTolerance);
        long points = outlines.Sum(o => (long)o.Count);
        budget.Charge(points * PathWork.OverlayVertexUnits, "outlines");
        var rings = new List<Geometry>();
        foreach (var outline in outlines)
        {
            if (RingPolygon(outline) is { } ring) rings.Add(ring);
        }
        return rings.Count == 0 ? null : SymmetricDifferenceOfAll(rings, budget);
    }

    /// <summary>
    /// Combines the rings pairwise, in rounds, rather than folding each into one growing result: an outline
    /// of many islands (a map's country) then costs n log n instead of n² in the overlay.
    /// </summary>
    private static Geometry SymmetricDifferenceOfAll(List<Geometry> rings, WorkBudget budget)
    {
        // The overlays grow with the square of the rings when they line up (a dashed line's thousands of
        // dashes): measured here, 2,000 rings in a row take three seconds, 4,000 ten.
        budget.Charge((long)rings.Count * rings.Count * PathWork.RingPairUnits, "outlines");
        while (rings.Count > 1)
        {
            budget.Charge(rings.Sum(r => (long)r.NumPoints) * PathWork.OverlayVertexUnits, "outlines");
            var next = new List<Geometry>((rings.Count + 1) / 2);
            for (int i = 0; i + 1 < rings.Count; i += 2)
                next.Add(rings[i].SymmetricDifference(rings[i + 1]));
            if (rings.Count % 2 == 1) next.Add(rings[^1]);
            rings = next;
        }
        return rings[0];
    }

    private static Geometry? RingPolygon(List<SKPoint> points)
    {
        var coords = new List<Coordinate>(points.Count + 1);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
            var c = new Coordinate(p.X, p.Y);
            if (coords.Count == 0 || !coords[^1].Equals2D(c)) coords.Add(c);
        }
        while (coords.Count > 1 && coords[^1].Equals2D(coords[0])) coords.RemoveAt(coords.Count - 1);
        if (coords.Count < 3) return null;
        coords.Add(coords[0].Copy());
        Geometry polygon = Factory.CreatePolygon(coords.ToArray());
        if (!polygon.IsValid) polygon = GeometryFixer.Fix(polygon);
        return polygon.IsEmpty || polygon.Area <= 0 ? null : polygon;
    }

    /// <summary>
    /// The polygon, or its halves (cut across the longer side of its bounds, again and again) until each
    /// has few holes. The halves share the vertices along each cut, so their triangles meet without gaps.
    /// </summary>
    private static List<Polygon> FewHoles(Polygon polygon, int depth)
    {
        if (polygon.NumInteriorRings <= MaxHolesPerTriangulation || depth == MaxCuts) return [polygon];
        var env = polygon.EnvelopeInternal;
        var (first, second) = env.Width >= env.Height
            ? (new Envelope(env.MinX, env.Centre.X, env.MinY, env.MaxY), new Envelope(env.Centre.X, env.MaxX, env.MinY, env.MaxY))
            : (new Envelope(env.MinX, env.MaxX, env.MinY, env.Centre.Y), new Envelope(env.MinX, env.MaxX, env.Centre.Y, env.MaxY));
        var parts = new List<Polygon>();
        foreach (var half in new[] { first, second })
        {
            Geometry piece;
            try
            {
                piece = polygon.Intersection(Factory.ToGeometry(half));
            }
            catch (TopologyException)
            {
                // The overlay could not cut it: triangulate it whole, slowly but surely.
                return [polygon];
            }
            for (int g = 0; g < piece.NumGeometries; g++)
                if (piece.GetGeometryN(g) is Polygon p && !p.IsEmpty && p.Area > 0)
                    parts.AddRange(FewHoles(p, depth + 1));
        }
        return parts;
    }

    private static TriangulatedMesh BuildMesh(Geometry area, WorkBudget budget)
    {
        var xs = new List<float>();
        var ys = new List<float>();
        var triangles = new List<int>();
        var index = new Dictionary<(float, float), int>();

        for (int g = 0; g < area.NumGeometries; g++)
        {
            if (area.GetGeometryN(g) is not Polygon polygon || polygon.IsEmpty) continue;
            if (polygon.NumInteriorRings > MaxHolesPerTriangulation)
                budget.Charge(polygon.NumPoints * PathWork.OverlayVertexUnits * MaxCuts, "holes");
            foreach (var part in FewHoles(polygon, 0))
            {
                budget.Charge(part.NumPoints * PathWork.TriangulationVertexUnits, "triangulations");
                AddTriangles(ConstrainedDelaunayTriangulator.Triangulate(part));
            }
        }
        if (triangles.Count == 0) return TriangulatedMesh.Empty;
        return new TriangulatedMesh(xs.ToArray(), ys.ToArray(), triangles.ToArray());

        void AddTriangles(Geometry result)
        {
            for (int t = 0; t < result.NumGeometries; t++)
            {
                if (result.GetGeometryN(t) is not Polygon tri) continue;
                var c = tri.ExteriorRing.Coordinates;
                if (c.Length < 4) continue;
                int a = Vertex(c[0]), b = Vertex(c[1]), d = Vertex(c[2]);
                if (a == b || b == d || a == d) continue;
                // Counter-clockwise with y up means clockwise in the path's y-down space.
                double cross = (c[1].X - c[0].X) * (c[2].Y - c[0].Y) - (c[2].X - c[0].X) * (c[1].Y - c[0].Y);
                if (cross == 0) continue;
                if (cross < 0) triangles.AddRange([a, b, d]);
                else triangles.AddRange([a, d, b]);
            }
        }

        int Vertex(Coordinate c)
        {
            var key = ((float)c.X, (float)-c.Y);
            if (!index.TryGetValue(key, out int i))
            {
                i = xs.Count;
                index.Add(key, i);
                xs.Add(key.Item1);
                ys.Add(key.Item2 == 0 ? 0f : key.Item2);
            }
            return i;
        }
    }
}
