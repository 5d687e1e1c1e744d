using EboPaint.Authoring.Prepare;
using EboPaint.Authoring.Raster;
using EboPaint.Data;
using SkiaSharp;
using Svg.Skia;

namespace EboPaint.Authoring.Quality;

/// <summary>
/// Measures <see cref="Faithfulness"/>: the source drawn by Skia from its SVG model and the finished package
/// drawn from its colour document (every piece in its final colour), both over white, framed the way the
/// build frames the picture. Each is drawn at twice the size and averaged down 2 × 2, so both have the
/// same soft edges whether the renderer anti-aliases or not.
/// </summary>
public static class FaithfulnessMeter
{
    public const int Width = 512;

    /// <summary>Compares the source file with the package's documents.</summary>
    /// <exception cref="PrepareException">The source cannot be read or drawn.</exception>
    public static Faithfulness Measure(string svgPath, ColorNumberDataList colors, MDL meshes)
    {
        int height = HeightOf(colors.width, colors.height);
        var source = RenderSource(svgPath, height);
        var package = RenderPackage(colors, meshes, height);
        return Compare(source, package);
    }

    /// <summary>Compares the source file with the built package of <paramref name="itemID"/> in <paramref name="folder"/>.</summary>
    /// <exception cref="PrepareException">The source cannot be read or drawn.</exception>
    /// <exception cref="DataFileException">The package's documents cannot be read.</exception>
    public static Faithfulness MeasurePackage(string svgPath, string folder, int itemID, string password)
    {
        var entry = ZipUtil.ReadZipEntry(Path.Combine(folder, GameData.GetRawUrl(itemID)), password, Constant.Raw);
        var colors = Json.ParseAsciiOrNull<ColorNumberDataList>(entry)
                     ?? throw new PrepareException("the package's colour document does not parse");
        var meshes = MeshUtil.LoadFromFile(Path.Combine(folder, GameData.GetMeshUrl(itemID)));
        return Measure(svgPath, colors, meshes);
    }

    /// <summary>Compares two pictures of the same size, given as RGBA bytes.</summary>
    public static Faithfulness Compare(byte[] first, byte[] second)
    {
        if (first.Length != second.Length || first.Length % 4 != 0)
            throw new ArgumentException("the pictures differ in size");
        int count = first.Length / 4;
        var differences = new float[count];
        // A picture of flat pieces holds few colour pairs, each met many times: each is worked out once.
        var labs = new Dictionary<int, Ciede2000.Lab>();
        var known = new Dictionary<long, double>();
        double sum = 0;
        for (int p = 0; p < count; p++)
        {
            int i = 4 * p;
            int a = RgbOf(first, i), b = RgbOf(second, i);
            if (a == b) continue;
            long pair = (long)a << 24 | (uint)b;
            if (!known.TryGetValue(pair, out double d))
                known[pair] = d = Ciede2000.Difference(LabOf(a), LabOf(b));
            differences[p] = (float)d;
            sum += d;
        }
        Array.Sort(differences);
        double p95 = count == 0 ? 0 : differences[Math.Min(count - 1, (int)Math.Ceiling(0.95 * count) - 1)];
        return new Faithfulness(count == 0 ? 0 : sum / count, p95);

        static int RgbOf(byte[] pixels, int i) => pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2];

        Ciede2000.Lab LabOf(int rgb)
        {
            if (!labs.TryGetValue(rgb, out var lab))
                labs[rgb] = lab = Ciede2000.ToLab((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            return lab;
        }
    }

    public static int HeightOf(int documentWidth, int documentHeight) =>
        Math.Max(1, (int)Math.Round((double)Width * documentHeight / documentWidth));

    /// <summary>The source picture, its frame (as the build reads it) fitted to the measuring width.</summary>
    public static byte[] RenderSource(string svgPath, int height)
    {
        var document = SvgSourceReader.Read(svgPath, new PrepareReport());
        using var svg = new SKSvg();
        using (var reader = document.CreateReader())
            svg.Load(reader);
        var picture = svg.Picture ?? throw new PrepareException("the SVG picture could not be drawn");
        var frame = svg.Model?.CullRect is { } cull ? new SKRect(cull.Left, cull.Top, cull.Right, cull.Bottom) : picture.CullRect;
        if (!(frame.Width > 0) || !(frame.Height > 0)) throw new PrepareException("the document has no size");
        using var bitmap = new SKBitmap(new SKImageInfo(2 * Width, 2 * height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            float scale = 2f * Width / frame.Width;
            canvas.Scale(scale, scale);
            canvas.Translate(-frame.Left, -frame.Top);
            canvas.DrawPicture(picture);
        }
        return HalfSize(bitmap.GetPixelSpan(), 2 * Width, 2 * height);
    }

    /// <summary>
    /// The finished picture: every piece's mesh in the piece's colour (its number's colour when that does not
    /// parse), drawn in piece index order as the game stacks them, later pieces over earlier ones.
    /// </summary>
    public static byte[] RenderPackage(ColorNumberDataList colors, MDL meshes, int height)
    {
        using var raster = new MeshRasterizer(2 * Width, 2 * height, 2f * Width / colors.width);
        raster.Clear(SKColors.White);
        var pieces = new List<(int Index, MD Mesh, SKColor Color)>();
        int k = 0;
        foreach (var number in colors.dataList)
        {
            var fallback = SKColor.TryParse(number.color, out var c) ? c : SKColors.Black;
            foreach (var piece in number.pieces)
            {
                if (k >= meshes.l.Length) break;
                var color = SKColor.TryParse(piece.color, out var own) ? own : fallback;
                pieces.Add((piece.pieceIndex, meshes.l[k++], color.WithAlpha(255)));
            }
        }
        foreach (var piece in pieces.OrderBy(p => p.Index))
            raster.Draw(piece.Mesh, piece.Color);
        return HalfSize(raster.Pixels, 2 * Width, 2 * height);
    }

    // Averages each 2 × 2 block of an opaque RGBA picture into one pixel.
    private static byte[] HalfSize(ReadOnlySpan<byte> pixels, int width, int height)
    {
        int w = width / 2, h = height / 2;
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int o = 4 * (y * w + x);
                for (int channel = 0; channel < 3; channel++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < 2; dy++)
                        for (int dx = 0; dx < 2; dx++)
                            sum += pixels[4 * ((2 * y + dy) * width + 2 * x + dx) + channel];
                    result[o + channel] = (byte)((sum + 2) / 4);
                }
                result[o + 3] = 255;
            }
        }
        return result;
    }
}
