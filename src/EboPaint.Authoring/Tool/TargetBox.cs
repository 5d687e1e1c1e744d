using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

/// <summary>Where a piece's box lies in the half-resolution validation render.</summary>
public static class TargetBox
{
    /// <summary>
    /// The piece box halved into target pixels; with <paramref name="clampTo"/> the width and height are cut
    /// back so that the box ends one pixel before the target's right and bottom edges.
    /// </summary>
    public static RectangleI Halve(RectangleI box, SKSizeI? clampTo)
    {
        int x = box.X / 2, y = box.Y / 2, w = box.Width / 2, h = box.Height / 2;
        if (clampTo is { } size)
        {
            if (x + w >= size.Width) w = size.Width - x - 1;
            if (y + h >= size.Height) h = size.Height - y - 1;
        }
        return new RectangleI(x, y, w, h);
    }
}
