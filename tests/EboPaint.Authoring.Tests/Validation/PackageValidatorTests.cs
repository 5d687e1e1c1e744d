/*
 * Proves that PackageValidator notices damage by spoiling copies of one sound package. Each theory
 * case takes a fresh Package.CopyOf, lets a Fault change its files or its in-memory record, and
 * looks for a problem that starts with the expected words. The untouched copy must pass first of
 * all, or the reported problems could not be put down to the faults. The shared sample is only
 * read, since the changes land in the temporary folder that Package deletes on disposal.
 */
using EboPaint.Authoring.Raster;
using EboPaint.Authoring.Tests.Library;
using EboPaint.Authoring.Validation;
using EboPaint.Data;
using EboPaint.Testing;
using SkiaSharp;

namespace EboPaint.Authoring.Tests.Validation;

/// <summary>A sound package with one fault put in at a time: the validator names each fault.</summary>
[Collection(LibrarySampleCollection.Name)]
public sealed class PackageValidatorTests(LibrarySample sample)
{
    private const string Source = "sources/flag-icons/br.svg";

    /// <summary>A fault, as a change to a copy of the package, and the kind of problem it must raise.</summary>
    public sealed record Fault(string Name, Action<Package> Apply, string Expected)
    {
        /// <summary>
        /// The test runner shows theory arguments by ToString, so the name alone appears there
        /// instead of the record's full member list.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Expected is the start of the problem text, not the whole of it. Several faults sit right on
    /// a limit: an index equal to the vertex count is the first one out of range, and the size
    /// class is 30 unless the box already gives 30, in which case it is 31, so it is wrong for any
    /// box.
    /// </summary>
    public static TheoryData<Fault> Faults => new(
        new Fault("two meshes swapped", p => p.Meshes(m => (m.l[0], m.l[1]) = (m.l[1], m.l[0])), "mesh order"),
        new Fault("a mesh missing", p => p.Meshes(m => m.l = m.l[..^1]), "mesh document"),
        new Fault("a mesh cut to one triangle", p => p.Meshes(m =>
        {
            // Takes the mesh with the most indices, three to a triangle, so that keeping a single
            // triangle leaves as much of the piece uncovered as possible.
            var big = m.l.MaxBy(d => d.z.Length)!;
            big.z = big.z[..3];
        }), "mesh short of its piece"),
        new Fault("a triangle pointing past the vertices", p => p.Meshes(m => m.l[0].z[0] = m.l[0].x.Length), "mesh triangles"),
        new Fault("a vertex far outside the document", p => p.Meshes(m => m.l[0].x[0] = MeshScale.DocumentToFixedX(5000)), "mesh outside the document"),
        new Fault("two pieces with one map code", p => p.Colors(c => Pieces(c)[1].map = Pieces(c)[0].map), "map code"),
        new Fault("a label moved onto another piece", p => p.Colors(c =>
        {
            // Only the position is borrowed from b; a keeps its own width and height, so the box
            // size stays right and the label's place is what is wrong.
            var (a, b) = TwoPiecesWithLabelsApart(c);
            a.rect = new RectangleI(b.rect.X, b.rect.Y, a.rect.Width, a.rect.Height);
        }), "label off its piece"),
        new Fault("an outline left in", p => p.Colors(c => Pieces(c)[0].path = "M0 0L10 0L10 10Z"), "outline left in the package"),
        new Fault("a piece under the wrong number", p => p.Colors(c => c.dataList[0].pieces[0].colorNumber = c.dataList[^1].number), "piece number"),
        new Fault("a size class that does not fit the box", p => p.Colors(c => Pieces(c)[0].fontSize = Pieces(c)[0].rect.Height / 100 == 30 ? 31 : 30), "size class"),
        new Fault("a colour that is no HTML colour", p => p.Colors(c => Pieces(c)[0].gray = "grey"), "piece colour"),
        new Fault("a stray code in the region map", p => p.Region(b => b.SetPixel(0, 0, RegionCodes.ColorOf(60000))), "stray code in the region map"),
        new Fault("a piece painted out of the region map", p => p.Region(b => Repaint(b, p.FirstPieceCode, RegionCodes.ColorOf(RegionCode.Background))), "piece missing from the region map"),
        new Fault("a transparent region map pixel", p => p.Region(b => b.SetPixel(0, 0, SKColors.Transparent)), "region map"),
        new Fault("a region map at full resolution", p => p.ReplaceRegion(2048, 1434), "region map"),
        new Fault("a region map declaring 32768 x 32769 pixels", p => System.IO.File.WriteAllBytes(p.File(GameData.GetRegionUrl(p.Id)),
            ImageFiles.PngDeclaring(32768, 32769)), "region map"),
        new Fault("a thumbnail declaring 32768 x 32769 pixels", p => System.IO.File.WriteAllBytes(p.File(GameData.GetThumbUrl(p.Id)),
            ImageFiles.PngDeclaring(32768, 32769)), "thumbnail"),
        new Fault("a record with another piece count", p => p.Record.totalPieces++, "catalog record"),
        new Fault("a record with another size", p => p.Record.height += 2, "catalog record"),
        new Fault("a colour document under another password", p => p.Colors(_ => { }, password: new string('x', 32)), "colour document unreadable"),
        new Fault("a colour document that is not JSON", p => ZipUtil.WriteZipFile(p.File(GameData.GetRawUrl(p.Id)), Constant.Password, Constant.Raw, "not json"), "colour document"),
        new Fault("a number whose piece list is null", p => ZipUtil.WriteZipFile(p.File(GameData.GetRawUrl(p.Id)), Constant.Password, Constant.Raw,
            "{\"width\":2048,\"height\":1536,\"dataList\":[{\"number\":1,\"color\":\"#000000\",\"pieces\":null}]}"), "palette number"),
        new Fault("a mesh document that is not compressed", p => File.WriteAllText(p.File(GameData.GetMeshUrl(p.Id)), "{}"), "mesh document unreadable"),
        new Fault("a thumbnail missing", p => File.Delete(p.File(GameData.GetThumbUrl(p.Id))), "missing file"),
        new Fault("a thumbnail that is no PNG", p => File.WriteAllText(p.File(GameData.GetThumbUrl(p.Id)), "GIF89a"), "thumbnail"));

    /// <summary>
    /// The control for the theory below: a problem reported there cannot have been in the package
    /// beforehand.
    /// </summary>
    [Fact]
    public void TheUntouchedPackagePasses()
    {
        using var package = Package.CopyOf(sample, sample.IdOf(Source));
        Assert.Empty(package.Validate());
    }

    /// <summary>
    /// One fault may upset several rules, so other problems are allowed beside the expected one; on
    /// a miss the message lists everything the validator said.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryFaultIsNamed(Fault fault)
    {
        using var package = Package.CopyOf(sample, sample.IdOf(Source));
        fault.Apply(package);
        var problems = package.Validate();
        Assert.True(problems.Any(p => p.StartsWith(fault.Expected, StringComparison.Ordinal)),
            $"expected \"{fault.Expected}\", got: {string.Join(" | ", problems)}");
    }

    /// <summary>
    /// Runs the same package through the command line twice, first sound and then with its last
    /// mesh removed, to show that the validator's verdict reaches the exit code and the output.
    /// </summary>
    [Fact]
    public void TheCommandNamesTheProblemsOfASpoiledPackageAndPassesASoundOne()
    {
        using var package = Package.CopyOf(sample, sample.IdOf(Source));
        var id = package.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var output = new StringWriter();
        Assert.Equal(Author.CommandLine.ExitOk, Author.CommandLine.Run(["validate", package.Folder, "--id", id], output, new StringWriter()));
        Assert.Contains($"{id}: sound", output.ToString());

        package.Meshes(m => m.l = m.l[..^1]);
        var error = new StringWriter();
        Assert.Equal(Author.CommandLine.ExitFailed, Author.CommandLine.Run(["validate", package.Folder, "--id", id], new StringWriter(), error));
        Assert.Contains("mesh document", error.ToString());
    }

    [Fact]
    public void AFolderWithoutAPackageReportsEveryMissingFile()
    {
        var empty = Directory.CreateTempSubdirectory("ebo-empty-").FullName;
        try
        {
            // No catalog record is passed, so the four problems come from the package's own files.
            // All four are reported in one go instead of stopping at the first.
            var check = PackageValidator.Validate(empty, 7, Constant.Password);
            Assert.Equal(4, check.Problems.Count(p => p.StartsWith("missing file", StringComparison.Ordinal)));
            Assert.False(check.Ok);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    /// <summary>
    /// The list is new but holds the document's own piece objects, so a change to an element also
    /// changes the document that Colors writes back.
    /// </summary>
    private static List<TexturePiece> Pieces(ColorNumberDataList colors) => colors.dataList.SelectMany(n => n.pieces).ToList();

    /// <summary>Two pieces whose label points lie on different map pixels.</summary>
    private static (TexturePiece, TexturePiece) TwoPiecesWithLabelsApart(ColorNumberDataList colors)
    {
        var pieces = Pieces(colors);
        // Halving with integer division maps document units to region map pixels: (100, 101) and
        // (101, 100) both fall on (50, 50), so a label moved between them would not leave its
        // piece. First throws if no such piece exists.
        var b = pieces.First(p => (p.rect.X / 2, p.rect.Y / 2) != (pieces[0].rect.X / 2, pieces[0].rect.Y / 2));
        return (pieces[0], b);
    }

    /// <summary>
    /// A pixel's code is green * 256 + blue, so code 300 is green 1 and blue 44; red and alpha play
    /// no part in the match.
    /// </summary>
    private static void Repaint(SKBitmap bitmap, int code, SKColor with)
    {
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                if (c.Green * 256 + c.Blue == code) bitmap.SetPixel(x, y, with);
            }
    }

    /// <summary>A copy of a built package in a temporary folder, with its catalog record, and ways to spoil it.</summary>
    public sealed class Package : IDisposable
    {
        /// <summary>
        /// Private, so that a Package is made through CopyOf and its folder is always a temporary
        /// copy that Dispose may delete.
        /// </summary>
        private Package(string folder, int id, GameData record)
        {
            Folder = folder;
            Id = id;
            Record = record;
        }

        public string Folder { get; }
        public int Id { get; }
        public GameData Record { get; }

        /// <summary>
        /// Read from disk on each call, using the unspoiled password, so it has to be called before
        /// a fault makes the colour document unreadable.
        /// </summary>
        public int FirstPieceCode => ZipUtil.ReadDocument<ColorNumberDataList>(File(GameData.GetRawUrl(Id)), Constant.Password).dataList[0].pieces[0].map;

        public static Package CopyOf(LibrarySample sample, int id)
        {
            var folder = Directory.CreateTempSubdirectory("ebo-package-").FullName;
            // System.IO.File is written out in this class because its own File method hides the
            // short name.
            foreach (var file in Directory.GetFiles(sample.PackageOf(id)))
                System.IO.File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            // The record is parsed once. Faults that change Record alter this object only, not the
            // file in the folder, and take effect because Validate passes the object on.
            var record = Json.Parse<GameData>(System.IO.File.ReadAllText(Path.Combine(folder, PackageFiles.GameDataFile)));
            return new Package(folder, id, record);
        }

        public string File(string name) => Path.Combine(Folder, name);

        public IReadOnlyList<string> Validate() => PackageValidator.Validate(Folder, Id, Constant.Password, Record, requireInfoZip: true).Problems;

        /// <summary>
        /// Reads with the normal password and writes with the given one, or the normal one when it
        /// is null. An empty change with another password therefore yields a sound document that
        /// the validator cannot open.
        /// </summary>
        public void Colors(Action<ColorNumberDataList> change, string? password = null)
        {
            var path = File(GameData.GetRawUrl(Id));
            var colors = ZipUtil.ReadDocument<ColorNumberDataList>(path, Constant.Password);
            change(colors);
            ZipUtil.WriteZipFile(path, password ?? Constant.Password, Constant.Raw, Json.ToJson(colors));
        }

        public void Meshes(Action<MDL> change)
        {
            var path = File(GameData.GetMeshUrl(Id));
            var meshes = MeshUtil.LoadFromFile(path);
            change(meshes);
            MeshUtil.SaveToFile(meshes, path);
        }

        public void Region(Action<SKBitmap> change)
        {
            var path = File(GameData.GetRegionUrl(Id));
            using var codec = SKCodec.Create(path);
            // Decodes to unpremultiplied RGBA so that the colour channels, which carry the piece
            // codes, are not scaled by alpha.
            using var bitmap = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            // Stops the test if decoding fails; otherwise the fault would be applied to a blank or
            // partial picture and prove nothing.
            Assert.Equal(SKCodecResult.Success, codec.GetPixels(bitmap.Info, bitmap.GetPixels()));
            change(bitmap);
            // PNG is lossless, so every pixel that the change left alone keeps its exact code.
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            System.IO.File.WriteAllBytes(path, data.ToArray());
        }

        /// <summary>
        /// Paints the whole picture with the single code 1. The other pieces are lost as well, but
        /// the theory looks for a problem starting with "region map", which "piece missing from the
        /// region map" does not satisfy.
        /// </summary>
        public void ReplaceRegion(int width, int height)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            bitmap.Erase(RegionCodes.ColorOf(1));
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            System.IO.File.WriteAllBytes(File(GameData.GetRegionUrl(Id)), data.ToArray());
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
