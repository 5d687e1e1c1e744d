/*
 * Measures clip art as artworks and imports the best of it into the library's manifest. "measure"
 * unpacks the archive into the cache, screens and builds the drawings, and writes a ranking whose
 * first line names the builder. "import" reads that ranking back, leaves out the excluded files
 * and writes the changed manifest. The two halves share the cache folder and the report file, so
 * measure has to run before import.
 */
using System.Collections.Concurrent;
using System.Globalization;
using EboPaint.Authoring.Build;
using EboPaint.Authoring.Clipart;
using EboPaint.Authoring.Library;

namespace EboPaint.Author;

/// <summary>
/// Brings detailed public-domain art into the library from the Open Clip Art Library (Debian's
/// openclipart-svg, unpacked into a cache without installing it). "measure" builds every candidate
/// and ranks it; "import" copies the best into content/sources/openclipart/ with title, category and
/// author in the manifest.
/// </summary>
public sealed class ClipartCommand : ICommand
{
    public string Name => "clipart";
    public string Usage => "clipart measure|import [--cache <dir>] [--jobs N] [--content <dir>] [--count N] [--min-large N]";
    public string Summary => "Measure the Open Clip Art Library's drawings as artworks and import the best into the library.";

    public const string ReportFile = "candidates.tsv";

    /// <summary>Drawings the library holds from the clip art after an import, and how many of them at least are over 500 pieces.</summary>
    public const int DefaultCount = 260, DefaultMinLarge = 48;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ParsedArguments.Parse(args, ["cache", "jobs", ContentRootOption.Name, "count", "min-large"], [], out var problem);
        if (parsed is null) return Fail(error, problem);
        if (parsed.Positional.Count != 1 || parsed.Positional[0] is not ("measure" or "import"))
            return Fail(error, "say measure or import");
        var cache = Path.GetFullPath(parsed.Get("cache") ?? DefaultCache());
        if (parsed.Positional[0] == "measure")
        {
            // Leaves one processor free by default: 8 processors give 7 jobs and a single one
            // still gives 1. A given --jobs below 1 is raised to 1, not refused.
            int jobs = Math.Max(1, Environment.ProcessorCount - 1);
            if (parsed.TryGetInt("jobs", out var j, out problem)) jobs = Math.Max(1, j);
            else if (problem.Length > 0) return Fail(error, problem);
            return Measure(cache, jobs, output, error);
        }
        var contentRoot = ContentRootOption.Resolve(parsed, out problem);
        if (contentRoot is null) return Fail(error, problem);
        // False with an empty problem means that --count was not given, so the default applies; a
        // filled problem means an unreadable number. --min-large below follows the same pattern.
        if (!parsed.TryGetInt("count", out var count, out problem))
        {
            if (problem.Length > 0) return Fail(error, problem);
            count = DefaultCount;
        }
        if (!parsed.TryGetInt("min-large", out var minLarge, out problem))
        {
            if (problem.Length > 0) return Fail(error, problem);
            minLarge = DefaultMinLarge;
        }
        return Import(cache, contentRoot, count, minLarge, output, error);
    }

    private static string DefaultCache()
    {
        // The property pattern takes a set but empty variable as unset, so the path falls back to
        // .cache in the user's profile and does not become relative.
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "ebopaint", "openclipart");
    }

    private static int Measure(string cache, int jobs, TextWriter output, TextWriter error)
    {
        string svgRoot;
        try
        {
            // Catches IOException alone: its message is printed and the run fails, while other
            // exceptions pass on to the caller.
            svgRoot = ClipartArchive.Extract(cache, output);
        }
        catch (IOException e)
        {
            error.WriteLine($"clipart: {e.Message}");
            return CommandLine.ExitFailed;
        }
        var files = ClipartCatalog.Files(svgRoot);
        var identity = Identity();
        // Results of an earlier run count when its first line matches the present identity;
        // otherwise the dictionary is empty and each drawing is measured again.
        var known = ReadReport(Path.Combine(cache, ReportFile), identity);
        output.WriteLine($"{files.Count} files in the folders looked at; {known.Count} measured before by this builder");

        // Starts from the known results so that the new ranking holds old and new together; the
        // parallel workers below add to it, hence the concurrent dictionary.
        var results = new ConcurrentDictionary<string, ClipartCandidate>(known);
        // Inspect runs for known files too, since the check needs the relative path it returns;
        // what this saves for them is the build.
        var todo = files.Select(f => ClipartInspector.Inspect(svgRoot, f)).Where(i => !known.ContainsKey(i.File.RelativePath)).ToList();
        // Rejected drawings are stored with their reason as well, so that the next run finds them
        // in the report and the summary can count them.
        foreach (var (file, rejection) in todo.Where(t => t.Rejection is not null))
            results[file.RelativePath] = new ClipartCandidate(file, rejection);
        // Largest files first, taking size as a rough measure of work, so that a long build is
        // less likely to start last and keep one worker busy while the others are idle.
        var build = todo.Where(t => t.Rejection is null).Select(t => t.File)
            .OrderByDescending(f => new FileInfo(Path.Combine(svgRoot, f.RelativePath)).Length).ToList();
        output.WriteLine($"{todo.Count - build.Count} screened out; building {build.Count} on {jobs} workers");
        int done = 0;
        var options = new BuildOptions();
        // NoBuffering hands out one file at a time. The default partitioner gives workers growing
        // chunks, which would undo the largest-first order.
        Parallel.ForEach(Partitioner.Create(build, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = jobs }, file =>
        {
            var candidate = ClipartMeasurer.Measure(file, svgRoot, options);
            results[file.RelativePath] = candidate;
            // Each worker uses the number its own increment returned; reading done again could
            // show another worker's count and skip or repeat a progress line.
            int n = Interlocked.Increment(ref done);
            if (n % 50 == 0) output.WriteLine($"[{n}/{build.Count}] {file.RelativePath}: {(candidate.Playable ? $"{candidate.Pieces} pieces" : candidate.Rejection)}");
        });

        // The path breaks ties between equal scores, which keeps the ranking the same however the
        // parallel builds happened to finish.
        var ranked = results.Values.OrderByDescending(c => c.Score).ThenBy(c => c.File.RelativePath, StringComparer.Ordinal).ToList();
        // The identity has to be the first line, because ReadReport and Import compare lines[0]
        // with it. Identity replaces newlines by spaces so that it stays a single line.
        var lines = new List<string> { identity, ClipartCandidate.Header };
        lines.AddRange(ranked.Select(c => c.ToLine()));
        // Written once, after the last build; a run stopped earlier leaves the previous report as
        // it was, and its own measurements are lost.
        File.WriteAllLines(Path.Combine(cache, ReportFile), lines);
        var playable = ranked.Where(c => c.Playable).ToList();
        output.WriteLine($"{playable.Count} playable candidates ({playable.Count(c => c.Pieces > 500)} over 500 pieces); ranking in {Path.Combine(cache, ReportFile)}");
        foreach (var group in ranked.GroupBy(c => c.Rejection is null ? "playable" : Reason(c.Rejection)).OrderByDescending(g => g.Count()))
            output.WriteLine($"  {group.Key}: {group.Count()}");
        return CommandLine.ExitOk;
    }

    // The kind of a rejection without its figures, for the summary.
    private static string Reason(string rejection)
    {
        // Drops each word with a digit, then cuts at the first bracket or colon, so that
        // rejections differing in their figures fall into one group: "too wide (900 px)" loses
        // "(900", leaving "too wide px)", and "too wide: 900" becomes "too wide".
        var words = rejection.Split(' ');
        return string.Join(' ', words.Where(w => !w.Any(char.IsDigit))).Split('(', ':')[0].Trim();
    }

    private static Dictionary<string, ClipartCandidate> ReadReport(string path, string identity)
    {
        if (!File.Exists(path)) return [];
        var lines = File.ReadAllLines(path);
        // An empty report or one by another builder counts as no report, so figures from different
        // pipelines are not mixed in one ranking.
        if (lines.Length == 0 || lines[0] != identity) return [];
        // Skip passes over the identity line, and OfType drops lines for which FromLine returns
        // null. ToDictionary throws when a path occurs twice; Measure keys its results by path, so
        // it writes each one once.
        return lines.Skip(1).Select(ClipartCandidate.FromLine).OfType<ClipartCandidate>().ToDictionary(c => c.File.RelativePath);
    }

    /// <summary>File names (relative to the clip art folder) left out by hand after looking at them, one a line; "#" starts a note.</summary>
    public const string ExcludedFile = "clipart-excluded.txt";

    private static int Import(string cache, string contentRoot, int count, int minLarge, TextWriter output, TextWriter error)
    {
        // Has to name the folder that measure unpacked into; import does not unpack anything
        // itself.
        var svgRoot = Path.Combine(cache, ClipartArchive.PackageName, ClipartArchive.SvgFolder);
        var report = Path.Combine(cache, ReportFile);
        if (!Directory.Exists(svgRoot) || !File.Exists(report))
        {
            error.WriteLine($"clipart: {cache} holds no measured clip art; run clipart measure first");
            return CommandLine.ExitFailed;
        }
        var lines = File.ReadAllLines(report);
        // A ranking by another builder is still used, with a notice; measure, in contrast,
        // discards it.
        if (lines.Length == 0 || lines[0] != Identity())
            output.WriteLine("clipart: the ranking was measured by another build of the pipeline; run clipart measure again for current figures");
        var ranked = lines.Skip(1).Select(ClipartCandidate.FromLine).OfType<ClipartCandidate>().ToList();
        var manifestPath = Path.Combine(contentRoot, LibraryManifestReader.DefaultFileName);
        if (ManifestFile.Read(contentRoot, error) is not { } manifest) return CommandLine.ExitFailed;
        var excludedPath = Path.Combine(contentRoot, ExcludedFile);
        // Cuts each line at "#" and trims it: "a/b.svg # blurry" excludes "a/b.svg", and a line
        // that is just a note comes out empty and is dropped. The comparison is case-sensitive, so
        // names must be spelled as in the ranking.
        var excluded = File.Exists(excludedPath)
            ? File.ReadAllLines(excludedPath).Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0).ToHashSet(StringComparer.Ordinal)
            : [];

        // The ranking's order is passed on as it stands in the file, best score first.
        var outcome = ClipartImport.Run(manifest, contentRoot, svgRoot, ranked, count, minLarge, excluded);
        LibraryManifestWriter.Write(manifestPath, outcome.Manifest);
        foreach (var (candidate, artwork) in outcome.Imported)
            output.WriteLine($"{artwork.Id} {artwork.Category}: {artwork.Title} by {artwork.Author} ({candidate.Pieces} pieces, {candidate.Colors} colours, score {candidate.Score:0.00})");
        output.WriteLine($"{outcome.Imported.Count} drawings imported, {outcome.DailiesMoved} daily slots moved onto them; " +
                         $"the library holds {outcome.Manifest.Artworks.Count(a => a.Credit == ClipartImport.CreditId)} from the Open Clip Art Library");
        return CommandLine.ExitOk;
    }

    /// <summary>The ranking's first line: the pipeline that measured it, so a changed pipeline measures again.</summary>
    private static string Identity() => "# builder " + LibraryBuildHash.BuilderIdentity.Replace('\n', ' ');

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"clipart: {problem}");
        return CommandLine.ExitUsage;
    }
}
