using System.Numerics;
using EboPaint.Engine.Rendering;

namespace EboPaint.Game;

/// <summary>
/// The outline of a triangulated piece as line vertices of a mesh batch (see <see cref="LineVertex"/>): every edge
/// that only one of its triangles uses is a border edge, and becomes two triangles over its two ends, each end given
/// once for each side of the line, so the shader pushes them apart by half a line width on screen.
/// </summary>
public static class OutlineGeometry
{
    /// <summary>Vertices, triangles, and per vertex the line's side code and direction angle.</summary>
    public readonly record struct Lines(float[] Xy, int[] Triangles, float[] Directions);

    public static Lines Build(ReadOnlySpan<float> xy, ReadOnlySpan<int> triangles)
    {
        int vertexCount = xy.Length / 2;
        var uses = new Dictionary<long, int>(triangles.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount) continue;
            Count(uses, a, b);
            Count(uses, b, c);
            Count(uses, c, a);
        }
        int border = 0;
        foreach (var n in uses.Values) if (n == 1) border++;
        var outXy = new float[border * 8];
        var directions = new float[border * 8];
        var outTriangles = new int[border * 6];
        int e = 0;
        foreach (var (key, n) in uses)
        {
            if (n != 1) continue;
            int a = (int)(key >> 32), b = (int)(key & 0xFFFFFFFF);
            var pa = new Vector2(xy[a * 2], xy[a * 2 + 1]);
            var pb = new Vector2(xy[b * 2], xy[b * 2 + 1]);
            var along = pb - pa;
            float length = along.Length();
            if (length <= 0f) continue;
            float angle = MathF.Atan2(along.X, -along.Y);
            Put(outXy, directions, e * 4 + 0, pa, LineVertex.SideB, angle);
            Put(outXy, directions, e * 4 + 1, pa, LineVertex.SideA, angle);
            Put(outXy, directions, e * 4 + 2, pb, LineVertex.SideB, angle);
            Put(outXy, directions, e * 4 + 3, pb, LineVertex.SideA, angle);
            int v = e * 4;
            outTriangles[e * 6 + 0] = v;
            outTriangles[e * 6 + 1] = v + 1;
            outTriangles[e * 6 + 2] = v + 2;
            outTriangles[e * 6 + 3] = v + 1;
            outTriangles[e * 6 + 4] = v + 3;
            outTriangles[e * 6 + 5] = v + 2;
            e++;
        }
        if (e < border)
        {
            Array.Resize(ref outXy, e * 8);
            Array.Resize(ref directions, e * 8);
            Array.Resize(ref outTriangles, e * 6);
        }
        return new Lines(outXy, outTriangles, directions);
    }

    private static void Count(Dictionary<long, int> uses, int a, int b)
    {
        if (a == b) return;
        long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        uses[key] = uses.GetValueOrDefault(key) + 1;
    }

    private static void Put(float[] xy, float[] directions, int vertex, Vector2 p, float side, float angle)
    {
        xy[vertex * 2] = p.X;
        xy[vertex * 2 + 1] = p.Y;
        directions[vertex * 2] = side;
        directions[vertex * 2 + 1] = angle;
    }
}
