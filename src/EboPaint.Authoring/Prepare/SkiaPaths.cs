using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>Small constructors of Skia paths.</summary>
public static class SkiaPaths
{
    public static SKPath Rect(SKRect rect)
    {
        using var builder = new SKPathBuilder();
        builder.AddRect(rect, SKPathDirection.Clockwise);
        return builder.Detach();
    }
}
