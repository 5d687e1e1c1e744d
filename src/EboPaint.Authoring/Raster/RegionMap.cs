namespace EboPaint.Authoring.Raster;

/// <summary>
/// The codes of a region map, one per map pixel, row 0 at the document's top. The map has half
/// the document's resolution: map pixel (x, y) covers document units [2x, 2x + 2) × [2y, 2y + 2).
/// </summary>
public sealed class RegionMap
{
    public RegionMap(int width, int height, int[] codes)
    {
        if (codes.Length != width * height) throw new ArgumentException("One code per pixel is needed.", nameof(codes));
        Width = width;
        Height = height;
        Codes = codes;
    }

    public int Width { get; }
    public int Height { get; }
    public int[] Codes { get; }

    public int this[int x, int y] => Codes[y * Width + x];

    /// <summary>The widest map: half the document width every artwork is scaled to.</summary>
    public const int MaxWidth = Prepare.PreparedDocument.DocumentWidth / 2;

    /// <summary>The tallest map: half of a document as tall as the aspect limit lets it be.</summary>
    public const int MaxHeight = MaxWidth * Prepare.SvgPreparer.MaxAspectRatio;

    /// <summary>Map size of a document: ⌊W/2⌋ × ⌊H/2⌋.</summary>
    public static (int Width, int Height) SizeFor(int documentWidth, int documentHeight) =>
        (Math.Max(1, documentWidth / 2), Math.Max(1, documentHeight / 2));

    public static RegionMap FromRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var codes = new int[width * height];
        for (int i = 0; i < codes.Length; i++) codes[i] = RegionCodes.CodeAt(rgba, i * 4);
        return new RegionMap(width, height, codes);
    }

    /// <summary>Pixel count per code, indexed by code (0..<paramref name="maxCode"/>).</summary>
    public int[] CountPixels(int maxCode)
    {
        var counts = new int[maxCode + 1];
        foreach (int code in Codes)
            if (code <= maxCode) counts[code]++;
        return counts;
    }
}
