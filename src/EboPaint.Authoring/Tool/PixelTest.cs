using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

/// <summary>The check that a piece covers enough pixels of the half-resolution validation render.</summary>
public static class PixelTest
{
    /// <summary>True as soon as more than 3 pixels are pure white (alpha ignored).</summary>
    public static bool ValidTexture(SKBitmap texture)
    {
        int white = 0;
        for (int x = 0; x < texture.Width; x++)
        for (int y = 0; y < texture.Height; y++)
        {
            var c = texture.GetPixel(x, y);
            if (c.Red == 255 && c.Green == 255 && c.Blue == 255 && ++white > 3) return true;
        }
        return false;
    }

    /// <summary>
    /// The piece box halved into target pixels; with <paramref name="clampTo"/> the width and height are cut
    /// back so that the box ends one pixel before the target's right and bottom edges.
    /// </summary>
    public static RectangleI HalvedBox(RectangleI box, SKSizeI? clampTo)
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
