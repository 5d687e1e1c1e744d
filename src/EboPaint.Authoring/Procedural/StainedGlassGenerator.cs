/*
 * Generate scatters random sites in the arch, turns them into Voronoi cells clipped to it, and
 * relaxes them by using each cell's centroid as the next site. It then paints the full square in
 * lead and lays the shrunken cells on top, so the leading is the background showing through the
 * gaps. StainedGlassColours chooses each fill. The scatter and the colours share one random
 * source, so swapping their order changes the picture for a given seed.
 */
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Prepared;
using NetTopologySuite.Operation.Buffer;
using NetTopologySuite.Triangulate;

namespace EboPaint.Authoring.Procedural;

/// <summary>
/// A lancet window of Voronoi glass: evenly spread cells (relaxed twice) inside a pointed arch, set in
/// dark lead, with a gold-and-red border along the arch, a rose of rings and petals in the upper part
/// and cool glass in patches below. The lead and the wall around the window are one dark piece.
/// </summary>
internal sealed class StainedGlassGenerator : IPatternGenerator
{
    private const int RelaxRounds = 2;

    public string Kind => "stained-glass";

    public string Generate(int seed, int pieces)
    {
        var random = new SeededRandom(seed);
        double size = PatternGenerators.DocumentSize;
        var factory = new GeometryFactory();
        var window = GothicArch.Create(factory, size * 0.16, size * 0.84, size * 0.04, size * 0.95, 0.75);
        var prepared = PreparedGeometryFactory.Prepare(window);
        // One piece is reserved for the lead background, and at least eight cells are made however
        // few are asked for.
        var cellCount = Math.Max(pieces - 1, 8);
        // Side of a square with the mean cell area, used as the unit for lead width, sorting and
        // colour zones.
        var cellSize = Math.Sqrt(window.Area / cellCount);

        var cells = ClippedCells(factory, window, prepared, Scatter(random, window, prepared, cellCount));
        for (var round = 0; round < RelaxRounds; round++)
            cells = ClippedCells(factory, window, prepared, cells.Select(c => c.Centroid.Coordinate).ToList());

        var colours = new StainedGlassColours(random, window, cellSize);
        var writer = new PatternSvgWriter((int)size, (int)size, "Stained glass");
        writer.AddPolygon([new(0, 0), new(size, 0), new(size, size), new(0, size)], colours.Lead);
        // Each cell shrinks by half of this, so two neighbours leave one full width between them:
        // cells of 50 give lead 5, with 2.5 taken from each side.
        var lead = Math.Clamp(cellSize * 0.1, 2.5, 8);
        var insetParameters = new BufferParameters { JoinStyle = JoinStyle.Mitre, MitreLimit = 3, QuadrantSegments = 2 };
        // Orders cells in bands one cell high, then left to right. With cells of 50, centroids at
        // Y 101 and 149 share band 2.
        foreach (var cell in cells.OrderBy(c => Math.Floor(c.Centroid.Y / cellSize)).ThenBy(c => c.Centroid.X))
        {
            // A cell too thin for the inset vanishes and is skipped, so there can be fewer pieces
            // than requested. The colour comes from the cell before shrinking.
            if (Largest(BufferOp.Buffer(cell, -lead / 2, insetParameters)) is { } glass)
                writer.AddPolygon(Ring(glass), colours.For(cell.Centroid.Coordinate));
        }
        return writer.ToString();
    }

    private static List<Coordinate> Scatter(SeededRandom random, Polygon window, IPreparedGeometry prepared, int count)
    {
        var envelope = window.EnvelopeInternal;
        var sites = new List<Coordinate>(count);
        // Points are drawn in the bounding box and kept only when inside the arch, so the number
        // of random draws varies with the misses.
        while (sites.Count < count)
        {
            var site = new Coordinate(random.Range(envelope.MinX, envelope.MaxX), random.Range(envelope.MinY, envelope.MaxY));
            if (prepared.Contains(window.Factory.CreatePoint(site)))
                sites.Add(site);
        }
        return sites;
    }

    /// <summary>The Voronoi cells of <paramref name="sites"/> cut to the window, in site order.</summary>
    private static List<Polygon> ClippedCells(GeometryFactory factory, Polygon window, IPreparedGeometry prepared, List<Coordinate> sites)
    {
        var builder = new VoronoiDiagramBuilder();
        builder.SetSites(sites);
        builder.ClipEnvelope = window.EnvelopeInternal;
        var diagram = builder.GetDiagram(factory);
        // The diagram has its own cell order. Each cell carries its site in UserData, which lets
        // the result be put back in site order.
        var bySite = new Dictionary<Coordinate, Polygon>();
        for (var i = 0; i < diagram.NumGeometries; i++)
        {
            var cell = (Polygon)diagram.GetGeometryN(i);
            // A cell wholly inside the window needs no cutting, which saves the slower
            // intersection.
            var clipped = prepared.ContainsProperly(cell) ? cell : Largest(cell.Intersection(window));
            if (clipped is not null && cell.UserData is Coordinate site)
                bySite[site] = clipped;
        }
        // Sites that got no cell drop out, and Distinct keeps coinciding sites from returning the
        // same cell twice.
        return sites.Where(bySite.ContainsKey).Select(s => bySite[s]).Distinct().ToList();
    }

    /// <summary>
    /// Cutting or shrinking can split a cell or leave stray lines and points. Only the biggest
    /// polygon survives, or null if there is none.
    /// </summary>
    private static Polygon? Largest(Geometry geometry)
    {
        Polygon? largest = null;
        for (var i = 0; i < geometry.NumGeometries; i++)
            if (geometry.GetGeometryN(i) is Polygon { IsEmpty: false } polygon && (largest is null || polygon.Area > largest.Area))
                largest = polygon;
        return largest;
    }

    private static List<Point2> Ring(Polygon polygon)
    {
        var coordinates = polygon.ExteriorRing.Coordinates;
        // The ring repeats its first coordinate at the end; it is left off because the writer
        // closes the path with Z.
        return coordinates.Take(coordinates.Length - 1).Select(c => new Point2(c.X, c.Y)).ToList();
    }
}
