namespace EboPaint.Authoring.Meshing;

/// <summary>
/// A triangle mesh as the path triangulator returns it: vertices in the path's own units with
/// y pointing up (the negation of the path's y), three vertex indexes per triangle.
/// </summary>
public sealed class TriangulatedMesh
{
    public static readonly TriangulatedMesh Empty = new([], [], []);

    public TriangulatedMesh(float[] x, float[] y, int[] triangles)
    {
        if (x.Length != y.Length) throw new ArgumentException("x and y must have the same length.");
        if (triangles.Length % 3 != 0) throw new ArgumentException("The triangle list must hold three indexes per triangle.");
        X = x;
        Y = y;
        Triangles = triangles;
    }

    /// <summary>Vertex x coordinates.</summary>
    public float[] X { get; }

    /// <summary>Vertex y coordinates, y up.</summary>
    public float[] Y { get; }

    /// <summary>Three vertex indexes per triangle, counter-clockwise with y up.</summary>
    public int[] Triangles { get; }

    public int VertexCount => X.Length;

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>A mesh is usable when it has at least one vertex and one triangle.</summary>
    public bool IsValid => VertexCount > 0 && TriangleCount > 0;

    /// <summary>Sum of the triangles' areas, in squared path units.</summary>
    public double Area()
    {
        double sum = 0;
        for (int t = 0; t < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            sum += Math.Abs((X[b] - X[a]) * (double)(Y[c] - Y[a]) - (X[c] - X[a]) * (double)(Y[b] - Y[a])) / 2;
        }
        return sum;
    }
}
