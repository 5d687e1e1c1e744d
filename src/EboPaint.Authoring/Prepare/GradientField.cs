using Shim = ShimSkiaSharp;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// The parameter field of a padded gradient (0 at its start, 1 at its end) in the paint's coordinates:
/// the parameter at a point, the region where it stays below a value, and the colour at a value.
/// </summary>
internal abstract class GradientField
{
    private readonly SKMatrix _local;
    private readonly SKMatrix _inverse;
    private readonly Shim.SKColorF[] _colors;
    private readonly float[] _positions;

    private GradientField(Shim.SKMatrix? local, Shim.SKColorF[] colors, float[]? positions)
    {
        _local = local is { } m ? new SKMatrix(m.ScaleX, m.SkewX, m.TransX, m.SkewY, m.ScaleY, m.TransY, m.Persp0, m.Persp1, m.Persp2) : SKMatrix.Identity;
        _inverse = _local.TryInvert(out var inverse) ? inverse : SKMatrix.Identity;
        _colors = colors;
        _positions = positions is { Length: > 0 } p && p.Length == colors.Length
            ? p
            : Enumerable.Range(0, colors.Length).Select(i => colors.Length == 1 ? 0f : i / (float)(colors.Length - 1)).ToArray();
    }

    /// <summary>The field of a padded linear, radial or two-point conical gradient; null for anything else.</summary>
    public static GradientField? Of(Shim.SKShader? shader) => shader switch
    {
        Shim.LinearGradientShader { Mode: Shim.SKShaderTileMode.Clamp, Colors.Length: > 1 } l when l.Start.X != l.End.X || l.Start.Y != l.End.Y =>
            new Linear(l.LocalMatrix, l.Colors!, l.ColorPos, new SKPoint(l.Start.X, l.Start.Y), new SKPoint(l.End.X, l.End.Y)),
        Shim.RadialGradientShader { Mode: Shim.SKShaderTileMode.Clamp, Colors.Length: > 1 } r when r.Radius > 0 =>
            new Conical(r.LocalMatrix, r.Colors!, r.ColorPos, new SKPoint(r.Center.X, r.Center.Y), 0, new SKPoint(r.Center.X, r.Center.Y), r.Radius),
        Shim.TwoPointConicalGradientShader { Mode: Shim.SKShaderTileMode.Clamp, Colors.Length: > 1 } c when Nested(c) =>
            new Conical(c.LocalMatrix, c.Colors!, c.ColorPos, new SKPoint(c.Start.X, c.Start.Y), c.StartRadius, new SKPoint(c.End.X, c.End.Y), c.EndRadius),
        _ => null,
    };

    // A focal gradient whose start circle lies inside its end circle: its circles never cross, so the region
    // below a value is one disc.
    private static bool Nested(Shim.TwoPointConicalGradientShader c)
    {
        float dx = c.End.X - c.Start.X, dy = c.End.Y - c.Start.Y;
        return c.EndRadius > 0 && c.StartRadius >= 0 && MathF.Sqrt(dx * dx + dy * dy) + c.StartRadius <= c.EndRadius * 1.0001f;
    }

    /// <summary>The parameter at a point of the paint's coordinates, padded to 0..1; NaN where the gradient paints nothing.</summary>
    public float ParameterAt(SKPoint point)
    {
        float t = Parameter(_inverse.MapPoint(point));
        return float.IsNaN(t) ? t : Math.Clamp(t, 0, 1);
    }

    /// <summary>The region (paint coordinates) where the parameter is at most <paramref name="value"/>, covering <paramref name="bounds"/>.</summary>
    public SKPath RegionUpTo(float value, SKRect bounds)
    {
        var corners = new[] { new SKPoint(bounds.Left, bounds.Top), new SKPoint(bounds.Right, bounds.Top),
                              new SKPoint(bounds.Right, bounds.Bottom), new SKPoint(bounds.Left, bounds.Bottom) }
            .Select(_inverse.MapPoint).ToArray();
        var region = Region(value, corners);
        region.Transform(_local);
        return region;
    }

    /// <summary>The gradient's colour at a parameter value, channels 0..1 (not premultiplied).</summary>
    public (float R, float G, float B, float A) ColorAt(float t)
    {
        int k = 0;
        while (k < _positions.Length - 1 && _positions[k + 1] < t) k++;
        if (k >= _positions.Length - 1 || t <= _positions[0]) return Of(_colors[t <= _positions[0] ? 0 : ^1]);
        float span = _positions[k + 1] - _positions[k];
        float f = span > 0 ? (t - _positions[k]) / span : 0;
        var a = _colors[k];
        var b = _colors[k + 1];
        return (a.Red + (b.Red - a.Red) * f, a.Green + (b.Green - a.Green) * f, a.Blue + (b.Blue - a.Blue) * f, a.Alpha + (b.Alpha - a.Alpha) * f);

        static (float, float, float, float) Of(Shim.SKColorF c) => (c.Red, c.Green, c.Blue, c.Alpha);
    }

    /// <summary>The unpadded parameter at a point of the gradient's own coordinates.</summary>
    protected abstract float Parameter(SKPoint point);

    /// <summary>The region, in the gradient's own coordinates, where the parameter is at most <paramref name="value"/>, covering the corners.</summary>
    protected abstract SKPath Region(float value, SKPoint[] corners);

    private sealed class Linear(Shim.SKMatrix? local, Shim.SKColorF[] colors, float[]? positions, SKPoint start, SKPoint end)
        : GradientField(local, colors, positions)
    {
        protected override float Parameter(SKPoint p)
        {
            float dx = end.X - start.X, dy = end.Y - start.Y;
            return ((p.X - start.X) * dx + (p.Y - start.Y) * dy) / (dx * dx + dy * dy);
        }

        // A rectangle from the cut line back past every corner: the half-plane before the cut, made finite.
        protected override SKPath Region(float value, SKPoint[] corners)
        {
            float dx = end.X - start.X, dy = end.Y - start.Y;
            float length = MathF.Sqrt(dx * dx + dy * dy);
            var along = new SKPoint(dx / length, dy / length);
            var across = new SKPoint(-along.Y, along.X);
            var cut = new SKPoint(start.X + value * dx, start.Y + value * dy);
            float reach = corners.Max(c => SKPoint.Distance(c, cut)) + 1;
            using var builder = new SKPathBuilder();
            builder.MoveTo(cut + Scale(across, reach));
            builder.LineTo(cut - Scale(across, reach));
            builder.LineTo(cut - Scale(across, reach) - Scale(along, 2 * reach));
            builder.LineTo(cut + Scale(across, reach) - Scale(along, 2 * reach));
            builder.Close();
            return builder.Detach();
        }

        private static SKPoint Scale(SKPoint p, float s) => new(p.X * s, p.Y * s);
    }

    /// <summary>Circles from (start, r0) at 0 to (end, r1) at 1; a plain radial gradient starts with a point at its centre.</summary>
    private sealed class Conical(Shim.SKMatrix? local, Shim.SKColorF[] colors, float[]? positions, SKPoint start, float r0, SKPoint end, float r1)
        : GradientField(local, colors, positions)
    {
        // The largest t whose circle passes through the point: |p − c(t)| = r(t), r(t) ≥ 0.
        protected override float Parameter(SKPoint p)
        {
            double cx = end.X - start.X, cy = end.Y - start.Y, dr = r1 - r0;
            double px = p.X - start.X, py = p.Y - start.Y;
            double a = cx * cx + cy * cy - dr * dr;
            double b = -2 * (px * cx + py * cy + r0 * dr);
            double c = px * px + py * py - (double)r0 * r0;
            if (Math.Abs(a) < 1e-9) return Math.Abs(b) < 1e-12 ? float.NaN : (float)(-c / b);
            double discriminant = b * b - 4 * a * c;
            if (discriminant < 0) return float.NaN;
            double root = Math.Sqrt(discriminant);
            double t1 = (-b + root) / (2 * a), t2 = (-b - root) / (2 * a);
            double t = Math.Max(t1, t2);
            if (r0 + t * dr < 0) t = Math.Min(t1, t2);
            return r0 + t * dr < 0 ? float.NaN : (float)t;
        }

        protected override SKPath Region(float value, SKPoint[] corners)
        {
            var centre = new SKPoint(start.X + value * (end.X - start.X), start.Y + value * (end.Y - start.Y));
            float radius = Math.Max(0, r0 + value * (r1 - r0));
            using var builder = new SKPathBuilder();
            if (radius > 0) builder.AddCircle(centre.X, centre.Y, radius, SKPathDirection.Clockwise);
            return builder.Detach();
        }
    }
}
