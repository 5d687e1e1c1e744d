namespace EboPaint.Authoring.Procedural;

/// <summary>Smooth random field over the unit square: random values on a coarse grid, eased in between.</summary>
internal sealed class ValueNoise
{
    private readonly double[,] _grid;
    private readonly int _cells;

    public ValueNoise(SeededRandom random, int cells)
    {
        _cells = cells;
        _grid = new double[cells + 1, cells + 1];
        for (var y = 0; y <= cells; y++)
            for (var x = 0; x <= cells; x++)
                _grid[x, y] = random.NextDouble();
    }

    /// <summary>A value in [0, 1) at (<paramref name="u"/>, <paramref name="v"/>), both clamped to 0..1.</summary>
    public double At(double u, double v)
    {
        var fx = Math.Clamp(u, 0, 1) * _cells;
        var fy = Math.Clamp(v, 0, 1) * _cells;
        var x = Math.Min((int)fx, _cells - 1);
        var y = Math.Min((int)fy, _cells - 1);
        var tx = Ease(fx - x);
        var ty = Ease(fy - y);
        var top = _grid[x, y] + (_grid[x + 1, y] - _grid[x, y]) * tx;
        var bottom = _grid[x, y + 1] + (_grid[x + 1, y + 1] - _grid[x, y + 1]) * tx;
        return top + (bottom - top) * ty;
    }

    private static double Ease(double t) => t * t * (3 - 2 * t);
}
