using System.Numerics;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Headless;

/// <summary>The headless backend's typeface: the shared metrics, drawn by Skia.</summary>
internal sealed class HeadlessFont(FontMetrics metrics) : IFont
{
    public FontMetrics Metrics { get; } = metrics;
    public Vector2 Measure(string text, float pixelSize) => Metrics.Measure(text, pixelSize);
}
