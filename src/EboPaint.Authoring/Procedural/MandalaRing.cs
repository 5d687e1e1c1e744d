/*
 * Cuts one ring of the mandala into closed outlines and hands them to the SVG writer as filled
 * polygons. Draw picks the cutting by style: one piece per sector for Plain, otherwise two, in the
 * two colours given. Each piece is traced as a loop of arcs and curves in polar form around the
 * shared centre, sector by sector from the angle Start gives. The generator draws rings from the
 * inside out, so a later ring covers the strip where this one reaches over it.
 */
namespace EboPaint.Authoring.Procedural;

/// <summary>
/// One ring of a mandala between <paramref name="inner"/> and <paramref name="outer"/>, cut into
/// <paramref name="sectors"/> equal sectors turned by <paramref name="phase"/> of a sector. Neighbouring
/// pieces are built from the same curves, so the ring is covered without gaps or overlaps.
/// </summary>
internal sealed class MandalaRing(Point2 centre, double inner, double outer, int sectors, double phase, int curveSteps)
{
    private readonly double _sector = 2 * Math.PI / sectors;

    public void Draw(PatternSvgWriter writer, MandalaRingStyle style, string first, string second)
    {
        switch (style)
        {
            case MandalaRingStyle.Plain:
                DrawPlain(writer, first, second);
                break;
            case MandalaRingStyle.Wave:
                DrawWave(writer, first, second);
                break;
            default:
                DrawPetals(writer, style, first, second);
                break;
        }
    }

    /// <summary>
    /// Sector 0 begins a quarter turn before angle zero; a phase of 0.5 shifts the joints by half a
    /// sector.
    /// </summary>
    private double Start(int sector) => (sector + phase) * _sector - Math.PI / 2;

    /// <summary>
    /// The colours alternate all round only if the sector count is even: with 8, sector 7 is odd
    /// and meets sector 0, which is even.
    /// </summary>
    private void DrawPlain(PatternSvgWriter writer, string even, string odd)
    {
        for (var i = 0; i < sectors; i++)
        {
            var from = Start(i);
            var outline = new PolarOutline(centre).Arc(inner, from, from + _sector).Arc(outer, from + _sector, from);
            writer.AddPolygon(outline.Points, i % 2 == 0 ? even : odd);
        }
    }

    private void DrawWave(PatternSvgWriter writer, string innerColour, string outerColour)
    {
        // At 0.22 of the thickness, the wave stays between 0.28 and 0.72 of the way out and never
        // touches either rim.
        var amplitude = (outer - inner) * 0.22;
        var middle = (inner + outer) / 2;
        // A step spans at most 6 units along the middle circle: a sector 300 units long there
        // takes 50 steps.
        var steps = Math.Max(curveSteps, (int)Math.Ceiling(_sector * middle / 6));
        for (var i = 0; i < sectors; i++)
        {
            // One full sine period per sector puts both ends on the middle radius, so neighbouring
            // waves meet.
            var from = Start(i);
            (double, double) Wave(double t) => (middle + amplitude * Math.Sin(2 * Math.PI * t), from + _sector * t);
            writer.AddPolygon(new PolarOutline(centre).Arc(inner, from, from + _sector).Curve(Wave, steps, backwards: true).Points, innerColour);
            writer.AddPolygon(new PolarOutline(centre).Curve(Wave, steps).Arc(outer, from + _sector, from).Points, outerColour);
        }
    }

    private void DrawPetals(PatternSvgWriter writer, MandalaRingStyle style, string petalColour, string gapColour)
    {
        // Share of the half width at t, from the inner rim (0) to the outer (1). Lens and the
        // default close at both rims; Flame is widest at the outer rim, Drop at the inner.
        Func<double, double> width = style switch
        {
            MandalaRingStyle.Lens => t => Math.Sin(Math.PI * t),
            MandalaRingStyle.Flame => t => Math.Pow(Math.Sin(Math.PI * t / 2), 0.6),
            MandalaRingStyle.Drop => t => Math.Pow(Math.Sin(Math.PI * (1 - t) / 2), 0.6),
            _ => t => 1 - Math.Abs(2 * t - 1),
        };
        // Below half a sector, so neighbouring petals stay apart: at 0.36 the gap is still 0.28 of
        // a sector at its narrowest.
        var halfWidth = _sector * (style is MandalaRingStyle.Lens or MandalaRingStyle.Diamond ? 0.36 : 0.38);
        double Radius(double t) => inner + (outer - inner) * t;

        for (var i = 0; i < sectors; i++)
        {
            var middle = Start(i) + _sector / 2;
            // For sector 0 this is the last petal's middle less a full turn, which closes the
            // ring.
            var previousMiddle = middle - _sector;
            (double, double) Left(double t) => (Radius(t), middle - halfWidth * width(t));
            (double, double) Right(double t) => (Radius(t), middle + halfWidth * width(t));
            (double, double) PreviousRight(double t) => (Radius(t), previousMiddle + halfWidth * width(t));

            var petal = new PolarOutline(centre).Curve(Left, curveSteps)
                .Arc(outer, middle - halfWidth * width(1), middle + halfWidth * width(1))
                .Curve(Right, curveSteps, backwards: true)
                .Arc(inner, middle + halfWidth * width(0), middle - halfWidth * width(0));
            var gap = new PolarOutline(centre)
                .Arc(inner, previousMiddle + halfWidth * width(0), middle - halfWidth * width(0))
                .Curve(Left, curveSteps)
                .Arc(outer, middle - halfWidth * width(1), previousMiddle + halfWidth * width(1))
                .Curve(PreviousRight, curveSteps, backwards: true);
            writer.AddPolygon(gap.Points, gapColour);
            writer.AddPolygon(petal.Points, petalColour);
        }
    }
}
