using System.Runtime.InteropServices;
using EboPaint.Engine.Rendering;
using Raylib_cs;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// One texture with signed-distance glyphs of both weights at 48 px and a white patch for shapes, so text and
/// shapes draw in one batch. The batch shader turns the distance into a crisp edge at any size.
/// </summary>
internal sealed unsafe class SdfAtlas : IDisposable
{
    public const int BaseSize = 48;
    private const int Padding = 2;
    private const int AtlasWidth = 2048;
    private const int WhiteSize = 4;

    private readonly Dictionary<int, Glyph>[] glyphs = { new(), new() };

    private SdfAtlas() { }

    public Texture2D Texture { get; private set; }
    public uint TextureId => Texture.Id;

    /// <summary>Texture coordinates of the middle of the white patch.</summary>
    public (float U, float V) White { get; private set; }

    public static SdfAtlas Build(FontMetrics regular, FontMetrics bold)
    {
        var atlas = new SdfAtlas();
        var bitmaps = new List<(int Font, int Codepoint, int OffX, int OffY, int W, int H, byte[] Pixels)>();
        var fonts = new[] { regular, bold };
        var lists = new List<(int Font, int[] Codepoints)>();
        for (int f = 0; f < 2; f++)
        {
            var wanted = Codepoints().Where(fonts[f].HasGlyph).ToArray();
            foreach (var part in wanted.Chunk(48)) lists.Add((f, part));
        }
        var results = new List<(int, int, int, int, int, int, byte[])>[lists.Count];
        Parallel.For(0, lists.Count, i => results[i] = Rasterise(fonts[lists[i].Font], lists[i].Font, lists[i].Codepoints));
        foreach (var r in results) bitmaps.AddRange(r);
        atlas.Pack(bitmaps);
        return atlas;
    }

    public bool TryGet(bool bold, int codepoint, out Glyph glyph) => glyphs[bold ? 1 : 0].TryGetValue(codepoint, out glyph);

    public void Dispose()
    {
        if (Texture.Id != 0 && GpuContext.IsAlive) Raylib_cs.Raylib.UnloadTexture(Texture);
        Texture = default;
    }

    private static List<(int, int, int, int, int, int, byte[])> Rasterise(FontMetrics metrics, int font, int[] codepoints)
    {
        var ttf = metrics.Ttf;
        // raylib measures glyph tops from the line's top, its ascent cut to whole pixels; ours are from the baseline.
        int ascent = (int)(metrics.AscentPerLine * BaseSize);
        var list = new List<(int, int, int, int, int, int, byte[])>(codepoints.Length);
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            var infos = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, BaseSize, cps, codepoints.Length, FontType.Sdf);
            if (infos == null) return list;
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = infos[i];
                int w = g.Image.Width, h = g.Image.Height;
                var pixels = Array.Empty<byte>();
                if (g.Image.Data != null && w > 0 && h > 0)
                {
                    pixels = new byte[w * h];
                    Marshal.Copy((IntPtr)g.Image.Data, pixels, 0, w * h);
                }
                list.Add((font, codepoints[i], g.OffsetX, g.OffsetY - ascent, pixels.Length > 0 ? w : 0, pixels.Length > 0 ? h : 0, pixels));
            }
            Raylib_cs.Raylib.UnloadFontData(infos, codepoints.Length);
        }
        return list;
    }

    private void Pack(List<(int Font, int Codepoint, int OffX, int OffY, int W, int H, byte[] Pixels)> bitmaps)
    {
        // Shelf packing, tallest first: simple and within a few percent of optimal for glyphs of one size.
        var order = bitmaps.Select((b, i) => i).OrderByDescending(i => bitmaps[i].H).ToList();
        var places = new (int X, int Y)[bitmaps.Count];
        int x = WhiteSize + Padding, y = 0, shelf = WhiteSize + Padding;
        foreach (int i in order)
        {
            var b = bitmaps[i];
            if (b.W == 0) continue;
            if (x + b.W + Padding > AtlasWidth) { x = 0; y += shelf; shelf = 0; }
            places[i] = (x, y);
            x += b.W + Padding;
            shelf = Math.Max(shelf, b.H + Padding);
        }
        int height = NextPowerOfTwo(y + shelf);
        var rgba = new byte[AtlasWidth * height * 4];
        for (int p = 0; p < rgba.Length; p += 4) { rgba[p] = 255; rgba[p + 1] = 255; rgba[p + 2] = 255; }
        for (int wy = 0; wy < WhiteSize; wy++)
            for (int wx = 0; wx < WhiteSize; wx++) rgba[(wy * AtlasWidth + wx) * 4 + 3] = 255;
        for (int i = 0; i < bitmaps.Count; i++)
        {
            var b = bitmaps[i];
            var (px, py) = places[i];
            for (int row = 0; row < b.H; row++)
                for (int col = 0; col < b.W; col++)
                    rgba[((py + row) * AtlasWidth + px + col) * 4 + 3] = b.Pixels[row * b.W + col];
            glyphs[b.Font][b.Codepoint] = new Glyph(
                px / (float)AtlasWidth + 2f, py / (float)height, (px + b.W) / (float)AtlasWidth + 2f, (py + b.H) / (float)height,
                b.OffX, b.OffY, b.W, b.H, b.W > 0);
        }

        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        White = (WhiteSize / 2f / AtlasWidth, WhiteSize / 2f / height);
    }

    private static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    /// <summary>
    /// Latin (with Vietnamese), Cyrillic, the typographic marks and currency signs: everything the typeface draws
    /// that names and texts are likely to hold. Anything else shows as "?", as its width is measured.
    /// </summary>
    private static IEnumerable<int> Codepoints()
    {
        foreach (var (first, last) in new[] { (32, 126), (160, 0x24F), (0x400, 0x4FF), (0x1E00, 0x1EFF), (0x2000, 0x206F), (0x20A0, 0x20BF) })
            for (int c = first; c <= last; c++) yield return c;
        foreach (int c in new[] { 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713 }) yield return c;
    }

    /// <summary>
    /// A glyph's place in the atlas: U0..U1 are offset by 2 so the batch shader knows it samples a distance field.
    /// Offsets (from the pen on the baseline to the image's top-left) and size are pixels at <see cref="BaseSize"/>.
    /// </summary>
    public readonly record struct Glyph(float U0, float V0, float U1, float V1, int OffsetX, int OffsetY, int Width, int Height, bool HasImage);
}
