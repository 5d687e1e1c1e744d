/*
 * Ties each input format to its seeds, its mutation and a Run function that feeds the mutated
 * bytes to the application's readers and sorts the ending into Accepted or CleanFailure. Run
 * catches just the exceptions that count as a typed failure; others escape to Worker.RunCase,
 * which records a crash, or over memory for OutOfMemoryException. Kinds whose readers need a path
 * write the input under a fixed name in the scratch folder, so cases sharing a folder must run one
 * at a time. All must stay declared below the kinds: static initializers run in textual order, and
 * it would otherwise hold nulls.
 */
using System.Text;
using System.Xml;
using EboPaint.Authoring.Build;
using EboPaint.Authoring.Svg;
using EboPaint.Data;
using EboPaint.Engine.Rendering;

namespace EboPaint.Fuzz;

/// <summary>
/// The input kinds and the readers each is fed to: the ones that take files from outside (a server, an
/// artist) and promise a typed failure or a documented fallback for anything they cannot read.
/// </summary>
public static class InputKinds
{
    public static readonly InputKind Archive = new()
    {
        Name = "archive",
        MakeSeeds = Seeds.Archives,
        Mutate = FormatMutations.Zip,
        Run = (input, scratch) =>
        {
            string path = Path.Combine(scratch, "articles_1");
            File.WriteAllBytes(path, input);
            try
            {
                ZipUtil.ReadZipEntry(path, Constant.Password, Constant.Raw);
                // GetResult rethrows the original exception, where Wait or Result would wrap it in
                // an AggregateException that the catch below would miss and the worker would count
                // as a crash.
                ZipUtil.AsyncReadZipEntry(path, Constant.Password, Constant.Raw).GetAwaiter().GetResult();
            }
            catch (SealedArchiveException e)
            {
                return (CaseOutcome.CleanFailure, e.Failure.ToString());
            }
            // Reached only when both raw reads succeeded, so Accepted means that the entry could
            // be read and that it also held a document of this type.
            var list = ZipUtil.TryReadDocument<GameDataList>(path, Constant.Password, out var failure);
            return list is null ? (CaseOutcome.CleanFailure, failure.ToString()!) : (CaseOutcome.Accepted, "read");
        },
    };

    public static readonly InputKind Gzip = new()
    {
        Name = "gzip",
        MakeSeeds = Seeds.Gzip,
        Mutate = FormatMutations.Gzip,
        Run = (input, scratch) =>
        {
            string path = Path.Combine(scratch, "raw_2_1");
            File.WriteAllBytes(path, input);
            try
            {
                // One try covers both readers: a typed failure from the first ends the case before
                // the second runs, and Accepted needs both to finish.
                Util.ReadCompressFile(path);
                MeshUtil.LoadFromFile(path);
                return (CaseOutcome.Accepted, "read");
            }
            catch (CompressedFileException e)
            {
                return (CaseOutcome.CleanFailure, e.Failure.ToString());
            }
        },
    };

    public static readonly InputKind JsonAnswer = new()
    {
        Name = "json",
        MakeSeeds = _ => Seeds.JsonAnswers(),
        Mutate = TextMutations.Json,
        OwnMutationWeight = 3,
        Run = (input, scratch) =>
        {
            // Answers and documents are read by the null-or-document form, which never throws.
            bool any = Json.ParseAsciiOrNull<GameDataList>(input) is not null;
            // The |= operator does not short-circuit, so each parser still sees the input after an
            // earlier one has accepted it; || would skip the rest.
            any |= Json.ParseAsciiOrNull<CategoryList>(input) is not null;
            any |= Json.ParseAsciiOrNull<GameConfig>(input) is not null;
            any |= Json.ParseAsciiOrNull<ColorNumberDataList>(input) is not null;
            any |= Json.ParseAsciiOrNull<MDL>(input) is not null;
            any |= Json.ParseAsciiOrNull<IntDataList>(input) is not null;
            string settings = Path.Combine(scratch, "settings.json");
            File.WriteAllBytes(settings, input);
            // The result is dropped because this call can change the outcome only by throwing; the
            // outcome rests on the parsers above.
            DeploymentSettingsFile.Load(settings, out _);
            return any ? (CaseOutcome.Accepted, "parsed") : (CaseOutcome.CleanFailure, "not a document");
        },
    };

    public static readonly InputKind Png = new()
    {
        Name = "png",
        MakeSeeds = _ => Seeds.Png(),
        Mutate = FormatMutations.Png,
        Run = (input, _) => Decode(input),
    };

    public static readonly InputKind Jpeg = new()
    {
        Name = "jpeg",
        MakeSeeds = _ => Seeds.Jpeg(),
        Mutate = FormatMutations.Jpeg,
        Run = (input, _) => Decode(input),
    };

    /// <summary>The SVG editor's parse and its path data scans.</summary>
    public static readonly InputKind Svg = new()
    {
        Name = "svg",
        MakeSeeds = _ => Seeds.SvgDocuments(),
        Mutate = TextMutations.Svg,
        OwnMutationWeight = 3,
        Run = (input, _) =>
        {
            ProcessSVGResult result;
            try
            {
                result = new SVGDocumentParser().ParseSVG(Encoding.UTF8.GetString(input));
            }
            catch (XmlException e)
            {
                return (CaseOutcome.CleanFailure, e.GetType().Name);
            }
            if (!result.Success) return (CaseOutcome.CleanFailure, result.ErrorCode);
            // Scans the first 2,000 pieces at most, which bounds the time of a case grown from the
            // 40,000-rectangle seed; the detail line still reports the full count.
            foreach (var piece in result.dataList.svgDatas.Take(2_000))
            {
                try
                {
                    SVGUtil.GetPathRect(piece.path);
                }
                catch (PathDataException)
                {
                    return (CaseOutcome.CleanFailure, "unreadable path data");
                }
                // Stands outside the try, so an exception here counts as a crash, even a
                // PathDataException. GetPathRect has to accept the path first.
                SVGUtil.NormalizePoints(piece.path, 20);
            }
            return (CaseOutcome.Accepted, $"{result.dataList.svgDatas.Count} pieces");
        },
    };

    /// <summary>The authoring pipeline's build of an artist file into a package.</summary>
    public static readonly InputKind SvgBuild = new()
    {
        Name = "svg-build",
        MakeSeeds = _ => Seeds.SvgDrawings(),
        LimitsAllocation = false,
        Mutate = TextMutations.Svg,
        OwnMutationWeight = 3,
        Run = (input, scratch) =>
        {
            string source = Path.Combine(scratch, "art.svg");
            File.WriteAllBytes(source, input);
            string output = Path.Combine(scratch, "package");
            var result = ArtworkBuilder.Build(new BuildRequest(source, 1, output) { Options = new BuildOptions { MaxParallelism = 1 } });
            // The next case builds into the same folder name, so a package left here would become
            // part of its starting conditions.
            if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
            return result.Ok ? (CaseOutcome.Accepted, "built") : (CaseOutcome.CleanFailure, Reason(result.Message));
        },
    };

    /// <summary>Every kind, in report order.</summary>
    public static IReadOnlyList<InputKind> All { get; } = [Archive, Gzip, JsonAnswer, Png, Jpeg, Svg, SvgBuild];

    /// <summary>
    /// Adds the harness's own check kind, which is kept out of All, so it can be run by name
    /// without being listed. The match is case-sensitive, and null means an unknown name, which
    /// callers must handle.
    /// </summary>
    public static InputKind? Find(string name) => All.Concat([HarnessCheck.Kind]).FirstOrDefault(k => k.Name == name);

    /// <summary>
    /// Tries the input under both sets of limits, whatever the first one gives, and accepts it if
    /// either decodes. On failure the picture's error is reported, and the region map's only when
    /// the first is empty.
    /// </summary>
    private static (CaseOutcome, string) Decode(byte[] input)
    {
        var picture = ImageCodec.TryDecode(input, ImageLimits.Picture, out string error);
        var map = ImageCodec.TryDecode(input, ImageLimits.RegionMap, out string mapError);
        if (picture is not null || map is not null) return (CaseOutcome.Accepted, "decoded");
        return (CaseOutcome.CleanFailure, error.Length > 0 ? First(error) : First(mapError));
    }

    // The reason without the file name, cut to its kind ("too complex", "not well-formed XML"...).
    private static string Reason(string message)
    {
        // Drops everything up to the first ": ", then lets First shorten the rest: "art.svg: too
        // complex (9 paths)" becomes "too complex".
        int colon = message.IndexOf(": ", StringComparison.Ordinal);
        return First(colon >= 0 ? message[(colon + 2)..] : message);
    }

    private static string First(string text)
    {
        // The test is cut > 0, not >= 0, so a text that starts with a separator is kept whole
        // instead of becoming empty; a text without one is kept too.
        int cut = text.IndexOfAny([':', '(', ';']);
        return (cut > 0 ? text[..cut] : text).Trim();
    }
}
