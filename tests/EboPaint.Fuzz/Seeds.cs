/*
 * Supplies the starting inputs that InputKinds hands to the generator through MakeSeeds, one list
 * per kind, mixing ordinary files with hostile ones. Ordinary seeds are sample objects, pictures
 * or drawings passed through the application's writers or a text encoding, while sealed archives
 * are read from stored files. A case is named only by kind, seed and index, so the bytes must come
 * out the same in every worker: generated drawings use fixed Random seeds and number formatting is
 * culture-invariant. Avoid clocks, unseeded randomness or culture-dependent text when adding a
 * seed.
 */
using System.Globalization;
using System.Text;
using EboPaint.Data;
using EboPaint.Engine.Rendering;
using EboPaint.Testing;

namespace EboPaint.Fuzz;

/// <summary>
/// The real files each kind's mutations start from, written by the app's own writers, and the hostile
/// files of the probe that found the defects (used once each as they are, and as seeds of their neighbours).
/// </summary>
public static class Seeds
{
    /// <summary>A seed file and whether it is one of the hostile originals (picked a third as often: bombs are slow to read).</summary>
    public sealed record Seed(string Name, byte[] Bytes, bool Hostile = false)
    {
        /// <summary>
        /// Relative, not a percentage. The Gzip list weighs 3 + 3 + 1 = 7, so a pick in proportion
        /// to weight takes its bomb about once in seven.
        /// </summary>
        public int Weight => Hostile ? 1 : 3;
    }

    /// <summary>
    /// Sealed archives are kept as files (written by <see cref="ZipUtil.WriteZipFile"/>): their encryption
    /// header is random, so archives written afresh would make other inputs in every run and every worker.
    /// </summary>
    public static IReadOnlyList<Seed> Archives(string scratch) =>
    [
        new("progress document", SeedFile("progress.zip")),
        new("artwork list", SeedFile("artworks.zip")),
        new("category list", SeedFile("categories.zip")),
        new("colour document", SeedFile("colours.zip")),
        new("archive inflating to 1.1 GB", HostileArchives.ZipBomb(), Hostile: true),
        new("archive inflating to 1.1 GB, declaring 1,000 bytes", HostileArchives.ZipBomb(declaredSize: 1000), Hostile: true),
        new("Zip64 end record listing 2^28 entries", HostileArchives.ZipWithZip64Count(1UL << 28), Hostile: true),
        new("end record listing 65,535 entries", HostileArchives.ZipClaimingEntries(ushort.MaxValue), Hostile: true),
    ];

    /// <summary>
    /// Both ordinary seeds pass through the same scratch file, which works because Compressed reads
    /// the bytes back before the next call overwrites it.
    /// </summary>
    public static IReadOnlyList<Seed> Gzip(string scratch) =>
    [
        new("mesh document", Compressed(scratch, Json.ToJson(SampleMeshes()))),
        new("progress upload", Compressed(scratch, Json.ToJson(new IntDataList { dataList = [5, 3, 8, 1] }))),
        new("gzip inflating to 1.1 GB", HostileArchives.GzipBomb(), Hostile: true),
    ];

    /// <summary>
    /// The nested arrays are balanced, so depth is the only unusual thing about them. In the last
    /// seed, itemID exceeds 64 bits, width exceeds the range of a double, height is one below the
    /// smallest int and totalPieces has a fraction.
    /// </summary>
    public static IReadOnlyList<Seed> JsonAnswers() =>
    [
        new("artwork list", Ascii(Json.ToJson(SampleArtworks()))),
        new("category list", Ascii(Json.ToJson(SampleCategories()))),
        new("server configuration", Ascii(Json.ToJson(new GameConfig()))),
        new("colour document", Ascii(Json.ToJson(SampleColours()))),
        new("mesh document", Ascii(Json.ToJson(SampleMeshes()))),
        new("arrays nested 100,000 deep", Ascii(new string('[', 100_000) + new string(']', 100_000)), Hostile: true),
        new("numbers past every limit", Ascii("{\"dataList\":[{\"itemID\":99999999999999999999,\"width\":1e400,\"height\":-2147483649,\"totalPieces\":1.5}]}"), Hostile: true),
    ];

    /// <summary>
    /// The declared sizes fall on different sides of the integer limits at four bytes a pixel:
    /// 20000 x 20000 needs 1.6 billion bytes and fits an int, 30000 x 30000 needs 3.6 billion and
    /// fits only a uint, and 32768 x 32769 needs 2^32 + 131,072, which would wrap to 131,072 in 32
    /// bits.
    /// </summary>
    public static IReadOnlyList<Seed> Png() =>
    [
        new("thumbnail", ImageCodec.EncodePng(Picture(45, 30))),
        new("region map", ImageCodec.EncodePng(RegionMap(64, 48))),
        new("picture with transparency", ImageFiles.SolidPng(9, 7, (10, 200, 30, 128), ("tRNS", [1, 2, 3]))),
        new("88-byte PNG of 32768 x 32769", ImageFiles.PngDeclaring(32768, 32769), Hostile: true),
        new("PNG of 30000 x 30000", ImageFiles.PngDeclaring(30000, 30000), Hostile: true),
        new("PNG of 20000 x 20000", ImageFiles.PngDeclaring(20000, 20000), Hostile: true),
        new("PNG with an 8 MB text chunk", ImageFiles.SolidPng(4, 4, (1, 2, 3, 255), ImageFiles.TextChunk(8_000_000)), Hostile: true),
    ];

    public static IReadOnlyList<Seed> Jpeg()
    {
        // Encoded once because it serves twice: as an ordinary seed and as the base of the JPEG
        // that declares 65500 x 65500, about 4.29 billion pixels.
        var thumb = ImageCodec.EncodeJpeg(Picture(45, 30));
        return
        [
            new("progress picture", thumb),
            new("small picture", ImageCodec.EncodeJpeg(Picture(8, 8), quality: 40)),
            new("JPEG of 65500 x 65500", ImageFiles.JpegDeclaring(thumb, 65500, 65500), Hostile: true),
        ];
    }

    /// <summary>Drawings with the features the pipeline resolves, small enough to build in a fraction of a second.</summary>
    public static IReadOnlyList<Seed> SvgDrawings() =>
    [
        new("shapes", Utf8(Svg("""<rect width="100" height="50" fill="#f00"/><circle cx="50" cy="60" r="30" fill="#00f"/><polygon points="0,100 50,70 100,100" fill="#0a0"/>"""))),
        new("groups, transforms and use", Utf8(Svg("""<defs><path id="p" d="M0 0h20v20h-20z"/></defs><g transform="translate(10 10) rotate(10)"><use href="#p" fill="#c60"/><use href="#p" x="40" fill="#06c"/></g>"""))),
        new("translucency and a gradient", Utf8(Svg("""<linearGradient id="g"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#000"/></linearGradient><rect width="100" height="100" fill="url(#g)"/><rect x="20" y="20" width="60" height="60" fill="#f00" fill-opacity="0.5"/><g opacity="0.5"><circle cx="30" cy="30" r="20" fill="#0f0"/><circle cx="50" cy="30" r="20" fill="#00f"/></g>"""))),
        new("mask, clip and strokes", Utf8(Svg("""<mask id="m"><circle cx="50" cy="50" r="45" fill="#fff"/></mask><clipPath id="c"><rect width="80" height="80"/></clipPath><g mask="url(#m)" clip-path="url(#c)"><rect width="100" height="100" fill="#963"/></g><path d="M10 90C30 10 70 10 90 90" fill="none" stroke="#000" stroke-width="4" stroke-dasharray="6 3"/>"""))),
        new("stroke dashed every 0.0001 units (195 bytes)", Utf8("""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><path d="M0 0L100 100" stroke="#000" stroke-width="5" stroke-dasharray="0.0001"/></svg>"""), Hostile: true),
        new("2,000-segment outline crossing itself", Utf8(Scribble(2000)), Hostile: true),
        new("groups nested 300,000 deep", Utf8(Nested(300_000)), Hostile: true),
        new("translucent full-page layer over 300 shapes", Utf8(TranslucentLayer(300))),
    ];

    /// <summary>Documents for the SVG editor's parse: the drawings, and a document of 40,000 rectangles.</summary>
    public static IReadOnlyList<Seed> SvgDocuments() =>
    [
        .. SvgDrawings(),
        new("40,000 rectangles", Utf8(Svg(string.Concat(Enumerable.Range(0, 40_000).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"<rect x=\"{i % 200 * 10}\" y=\"{i / 200 * 10}\" width=\"9\" height=\"9\" fill=\"#{i * 37 % 0xFFFFFF:x6}\"/>"))), 2048)), Hostile: true),
    ];

    /// <summary>
    /// The body goes in unescaped, so it must already be markup. Bodies with coordinates up to 2048
    /// pass that as the size, since the default canvas is 100 units wide.
    /// </summary>
    private static string Svg(string body, int size = 100) => $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size}\" height=\"{size}\">{body}</svg>";

    private static string Scribble(int points)
    {
        // The fixed seed gives each worker the same outline; another value would change every case
        // grown from this drawing.
        var random = new Random(1);
        var d = new StringBuilder("M0 0");
        for (int i = 0; i < points; i++)
            d.Append(CultureInfo.InvariantCulture, $"L{random.NextDouble() * 2048:0.#} {random.NextDouble() * 2048:0.#}");
        return Svg($"<path fill=\"#c00\" d=\"{d}z\"/>", 2048);
    }

    /// <summary>
    /// Each level adds seven characters, so 300,000 levels make about 2.1 MB of well-formed markup
    /// around a single rectangle.
    /// </summary>
    private static string Nested(int levels) =>
        Svg(string.Concat(Enumerable.Repeat("<g>", levels)) + "<rect width=\"1\" height=\"1\"/>" + string.Concat(Enumerable.Repeat("</g>", levels)));

    private static string TranslucentLayer(int shapes)
    {
        var random = new Random(3);
        var body = new StringBuilder();
        for (int i = 0; i < shapes; i++)
            body.Append(CultureInfo.InvariantCulture,
                $"<circle cx=\"{random.NextDouble() * 2048:0.#}\" cy=\"{random.NextDouble() * 2048:0.#}\" r=\"{15 + random.NextDouble() * 100:0.#}\" fill=\"#{random.Next(0xFFFFFF):x6}\"/>");
        // Must be appended last: SVG paints in document order, and only as the top element does
        // the translucent layer blend with all the circles beneath it.
        body.Append("<rect width=\"2048\" height=\"2048\" fill=\"#3060ff\" fill-opacity=\"0.4\"/>");
        return Svg(body.ToString(), 2048);
    }

    /// <summary>
    /// The nested braces call Add on the list that GameDataList creates itself, so that list must
    /// not be null. The second artwork leaves title, dateCreated and the totals unset, so the seed
    /// holds both filled and default fields.
    /// </summary>
    private static GameDataList SampleArtworks() => new()
    {
        dataList =
        {
            new GameData { itemID = 1001, itemKind = GameData.ITEM_KIND_NORMAL, width = 2048, height = 1536, totalPieces = 120, totalColors = 12, dateCreated = "2026-01-02 10:00:00", title = "Fox" },
            new GameData { itemID = 1002, itemKind = GameData.ITEM_KIND_DAILY, width = 2048, height = 2048, dailyDay = 3, timeNew = 260105, isNew = true },
        },
    };

    private static CategoryList SampleCategories() => new()
    {
        dataList = { new Category { categoryID = 7, title = "Animals" }, new Category { categoryID = 8, title = "Flags" } },
    };

    /// <summary>
    /// The piece repeats its group's number and colour (1 and #FF0000), which keeps the unmutated
    /// document consistent with itself.
    /// </summary>
    private static ColorNumberDataList SampleColours() => new()
    {
        width = 2048,
        height = 1536,
        dataList =
        {
            new ColorNumber
            {
                number = 1,
                color = "#FF0000",
                pieces = { new TexturePiece { fontSize = 12, rect = new RectangleI(10, 20, 30, 40), colorNumber = 1, pieceIndex = 0, color = "#FF0000", gray = "#777777", text = "#888888", map = 1 } },
            },
        },
    };

    private static MDL SampleMeshes() => new()
    {
        l = [new MD { x = [0, 100000, 100000], y = [0, 0, -100000], z = [0, 1, 2], i = 0 }, new MD { x = [0, 5, 9, 3], y = [-1, -2, -3, -4], z = [0, 1, 2, 0, 2, 3], i = 1 }],
    };

    private static ImageData Picture(int width, int height)
    {
        var image = new ImageData(width, height);
        // Steps four bytes, one pixel, at a time. The casts keep the low eight bits, which relies
        // on unchecked arithmetic: at i = 1000 the bytes are 232, 142, 178 (from -78) and 235.
        for (int i = 0; i < image.Pixels.Length; i += 4)
            (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) = ((byte)i, (byte)(i / 7), (byte)(255 - i / 3), (byte)(i % 255));
        return image;
    }

    private static ImageData RegionMap(int width, int height)
    {
        var image = new ImageData(width, height);
        for (int i = 0; i < image.Pixels.Length; i += 4)
        {
            // Division and remainder run left to right, so this is the pixel index modulo 97, plus
            // 1: pixel 0 gets 1, pixel 96 gets 97 and pixel 97 gets 1 again. Code 0 never occurs.
            // The code is stored high byte first, and the high byte stays 0 at these values.
            int code = 1 + i / 4 % 97;
            (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) = (0, (byte)(code >> 8), (byte)code, 255);
        }
        return image;
    }

    /// <summary>
    /// Looks beside the assembly instead of in the working directory, so the SeedFiles folder must
    /// be copied to the build output; a missing file throws.
    /// </summary>
    private static byte[] SeedFile(string name) =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(typeof(Seeds).Assembly.Location)!, "SeedFiles", name));

    /// <summary>
    /// Goes through a file because the application's writer takes a path. The scratch folder must
    /// already exist.
    /// </summary>
    private static byte[] Compressed(string scratch, string text)
    {
        string path = Path.Combine(scratch, "seed-gzip");
        Util.WriteCompressFile(path, text);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Characters outside ASCII would turn into question marks, so sample texts must stay within
    /// it.
    /// </summary>
    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
