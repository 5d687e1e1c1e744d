/*
 * Paints a square icon in memory with SkiaSharp and returns its raw pixels. Create lays the shapes
 * from back to front, so the order of its draw calls decides what covers what. DrawDot and ToSk do
 * the repeated work of filling circles and converting the app's colours.
 */
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.State;
using SkiaSharp;

namespace EboPaint.Startup;

/// <summary>
/// The window's icon, drawn at start-up in the app's colours: a rounded coral tile holding a white palette
/// with three dots of paint.
/// </summary>
public static class AppIcon
{
    public static ImageData Create(int size = 128)
    {
        // The returned bytes follow this layout: four per pixel, red first, with alpha not
        // multiplied into the colours.
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The coordinates below are written for a 128-pixel tile; at size 64, s is 0.5 and the
        // tile spans 2 to 62.
        float s = size / 128f;

        using (var tile = new SKPaint { IsAntialias = true })
        {
            tile.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size),
                [ToSk(Theme.Accent), ToSk(Theme.Hex(0xFF9A6B))], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRect(4 * s, 4 * s, 124 * s, 124 * s), 30 * s, 30 * s, tile);
        }
        using (var palette = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawOval(new SKRect(22 * s, 30 * s, 106 * s, 98 * s), palette);
        DrawDot(canvas, 46 * s, 52 * s, 10 * s, Theme.Gold);
        DrawDot(canvas, 70 * s, 46 * s, 10 * s, Theme.Success);
        DrawDot(canvas, 88 * s, 64 * s, 10 * s, Theme.Hex(0x7C83FD));
        using (var hole = new SKPaint { IsAntialias = true, Color = ToSk(Theme.AccentSoft) })
            canvas.DrawCircle(52 * s, 78 * s, 9 * s, hole);

        canvas.Flush();
        return new ImageData(size, size, bitmap.Bytes);
    }

    private static void DrawDot(SKCanvas canvas, float x, float y, float radius, Color color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = ToSk(color) };
        canvas.DrawCircle(x, y, radius, paint);
    }

    /// <summary>
    /// Channels are expected from 0 to 1; 0.2 becomes 51.
    /// </summary>
    private static SKColor ToSk(Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
}
