namespace EboPaint.Authoring.Procedural;

/// <summary>A point in document units, y down.</summary>
internal readonly record struct Point2(double X, double Y)
{
    public static Point2 Polar(Point2 centre, double radius, double angle) =>
        new(centre.X + radius * Math.Cos(angle), centre.Y + radius * Math.Sin(angle));
}
