using NetTopologySuite.Geometries;

namespace EboPaint.Authoring.Procedural;

/// <summary>The outline of a pointed (lancet) window: upright sides under two circular arcs meeting at the apex.</summary>
internal static class GothicArch
{
    private const int ArcSegments = 64;

    /// <param name="left">Left edge of the window.</param>
    /// <param name="right">Right edge.</param>
    /// <param name="top">Height of the apex.</param>
    /// <param name="bottom">The sill.</param>
    /// <param name="radiusRatio">Arc radius as a share of the width, between 0.5 (round) and 1 (equilateral).</param>
    public static Polygon Create(GeometryFactory factory, double left, double right, double top, double bottom, double radiusRatio)
    {
        var width = right - left;
        var radius = width * radiusRatio;
        var rise = Math.Sqrt(radius * radius - (radius - width / 2) * (radius - width / 2));
        var springing = top + rise;
        var halfAngle = Math.Asin(rise / radius);

        var points = new List<Coordinate> { new(left, bottom), new(left, springing) };
        // Left arc: centred on the springing line at left + radius, from the left side up to the apex.
        for (var i = 1; i < ArcSegments; i++)
        {
            var angle = Math.PI - halfAngle * i / ArcSegments;
            points.Add(new Coordinate(left + radius + radius * Math.Cos(angle), springing - radius * Math.Sin(angle)));
        }
        points.Add(new Coordinate(left + width / 2, top));
        for (var i = ArcSegments - 1; i >= 1; i--)
        {
            var angle = halfAngle * i / ArcSegments;
            points.Add(new Coordinate(right - radius + radius * Math.Cos(angle), springing - radius * Math.Sin(angle)));
        }
        points.Add(new Coordinate(right, springing));
        points.Add(new Coordinate(right, bottom));
        points.Add(new Coordinate(left, bottom));
        return factory.CreatePolygon(points.ToArray());
    }
}
