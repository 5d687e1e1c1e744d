/*
 * The constructor draws the palette and noise from the generator's random source and measures the
 * window; For then picks a colour by testing zones in a fixed order: border, rose, field. Every
 * zone is sized from the window's bounds or the mean cell size, so the design follows the number
 * of pieces.
 */
using NetTopologySuite.Geometries;
using NetTopologySuite.LinearReferencing;

namespace EboPaint.Authoring.Procedural;

/// <summary>Which glass a cell gets, from where its centre lies in the window.</summary>
internal sealed class StainedGlassColours
{
    private const int RosePetals = 12;

    private readonly IReadOnlyList<string> _field;
    private readonly IReadOnlyList<string> _rose;
    private readonly IReadOnlyList<string> _border;
    private readonly ValueNoise _noise;
    private readonly LineString _edge;
    private readonly LengthIndexedLine _edgeIndex;
    private readonly Envelope _bounds;
    private readonly Coordinate _roseCentre;
    private readonly double _roseRadius;
    private readonly double _ringWidth;
    private readonly double _cellSize;

    public StainedGlassColours(SeededRandom random, Polygon window, double cellSize)
    {
        var palette = new PaletteBuilder(random);
        var coolHue = random.Range(200, 290);
        Lead = palette.Add(new OkColor(0.26, 0.012, 60));
        // Lead comes first, so the groups after it stay clear of the dark tone. AddGroup sorts
        // light to dark, which the index arithmetic in For relies on.
        _border = palette.AddGroup(2, 85, 20, 0.55, 0.85, 0.11, 0.16);
        _rose = palette.AddGroup(8, coolHue + 150, 30, 0.5, 0.88, 0.09, 0.18);
        _field = palette.AddGroup(9, coolHue, 45, 0.36, 0.8, 0.06, 0.15);
        _noise = new ValueNoise(random, 5);
        _edge = window.ExteriorRing;
        _edgeIndex = new LengthIndexedLine(_edge);
        _bounds = window.EnvelopeInternal;
        _cellSize = cellSize;
        _roseRadius = _bounds.Width * 0.36;
        _roseCentre = new Coordinate(_bounds.Centre.X, _bounds.MinY + _bounds.Width * 0.6);
        // At least a sixth of the radius, so there are at most six rings, and wider when cells are
        // large, so that a ring is not thinner than a cell.
        _ringWidth = Math.Max(_roseRadius / 6, cellSize * 1.2);
    }

    public string Lead { get; }

    public string For(Coordinate centre)
    {
        var point = _edge.Factory.CreatePoint(centre);
        if (_edge.Distance(point) < _cellSize * 1.3)
        {
            // The distance along the edge is cut into stretches of 1.6 cells that cycle through
            // the border colours. With cells of 100, a position of 350 lies in stretch 2 and, with
            // two colours, takes index 0.
            var along = _edgeIndex.Project(centre);
            return _border[(int)(along / (_cellSize * 1.6)) % _border.Count];
        }
        var fromRose = centre.Distance(_roseCentre);
        if (fromRose < _roseRadius)
        {
            var ring = (int)(fromRose / _ringWidth);
            if (ring == 0)
                return _rose[0];
            var angle = Math.Atan2(centre.Y - _roseCentre.Y, centre.X - _roseCentre.X) + Math.PI;
            // Twelve sectors alternate between 0 and 1. A full turn gives 12, which is even like
            // sector 0, so the seam matches.
            var petal = (int)(angle / (2 * Math.PI) * RosePetals) % 2;
            return _rose[(ring * 2 + petal) % _rose.Count];
        }
        var u = (centre.X - _bounds.MinX) / _bounds.Width;
        var v = (centre.Y - _bounds.MinY) / _bounds.Height;
        // The share of v makes the field darker towards the bottom. Noise 0.5 at v 0.2 gives
        // 0.395, which is index 3 of nine colours.
        var shade = 0.65 * _noise.At(u, v) + 0.35 * v;
        return _field[Math.Clamp((int)(shade * _field.Count), 0, _field.Count - 1)];
    }
}
