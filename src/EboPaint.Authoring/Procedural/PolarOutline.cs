namespace EboPaint.Authoring.Procedural;

/// <summary>
/// Builds an outline from pieces given in polar form around a centre (arcs, curves of radius and
/// angle), flattened finely enough for the build, without repeated points where the pieces meet.
/// </summary>
internal sealed class PolarOutline(Point2 centre)
{
    /// <summary>Longest chord of a flattened arc, in document units.</summary>
    public const double MaxChord = 8;

    /// <summary>Largest gap between an arc and its chords, so that rings flattened apart still meet.</summary>
    public const double Sagitta = 0.05;

    private readonly List<Point2> _points = [];

    /// <summary>The outline, without a closing point that repeats the first.</summary>
    public IReadOnlyList<Point2> Points =>
        _points.Count > 1 && Distance(_points[0], _points[^1]) <= 0.05 ? _points[..^1] : _points;

    public PolarOutline Point(double radius, double angle)
    {
        var point = Point2.Polar(centre, radius, angle);
        if (_points.Count == 0 || Distance(_points[^1], point) > 0.05)
            _points.Add(point);
        return this;
    }

    /// <summary>An arc at <paramref name="radius"/> from angle <paramref name="from"/> to <paramref name="to"/>, both ends included.</summary>
    public PolarOutline Arc(double radius, double from, double to)
    {
        var chord = Math.Min(MaxChord, Math.Sqrt(8 * radius * Sagitta));
        var steps = Math.Max(1, (int)Math.Ceiling(Math.Abs(to - from) * radius / chord));
        for (var i = 0; i <= steps; i++)
            Point(radius, from + (to - from) * i / steps);
        return this;
    }

    /// <summary>A curve through <paramref name="steps"/> + 1 samples of <paramref name="at"/> for t from 0 to 1, or back from 1 to 0.</summary>
    public PolarOutline Curve(Func<double, (double Radius, double Angle)> at, int steps, bool backwards = false)
    {
        for (var i = 0; i <= steps; i++)
        {
            var t = backwards ? 1 - (double)i / steps : (double)i / steps;
            var (radius, angle) = at(t);
            Point(radius, angle);
        }
        return this;
    }

    private static double Distance(Point2 a, Point2 b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
