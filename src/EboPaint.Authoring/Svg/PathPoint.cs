namespace EboPaint.Authoring.Svg;

/// <summary>A point of scanned path data, in document units.</summary>
public readonly record struct PathPoint(double X, double Y);
