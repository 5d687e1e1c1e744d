/*
 * Works out the colour of one point of a sunset by testing its shapes from front to back. The
 * constructor makes the random choices once, so ColourAt only reads fixed state and gives the same
 * answer for the same point. ColourAt splits the picture at Horizon: above it the ridges hide the
 * sun and the sun hides the sky bands, below it the reflection covers the sea. One ValueNoise
 * field roughens the band edges and varies the hills.
 */
namespace EboPaint.Authoring.Procedural;

/// <summary>
/// A painted picture over the unit square (u to the right, v down) that mosaics sample: a banded sky,
/// a sun, two mountain ridges and a sea with the sun's reflection. Each place has one palette colour.
/// </summary>
internal sealed class SunsetScene
{
    private const double Horizon = 0.62;

    private readonly string[] _sky;
    private readonly string[] _sun;
    private readonly string[] _farHills;
    private readonly string[] _nearHills;
    private readonly string[] _sea;
    private readonly string[] _glitter;
    private readonly ValueNoise _noise;
    private readonly double _sunU;
    private readonly double _sunRadius;
    private readonly double[] _ridgePhases;

    public SunsetScene(SeededRandom random)
    {
        var skyHue = random.Range(250, 320);
        var warmHue = random.Range(35, 70);
        // Adding 360 makes the hue climb through 360: from 280 to 50 it passes 345 halfway, where
        // it would otherwise fall through 165.
        _sky = Gradient(new OkColor(0.42, 0.12, skyHue), new OkColor(0.86, 0.13, warmHue + 360), 7);
        _sun = [new OkColor(0.96, 0.07, 100).ToHex(), new OkColor(0.9, 0.14, 85).ToHex()];
        _farHills = [new OkColor(0.52, 0.08, skyHue - 10).ToHex(), new OkColor(0.46, 0.09, skyHue + 5).ToHex()];
        _nearHills = [new OkColor(0.34, 0.07, skyHue - 20).ToHex(), new OkColor(0.26, 0.05, skyHue - 30).ToHex()];
        _sea = Gradient(new OkColor(0.6, 0.1, 235), new OkColor(0.3, 0.08, 260), 4);
        _glitter = [new OkColor(0.82, 0.13, warmHue).ToHex(), new OkColor(0.7, 0.15, warmHue - 20).ToHex()];
        // Takes 81 values (9 × 9 grid corners) from random, so another cell count or draw order
        // moves the sun and the ridges.
        _noise = new ValueNoise(random, 8);
        _sunU = random.Range(0.32, 0.68);
        _sunRadius = random.Range(0.09, 0.13);
        _ridgePhases = [random.Range(0, 6.3), random.Range(0, 6.3), random.Range(0, 6.3), random.Range(0, 6.3)];
    }

    public string ColourAt(double u, double v)
    {
        var wobble = (_noise.At(u, v) - 0.5) * 0.05;
        if (v < Horizon)
        {
            // The hills come first because the sun's lower edge, at v 0.45 to 0.49, can reach
            // behind them.
            if (v > Ridge(u, 0.47, 0) + wobble * 0.3)
                return v > Ridge(u, 0.54, 2) ? _nearHills[_noise.At(u * 1.7, v) < 0.5 ? 0 : 1] : _farHills[_noise.At(v, u) < 0.5 ? 0 : 1];
            var fromSun = Math.Sqrt((u - _sunU) * (u - _sunU) + (v - 0.36) * (v - 0.36));
            if (fromSun < _sunRadius)
                return _sun[fromSun < _sunRadius * 0.6 ? 0 : 1];
            var band = (v + wobble) / (Horizon - 0.08);
            // The clamp is needed at both ends: wobble can push v = 0 below zero, and from v +
            // wobble = 0.54 the index would be 7.
            return _sky[Math.Clamp((int)(band * _sky.Length), 0, _sky.Length - 1)];
        }
        var depth = (v - Horizon) / (1 - Horizon);
        var reflection = _sunRadius * (0.8 + depth * 1.6);
        var ripple = Math.Sin(v * 90 + _ridgePhases[3]) * 0.02;
        if (Math.Abs(u - _sunU + ripple) < reflection * (0.5 + _noise.At(u, v)))
            return _glitter[depth + wobble < 0.4 ? 0 : 1];
        return _sea[Math.Clamp((int)((depth + wobble + ripple) * _sea.Length), 0, _sea.Length - 1)];
    }

    /// <summary>
    /// Uses two neighbouring phases, so phase 0 and phase 2 give independent outlines; the line
    /// stays within 0.095 of level.
    /// </summary>
    private double Ridge(double u, double level, int phase) =>
        level - 0.06 * Math.Sin(u * 7.1 + _ridgePhases[phase]) - 0.035 * Math.Sin(u * 15.3 + _ridgePhases[phase + 1]);

    private static string[] Gradient(OkColor from, OkColor to, int steps) =>
        Enumerable.Range(0, steps).Select(i =>
        {
            var t = (double)i / (steps - 1);
            return new OkColor(from.L + (to.L - from.L) * t, from.C + (to.C - from.C) * t, from.H + (to.H - from.H) * t).Rotate(0).ToHex();
        }).ToArray();
}
