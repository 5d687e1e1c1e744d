/*
 * Builds the manifest's artworks into packages with an index and sums up the run. Run settles the
 * arguments, the settings and the manifest in that order, and starts LibraryBuilder once they are
 * all sound. The builder calls Report for its outcomes as it goes; the totals and the exit code
 * come from the list it returns. Wrong options give the usage code, while a faulty manifest or a
 * failed artwork gives the failure code.
 */
using System.Diagnostics;
using EboPaint.Authoring.Library;
using EboPaint.Authoring.Validation;
using EboPaint.Data;

namespace EboPaint.Author;

/// <summary>
/// Builds every artwork of the manifest into packages plus the library index. Artworks whose source,
/// options and builder are unchanged keep their packages; a failed artwork is reported and the others
/// still build. Every fresh package is validated before it joins the library.
/// </summary>
public sealed class LibraryCommand : ICommand
{
    public string Name => "library";
    public string Usage => "library [--content <dir>] [--out <dir>] [--id <itemID>] [--jobs N] [--settings <settings.json>] [--force] [--quiet]";
    public string Summary => "Build the built-in library from manifest.json into packages and an index (unchanged artworks are kept).";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var arguments = LibraryArguments.Parse(args, ["out", "jobs", "settings"], ["force", "quiet"], out var problem);
        if (arguments is null)
            return Fail(error, problem);
        var (parsed, contentRoot, id) = arguments;
        var settings = ReadSettings(parsed, error, out problem);
        if (settings is null)
            return Fail(error, problem);
        var manifest = LoadManifest(contentRoot, error);
        if (manifest is null)
            return CommandLine.ExitFailed;
        // Checked here so that a mistyped id is reported as a wrong call; All is true for an empty
        // manifest, so any id is refused there.
        if (id is not null && manifest.Artworks.All(a => a.Id != id))
            return Fail(error, $"the manifest has no artwork {id}");

        // Without --out the packages go into the packages folder inside the content folder.
        var packagesRoot = Path.GetFullPath(parsed.Get("out") ?? Path.Combine(contentRoot, LibraryLocation.PackagesFolder));
        var quiet = parsed.HasFlag("quiet");
        var clock = Stopwatch.StartNew();
        var builder = new LibraryBuilder(manifest, contentRoot, packagesRoot, settings);
        var outcomes = builder.Build(id, (outcome, done, total) => Report(outcome, done, total, quiet, output, error));
        // Read after Build, since the problem concerns the earlier index that this build had to
        // replace; it is a notice and does not change the exit code.
        if (builder.PreviousIndexProblem is { } indexProblem)
            error.WriteLine($"library: {indexProblem}; the index was written anew from this build");

        var failed = outcomes.Count(o => o.Status == LibraryBuildStatus.Failed);
        var built = outcomes.Count(o => o.Status == LibraryBuildStatus.Built);
        // What neither failed nor was built counts as unchanged: 100 outcomes with 2 failed and 10
        // built read as 98 of 100 ready, 88 unchanged.
        output.WriteLine($"{outcomes.Count - failed} of {outcomes.Count} artworks ready in {packagesRoot} " +
                         $"({built} built, {outcomes.Count - failed - built} unchanged, {failed} failed) in {clock.Elapsed.TotalSeconds:0.0} s, " +
                         $"{Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:0.0} s of processor time on {Environment.ProcessorCount} cores, " +
                         $"{GC.GetTotalPauseDuration().TotalSeconds:0.0} s of the run paused for garbage collection");
        // Reads the index back from the packages folder, so the summary describes what it holds
        // and not just the artworks of this run, which matters with --id.
        if (!quiet && LibraryIndexFile.Read(packagesRoot).Index is { } index)
            foreach (var line in LibrarySummary.Lines(index, manifest))
                output.WriteLine(line);
        return failed == 0 ? CommandLine.ExitOk : CommandLine.ExitFailed;
    }

    /// <summary>The build settings the options ask for; null with <paramref name="problem"/> set when one is wrong.</summary>
    private static LibraryBuildSettings? ReadSettings(ParsedArguments parsed, TextWriter error, out string problem)
    {
        var settings = new LibraryBuildSettings { Force = parsed.HasFlag("force") };
        // Without --jobs the settings keep their own default for parallelism; a value below 1 is
        // refused here, not raised.
        if (parsed.TryGetInt("jobs", out var jobs, out problem))
        {
            if (jobs < 1)
            {
                problem = "--jobs must be at least 1";
                return null;
            }
            settings = settings with { MaxParallelism = jobs };
        }
        else if (problem.Length > 0)
            return null;

        if (parsed.Get("settings") is { } settingsFile)
        {
            // The deployment's own content password seals the packages, so that its app can open them.
            if (!File.Exists(settingsFile))
            {
                problem = $"{settingsFile} does not exist";
                return null;
            }
            // The loader's messages are printed but do not stop the build.
            var deployment = DeploymentSettingsFile.Load(settingsFile, out var messages);
            foreach (var message in messages)
                error.WriteLine(message);
            settings = settings with { Options = settings.Options with { Password = deployment.password } };
        }
        // Comes last because the validator needs the password the packages are sealed with. Made
        // any earlier, it would miss the one from the settings file and could not open the fresh
        // packages.
        return settings with { Validate = PackageValidator.ForLibrary(settings.Options.Password ?? Constant.Password) };
    }

    /// <summary>
    /// The manifest, or null once its faults are printed. A missing source file fails only its artwork, in the
    /// build; any other fault (duplicate ids, unknown categories, paths leaving the content folder) stops here.
    /// </summary>
    private static LibraryManifest? LoadManifest(string contentRoot, TextWriter error)
    {
        if (ManifestFile.Read(contentRoot, error) is not { } manifest)
            return null;
        // The shortened list is for Validate alone, so that a missing file does not count as a
        // fault that stops the whole build.
        var withSources = manifest with { Artworks = manifest.Artworks.Where(a => HasSource(contentRoot, a)).ToList() };
        var faults = LibraryManifestReader.Validate(withSources, contentRoot);
        foreach (var fault in faults)
            error.WriteLine($"{LibraryManifestReader.DefaultFileName}: {fault}");
        // Returns the full manifest, not the shortened one, so that artworks without a source
        // still reach the builder and are reported as failed.
        return faults.Count == 0 ? manifest : null;
    }

    /// <summary>
    /// A path outside the content folder counts as having a source, though nothing is looked up.
    /// That keeps the artwork in the list for Validate to fault, and the short circuit means such a
    /// path is not resolved or probed on disk.
    /// </summary>
    private static bool HasSource(string contentRoot, LibraryArtwork artwork) =>
        !ContentPaths.IsInside(contentRoot, artwork.Source) || File.Exists(ContentPaths.Resolve(contentRoot, artwork.Source));

    /// <summary>
    /// Called by the builder with the progress so far. Under --quiet the lines for unchanged
    /// artworks are left out, while built and failed ones are still printed.
    /// </summary>
    private static void Report(LibraryBuildOutcome outcome, int done, int total, bool quiet, TextWriter output, TextWriter error)
    {
        var line = $"[{done}/{total}] {outcome.Artwork.Id} {outcome.Artwork.Source}: {outcome.Message} ({outcome.Elapsed.TotalSeconds:0.0} s)";
        if (outcome.Status == LibraryBuildStatus.Failed)
        {
            error.WriteLine(line);
            // The indented report lines follow a failure alone; for the other outcomes the message
            // has to do.
            foreach (var report in outcome.Report)
                error.WriteLine($"    {report}");
        }
        else if (!quiet || outcome.Status == LibraryBuildStatus.Built)
            output.WriteLine(line);
    }

    /// <summary>
    /// For wrong calls alone; failures of the build or the manifest return ExitFailed, so a script
    /// can tell the two apart.
    /// </summary>
    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"library: {problem}");
        return CommandLine.ExitUsage;
    }
}
