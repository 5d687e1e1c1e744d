using EboPaint.Data;

namespace EboPaint.Authoring.Validation;

/// <summary>
/// Which region map pixels a stored mesh covers: a pixel counts when its centre lies inside one of the
/// mesh's triangles or within <see cref="EdgeTolerance"/> document units of it. The tolerance absorbs the
/// fixed-point rounding of stored vertices and of the rasteriser that drew the region map, which decide
/// differently for pixel centres lying almost on an edge; a real gap (a lost lobe, a filled hole) is a
/// pixel or more wide, eight times the tolerance.
/// </summary>
internal sealed class MeshCoverage(int mapWidth, int mapHeight)
{
    /// <summary>Document units a pixel centre may lie outside a triangle and still count as covered.</summary>
    public const double EdgeTolerance = 0.25;

    private readonly int[] _stamp = new int[mapWidth * mapHeight];
    private int _current;

    /// <summary>Marks the pixels covered by <paramref name="mesh"/>; <see cref="IsCovered"/> then answers for it until the next call.</summary>
    public void Cover(MD mesh)
    {
        _current++;
        int n = Math.Min(mesh.x.Length, mesh.y.Length);
        for (int t = 0; t + 2 < mesh.z.Length; t += 3)
        {
            int a = mesh.z[t], b = mesh.z[t + 1], c = mesh.z[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            Triangle(Doc(mesh.x[a]), -Doc(mesh.y[a]), Doc(mesh.x[b]), -Doc(mesh.y[b]), Doc(mesh.x[c]), -Doc(mesh.y[c]));
        }
    }

    public bool IsCovered(int pixel) => _stamp[pixel] == _current;

    private static double Doc(int stored) => (double)stored / MeshScale.FixedPoint * MeshScale.DocumentUnitsPerWorldUnit;

    private void Triangle(double ax, double ay, double bx, double by, double cx, double cy)
    {
        double area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (area == 0) return;
        if (area < 0)
            (bx, by, cx, cy) = (cx, cy, bx, by);
        // Map pixel (x, y) has its centre at document point (2x + 1, 2y + 1).
        double pad = EdgeTolerance;
        int x0 = Math.Max(0, (int)Math.Floor((Math.Min(ax, Math.Min(bx, cx)) - pad - 1) / 2));
        int x1 = Math.Min(mapWidth - 1, (int)Math.Ceiling((Math.Max(ax, Math.Max(bx, cx)) + pad - 1) / 2));
        int y0 = Math.Max(0, (int)Math.Floor((Math.Min(ay, Math.Min(by, cy)) - pad - 1) / 2));
        int y1 = Math.Min(mapHeight - 1, (int)Math.Ceiling((Math.Max(ay, Math.Max(by, cy)) + pad - 1) / 2));
        var e0 = Edge.Of(ax, ay, bx, by);
        var e1 = Edge.Of(bx, by, cx, cy);
        var e2 = Edge.Of(cx, cy, ax, ay);
        for (int y = y0; y <= y1; y++)
        {
            double py = 2 * y + 1;
            for (int x = x0; x <= x1; x++)
            {
                double px = 2 * x + 1;
                if (e0.Inside(px, py) && e1.Inside(px, py) && e2.Inside(px, py))
                    _stamp[y * mapWidth + x] = _current;
            }
        }
    }

    /// <summary>A directed edge of a counter-clockwise (in y-down terms: positive-area) triangle.</summary>
    private readonly record struct Edge(double X, double Y, double Dx, double Dy, double Slack)
    {
        public static Edge Of(double x0, double y0, double x1, double y1)
        {
            double dx = x1 - x0, dy = y1 - y0;
            return new Edge(x0, y0, dx, dy, EdgeTolerance * Math.Sqrt(dx * dx + dy * dy));
        }

        public bool Inside(double px, double py) => Dx * (py - Y) - Dy * (px - X) >= -Slack;
    }
}
