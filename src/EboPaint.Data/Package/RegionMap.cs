namespace EboPaint.Data;

/// <summary>
/// The codes of a decoded region map, one per pixel (see <see cref="RegionCode"/>). The PNG's row 0 is the
/// top of the picture, while a map point (x, y) counts y upward from the bottom: map point (x, y) is pixel
/// (x, h − 1 − y). Reads outside the map return the nearest edge pixel. The map has half the document's
/// resolution: pixel (x, row) covers document units [2x, 2x + 2) × [2·row, 2·row + 2).
/// </summary>
public sealed class RegionMap
{
    private readonly int[] _codes;

    private RegionMap(int width, int height, int[] codes)
    {
        Width = width;
        Height = height;
        _codes = codes;
    }

    /// <summary>The widest map: half the 2048-unit width every artwork is built at.</summary>
    public const int MaxWidth = 1024;

    /// <summary>The tallest map: half of a document eight times as tall as it is wide, the pipeline's aspect limit.</summary>
    public const int MaxHeight = MaxWidth * 8;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The codes row by row from the top, as the PNG stores them.</summary>
    public ReadOnlySpan<int> Codes => _codes;

    /// <summary>Map size of a document: ⌊W/2⌋ × ⌊H/2⌋, at least 1 × 1.</summary>
    public static (int Width, int Height) SizeFor(int documentWidth, int documentHeight) =>
        (Math.Max(1, documentWidth / 2), Math.Max(1, documentHeight / 2));

    /// <summary>The map of decoded RGBA pixels, row 0 at the top (4 bytes per pixel).</summary>
    public static RegionMap FromRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A region map has at least one pixel.");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("Four bytes per pixel are needed.", nameof(rgba));
        var codes = new int[width * height];
        for (int i = 0; i < codes.Length; i++) codes[i] = RegionCode.At(rgba, i * 4);
        return new RegionMap(width, height, codes);
    }

    /// <summary>The code at map point (x, y), y counted upward from the bottom row.</summary>
    public int CodeAt(int x, int y) => CodeAtPixel(x, Height - 1 - Math.Clamp(y, 0, Height - 1));

    /// <summary>The code of image pixel (x, row), row 0 at the top.</summary>
    public int CodeAtPixel(int x, int row) => _codes[Math.Clamp(row, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Pixel count per code, indexed by code (0..<paramref name="maxCode"/>); larger codes are not counted.</summary>
    public int[] CountPixels(int maxCode)
    {
        var counts = new int[maxCode + 1];
        foreach (int code in _codes)
            if (code <= maxCode) counts[code]++;
        return counts;
    }
}
