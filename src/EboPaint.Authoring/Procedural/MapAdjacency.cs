/*
 * Each region is painted into an off-screen bitmap in a colour that encodes its list index plus
 * one, and Find then scans the pixels for pairs of different codes lying close together. The
 * result has one set per region, in the order of the input list, and each pair is entered in both
 * sets.
 */
using SkiaSharp;

namespace EboPaint.Authoring.Procedural;

/// <summary>
/// Finds which regions of a map touch, by drawing each in its own code and looking for different
/// codes a few pixels apart (a border drawn twice rarely meets exactly, so near counts as touching).
/// </summary>
internal static class MapAdjacency
{
    /// <summary>
    /// Length in pixels of the raster's longer side: a 700 by 350 viewBox gets scale 2 and a 1400
    /// by 700 raster.
    /// </summary>
    private const int Resolution = 1400;
    private const int Reach = 2;

    public static HashSet<int>[] Find(IReadOnlyList<MapRegion> regions, SKRect viewBox)
    {
        var scale = Resolution / Math.Max(viewBox.Width, viewBox.Height);
        var width = Math.Max(1, (int)Math.Ceiling(viewBox.Width * scale));
        var height = Math.Max(1, (int)Math.Ceiling(viewBox.Height * scale));
        var codes = Draw(regions, viewBox, scale, width, height);

        var neighbours = regions.Select(_ => new HashSet<int>()).ToArray();
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var code = codes[y * width + x];
                if (code == 0)
                    continue;
                // Looks only right and down, since a pair lying up or left was met from the other
                // pixel.
                for (var dy = 0; dy <= Reach && y + dy < height; dy++)
                    for (var dx = -Reach; dx <= Reach; dx++)
                    {
                        if ((dy == 0 && dx <= 0) || x + dx < 0 || x + dx >= width)
                            continue;
                        var other = codes[(y + dy) * width + x + dx];
                        if (other != 0 && other != code)
                        {
                            neighbours[code - 1].Add(other - 1);
                            neighbours[other - 1].Add(code - 1);
                        }
                    }
            }
        return neighbours;
    }

    private static int[] Draw(IReadOnlyList<MapRegion> regions, SKRect viewBox, float scale, int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-viewBox.Left, -viewBox.Top);
            // Antialiasing must stay off: a blended edge pixel would decode as the code of some
            // unrelated region.
            using var paint = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
            for (var i = 0; i < regions.Count; i++)
            {
                using var path = SKPath.ParseSvgPathData(regions[i].PathData);
                if (path is null)
                    continue;
                // Starting at 1 leaves 0 for bare pixels. Index 299 becomes code 300, stored as
                // green 1 and blue 44, and read back as 256 + 44.
                var code = i + 1;
                paint.Color = new SKColor((byte)(code >> 16), (byte)(code >> 8), (byte)code, 255);
                canvas.DrawPath(path, paint);
            }
        }
        var pixels = bitmap.Pixels;
        return pixels.Select(p => p.Alpha == 0 ? 0 : (p.Red << 16) | (p.Green << 8) | p.Blue).ToArray();
    }
}
