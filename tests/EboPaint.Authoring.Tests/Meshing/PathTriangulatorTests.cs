/*
 * Tests the conversion of SVG path data into a triangle mesh by PathTriangulator. A mesh keeps its
 * vertices in parallel X and Y arrays and its triangles as a flat list of indices, three to a
 * triangle. Results are judged by total area, by triangle orientation and by probing single points
 * with Covers, which relies on Side. SVG's y axis points down and the mesh's points up, so a
 * document point (5, 5) is probed at (5, -5).
 */
using EboPaint.Authoring.Meshing;

namespace EboPaint.Authoring.Tests.Meshing;

public class PathTriangulatorTests
{
    /// <summary>
    /// Areas follow from the shapes: the hole takes 4 × 4 from 100 and leaves 84; the bow tie has
    /// two lobes of base 10 and height 5, 25 each; the overlapping squares share 5 × 10, so 200 -
    /// 50 = 150.
    /// </summary>
    [Theory]
    [InlineData("M0 0 L10 0 L10 10 L0 10 Z", 100)]
    [InlineData("M0 0 H10 V10 H0 Z", 100)]
    [InlineData("M0 0 L10 0 L10 10 L0 10 Z M3 3 L3 7 L7 7 L7 3 Z", 84)]          // hole, opposite winding
    [InlineData("M0 0 L10 0 L10 10 L0 10 Z M20 0 L30 0 L30 10 L20 10 Z", 200)]   // two separate shapes
    [InlineData("M0 0 L10 10 L10 0 L0 10 Z", 50)]                                // bow tie: both lobes kept
    [InlineData("M0 0 L10 0 L10 10 L0 10 Z M5 0 L15 0 L15 10 L5 10 Z", 150)]     // overlap, nonzero rule
    public void CoversTheFilledArea(string path, double area)
    {
        var mesh = PathTriangulator.Triangulate(path, PathTriangulator.DocumentTolerance);
        Assert.True(mesh.IsValid);
        Assert.Equal(area, mesh.Area(), 3);
    }

    [Fact]
    public void HoleIsNotCovered()
    {
        var mesh = PathTriangulator.Triangulate("M0 0 L10 0 L10 10 L0 10 Z M3 3 L3 7 L7 7 L7 3 Z", 0.25f);
        // The hole spans 3 to 7 on both axes, so its centre must be free, while (1, 1) lies in the
        // frame around it.
        Assert.False(Covers(mesh, 5, -5));
        Assert.True(Covers(mesh, 1, -1));
    }

    [Fact]
    public void CurvesAreFlattenedWithinTolerance()
    {
        // Circle of radius 100 from four cubic arcs.
        const string circle = "M100 0 C100 55.228 55.228 100 0 100 C-55.228 100 -100 55.228 -100 0 " +
                              "C-100 -55.228 -55.228 -100 0 -100 C55.228 -100 100 -55.228 100 0 Z";
        var mesh = PathTriangulator.Triangulate(circle, 0.25f);
        // Chords cut inside a convex curve and lose a little area, so the range leaves more room
        // below the true value than above it.
        Assert.InRange(mesh.Area(), Math.PI * 100 * 100 * 0.995, Math.PI * 100 * 100 * 1.001);
    }

    [Fact]
    public void YPointsUpAndTrianglesAreCounterClockwise()
    {
        var mesh = PathTriangulator.Triangulate("M0 0 L10 0 L10 20 L0 20 Z", 0.25f);
        Assert.All(mesh.Y, y => Assert.InRange(y, -20f, 0f));
        Assert.Contains(-20f, mesh.Y);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            // This is the z component of the cross product of the edges a to b and a to c.
            // Demanding more than zero rules out triangles without area as well as clockwise ones.
            double cross = (mesh.X[b] - mesh.X[a]) * (mesh.Y[c] - mesh.Y[a]) - (mesh.X[c] - mesh.X[a]) * (mesh.Y[b] - mesh.Y[a]);
            Assert.True(cross > 0);
        }
    }

    /// <summary>
    /// The value 1e40 is beyond the largest single-precision number, about 3.4e38, so it cannot
    /// become a finite vertex.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not a path")]
    [InlineData("M0 0 L10 10 Z")]           // no area
    [InlineData("M0 0 L1e40 0 L0 1e40 Z")]  // not finite in single precision
    public void DegenerateOrUnreadableGivesEmptyMesh(string? path)
    {
        var mesh = PathTriangulator.Triangulate(path, 0.25f);
        Assert.False(mesh.IsValid);
    }

    [Fact]
    public void SameInputGivesSameMesh()
    {
        const string path = "M0 0 C30 -10 60 40 90 0 L80 70 Q40 100 0 70 Z M20 20 L40 20 L30 40 Z";
        var a = PathTriangulator.Triangulate(path, 0.25f);
        var b = PathTriangulator.Triangulate(path, 0.25f);
        // The arrays are compared element by element, so the order of vertices and triangles must
        // repeat too, not just the shape covered.
        Assert.Equal(a.X, b.X);
        Assert.Equal(a.Y, b.Y);
        Assert.Equal(a.Triangles, b.Triangles);
    }

    /// <summary>
    /// A point on an edge counts as covered. The test expects counterclockwise triangles; a point
    /// inside a clockwise one would be missed.
    /// </summary>
    private static bool Covers(TriangulatedMesh mesh, float x, float y)
    {
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            float d1 = Side(x, y, mesh.X[a], mesh.Y[a], mesh.X[b], mesh.Y[b]);
            float d2 = Side(x, y, mesh.X[b], mesh.Y[b], mesh.X[c], mesh.Y[c]);
            float d3 = Side(x, y, mesh.X[c], mesh.Y[c], mesh.X[a], mesh.Y[a]);
            if (d1 >= 0 && d2 >= 0 && d3 >= 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Positive when p lies left of the line from a to b, zero on it, negative to the right: for a
    /// (0, 0), b (1, 0) and p (0, 1) it gives 1.
    /// </summary>
    private static float Side(float px, float py, float ax, float ay, float bx, float by) =>
        (bx - ax) * (py - ay) - (by - ay) * (px - ax);
}
