using System.Globalization;
using System.Text;
using EboPaint.Authoring.Meshing;

namespace EboPaint.Authoring.Tests.Build;

/// <summary>
/// A piece with hundreds of holes (a translucent veil over a field of spots leaves one) is triangulated
/// in halves; the halves together cover exactly the piece: no hole filled, no strip along a cut lost.
/// </summary>
public sealed class PieceWithManyHolesTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(20)]
    [InlineData(33)]
    public void TheMeshCoversThePieceAndNoneOfItsHoles(int perSide)
    {
        var path = new StringBuilder("M0 0H1000V600H0Z");
        double step = 1000.0 / perSide, side = step / 3;
        for (int row = 0; row * step < 600; row++)
            for (int col = 0; col < perSide; col++)
            {
                // Holes run against the shell, and every other one is a diamond so cuts cross slanted edges.
                double x = col * step + side, y = row * step + side;
                path.Append((row + col) % 2 == 0
                    ? string.Create(CultureInfo.InvariantCulture, $"M{x} {y}V{y + side}H{x + side}V{y}Z")
                    : string.Create(CultureInfo.InvariantCulture, $"M{x + side / 2} {y}L{x} {y + side / 2}L{x + side / 2} {y + side}L{x + side} {y + side / 2}Z"));
            }
        int holes = (int)Math.Ceiling(600 / step) * perSide;
        double holeArea = 0;
        for (int row = 0; row * step < 600; row++)
            for (int col = 0; col < perSide; col++)
                holeArea += (row + col) % 2 == 0 ? side * side : side * side / 2;

        var mesh = PathTriangulator.Triangulate(path.ToString(), PathTriangulator.DocumentTolerance);

        Assert.True(mesh.IsValid, $"{holes} holes");
        Assert.Equal(1000 * 600 - holeArea, mesh.Area(), 0);
    }
}
