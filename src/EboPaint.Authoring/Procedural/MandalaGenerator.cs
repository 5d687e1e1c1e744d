namespace EboPaint.Authoring.Procedural;

/// <summary>
/// A round mandala: a centre disc and rings of sectors cut into petals, diamonds or waves, with the
/// same number of sectors all round each ring (a multiple of 8 or 12) and the ring widths chosen so
/// that pieces come out about the same size; four corner pieces fill the square around it.
/// </summary>
internal sealed class MandalaGenerator : IPatternGenerator
{
    private const int CurveSteps = 10;

    // Each ring reaches this far over the next one, which is drawn later and covers the overlap:
    // flattened arcs cut inside their circle, and the overlap keeps that from leaving hairline gaps.
    private const double RingOverlap = 2 * PolarOutline.Sagitta;

    private static readonly MandalaRingStyle[] Styles = Enum.GetValues<MandalaRingStyle>();

    public string Kind => "mandala";

    public string Generate(int seed, int pieces)
    {
        var random = new SeededRandom(seed);
        double size = PatternGenerators.DocumentSize;
        var centre = new Point2(size / 2, size / 2);
        var outer = size * 0.47;
        var pieceArea = Math.PI * outer * outer / Math.Max(pieces, 50);
        var symmetry = random.Chance(0.5) ? 8 : 12;
        var colours = new MandalaColours(random);
        var writer = new PatternSvgWriter((int)size, (int)size, "Mandala");

        AddCorners(writer, centre, outer, size, colours.Background);
        var radius = Math.Max(Math.Sqrt(3 * pieceArea / Math.PI), outer * 0.025);
        writer.AddPolygon(new PolarOutline(centre).Arc(radius + RingOverlap, 0, 2 * Math.PI).Points, colours.Next());

        MandalaRingStyle? previous = null;
        for (var ring = 0; radius < outer - 1; ring++)
        {
            var style = PickStyle(random, previous);
            var perSector = style == MandalaRingStyle.Plain ? 1 : 2;
            var aspect = style switch { MandalaRingStyle.Plain => 0.8, MandalaRingStyle.Wave => 1.6, _ => 1.4 };
            var arc = Math.Sqrt(perSector * pieceArea / aspect);
            var thickness = aspect * arc;
            var next = outer - (radius + thickness) < thickness * 0.6 ? outer : radius + thickness;
            var sectors = Math.Max(symmetry, (int)Math.Round(Math.PI * (radius + next) / arc / symmetry) * symmetry);
            var ringShape = new MandalaRing(centre, radius, next + RingOverlap, sectors, ring % 2 == 1 ? 0.5 : 0, CurveSteps);
            ringShape.Draw(writer, style, colours.Next(), colours.Next());
            previous = style;
            radius = next;
        }
        return writer.ToString();
    }

    private static MandalaRingStyle PickStyle(SeededRandom random, MandalaRingStyle? previous)
    {
        while (true)
        {
            var style = Styles[random.Next(Styles.Length)];
            if (style != previous)
                return style;
        }
    }

    /// <summary>The four pieces between the outer ring and the corners of the square.</summary>
    private static void AddCorners(PatternSvgWriter writer, Point2 centre, double outer, double size, string colour)
    {
        for (var quadrant = 0; quadrant < 4; quadrant++)
        {
            var from = quadrant * Math.PI / 2;
            var outline = new PolarOutline(centre).Arc(outer, from, from + Math.PI / 2);
            var points = outline.Points.ToList();
            var end = Point2.Polar(centre, size, from + Math.PI / 2);
            var start = Point2.Polar(centre, size, from);
            points.Add(Clamp(end, size));
            points.Add(Clamp(Point2.Polar(centre, size, from + Math.PI / 4), size));
            points.Add(Clamp(start, size));
            writer.AddPolygon(points, colour);
        }
    }

    private static Point2 Clamp(Point2 point, double size) =>
        new(Math.Clamp(Math.Round(point.X), 0, size), Math.Clamp(Math.Round(point.Y), 0, size));
}
