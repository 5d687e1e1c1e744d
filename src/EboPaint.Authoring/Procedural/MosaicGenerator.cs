namespace EboPaint.Authoring.Procedural;

/// <summary>
/// A mosaic of nearly equilateral triangles, set slightly out of true like hand-laid tiles, each
/// taking the colour of a painted sunset at its centre.
/// </summary>
internal sealed class MosaicGenerator : IPatternGenerator
{
    private const double Jitter = 0.16;

    public string Kind => "mosaic";

    public string Generate(int seed, int pieces)
    {
        var random = new SeededRandom(seed);
        double size = PatternGenerators.DocumentSize;
        var pairs = Math.Max(pieces, 8) / 2.0;
        var rows = Math.Max(2, (int)Math.Round(Math.Sqrt(pairs / (Math.Sqrt(3) / 2))));
        var columns = Math.Max(2, (int)Math.Round(pairs / rows));
        var vertices = Vertices(random, rows, columns, size);
        var scene = new SunsetScene(random);
        var writer = new PatternSvgWriter((int)size, (int)size, "Mosaic");

        for (var row = 0; row < rows; row++)
        {
            var top = vertices[row];
            var bottom = vertices[row + 1];
            // Odd vertex rows sit half a tile to the right: vertex i of a shifted row lies between
            // vertices i and i + 1 of the rows around it.
            var (plain, shifted) = row % 2 == 0 ? (top, bottom) : (bottom, top);
            for (var i = 0; i < columns + 2; i++)
            {
                AddTile(writer, scene, size, [plain[i], plain[i + 1], shifted[i]]);
                AddTile(writer, scene, size, [plain[i + 1], shifted[i + 1], shifted[i]]);
            }
        }
        return writer.ToString();
    }

    /// <summary>Rows of vertices, each shifted half a tile from the last, moved a little at random except on the border.</summary>
    private static Point2[][] Vertices(SeededRandom random, int rows, int columns, double size)
    {
        var width = size / columns;
        var height = size / rows;
        var grid = new Point2[rows + 1][];
        for (var row = 0; row <= rows; row++)
        {
            grid[row] = new Point2[columns + 3];
            var shift = row % 2 == 1 ? width / 2 : 0;
            for (var i = 0; i < columns + 3; i++)
            {
                var x = (i - 1) * width + shift;
                var y = row * height;
                var interior = row > 0 && row < rows && x > 0 && x < size;
                if (interior)
                {
                    x += random.Range(-Jitter, Jitter) * width;
                    y += random.Range(-Jitter, Jitter) * height;
                }
                grid[row][i] = new Point2(Math.Clamp(x, 0, size), Math.Clamp(y, 0, size));
            }
        }
        return grid;
    }

    private static void AddTile(PatternSvgWriter writer, SunsetScene scene, double size, Point2[] corners)
    {
        var area = Math.Abs((corners[1].X - corners[0].X) * (corners[2].Y - corners[0].Y)
            - (corners[2].X - corners[0].X) * (corners[1].Y - corners[0].Y)) / 2;
        if (area < 1)
            return;
        var u = (corners[0].X + corners[1].X + corners[2].X) / 3 / size;
        var v = (corners[0].Y + corners[1].Y + corners[2].Y) / 3 / size;
        writer.AddPolygon(corners, scene.ColourAt(u, v));
    }
}
