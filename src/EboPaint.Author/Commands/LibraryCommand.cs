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
        var parsed = ParsedArguments.Parse(args, [ContentRootOption.Name, "out", "id", "jobs", "settings"], ["force", "quiet"], out var problem);
        if (parsed is null || parsed.Positional.Count > 0)
            return Fail(error, parsed is null ? problem : $"unexpected argument \"{parsed.Positional[0]}\"");
        var contentRoot = ContentRootOption.Resolve(parsed, out problem);
        if (contentRoot is null)
            return Fail(error, problem);
        var onlyOne = parsed.TryGetInt("id", out var id, out problem);
        if (problem.Length > 0)
            return Fail(error, problem);
        var settings = new LibraryBuildSettings { Force = parsed.HasFlag("force") };
        if (parsed.Get("settings") is { } settingsFile)
        {
            // The deployment's own content password seals the packages, so that its app can open them.
            if (!File.Exists(settingsFile))
                return Fail(error, $"{settingsFile} does not exist");
            var deployment = DeploymentSettingsFile.Load(settingsFile, out var messages);
            foreach (var message in messages)
                error.WriteLine(message);
            settings = settings with { Options = settings.Options with { Password = deployment.password } };
        }
        settings = settings with { Validate = PackageValidator.ForLibrary(settings.Options.Password ?? Constant.Password) };
        if (parsed.TryGetInt("jobs", out var jobs, out problem))
        {
            if (jobs < 1)
                return Fail(error, "--jobs must be at least 1");
            settings = settings with { MaxParallelism = jobs };
        }
        else if (problem.Length > 0)
            return Fail(error, problem);
        var packagesRoot = Path.GetFullPath(parsed.Get("out") ?? Path.Combine(contentRoot, LibraryLocation.PackagesFolder));

        LibraryManifest manifest;
        try
        {
            manifest = LibraryManifestReader.Parse(Path.Combine(contentRoot, LibraryManifestReader.DefaultFileName));
        }
        catch (LibraryManifestException e)
        {
            error.WriteLine(e.Message);
            return CommandLine.ExitFailed;
        }
        // A missing source file fails only its artwork, in the build below; any other fault of the manifest stops here.
        var withSources = manifest with { Artworks = manifest.Artworks.Where(a => HasSource(contentRoot, a)).ToList() };
        var faults = LibraryManifestReader.Validate(withSources, contentRoot);
        if (faults.Count > 0)
        {
            foreach (var fault in faults)
                error.WriteLine($"{LibraryManifestReader.DefaultFileName}: {fault}");
            return CommandLine.ExitFailed;
        }
        if (onlyOne && manifest.Artworks.All(a => a.Id != id))
            return Fail(error, $"the manifest has no artwork {id}");

        var quiet = parsed.HasFlag("quiet");
        var clock = Stopwatch.StartNew();
        var builder = new LibraryBuilder(manifest, contentRoot, packagesRoot, settings);
        var outcomes = builder.Build(onlyOne ? id : null, (outcome, done, total) =>
        {
            var line = $"[{done}/{total}] {outcome.Artwork.Id} {outcome.Artwork.Source}: {outcome.Message} ({outcome.Elapsed.TotalSeconds:0.0} s)";
            if (outcome.Status == LibraryBuildStatus.Failed)
            {
                error.WriteLine(line);
                foreach (var report in outcome.Report)
                    error.WriteLine($"    {report}");
            }
            else if (!quiet || outcome.Status == LibraryBuildStatus.Built)
                output.WriteLine(line);
        });

        var failed = outcomes.Count(o => o.Status == LibraryBuildStatus.Failed);
        var built = outcomes.Count(o => o.Status == LibraryBuildStatus.Built);
        output.WriteLine($"{outcomes.Count - failed} of {outcomes.Count} artworks ready in {packagesRoot} " +
                         $"({built} built, {outcomes.Count - failed - built} unchanged, {failed} failed) in {clock.Elapsed.TotalSeconds:0.0} s");
        return failed == 0 ? CommandLine.ExitOk : CommandLine.ExitFailed;
    }

    private static bool HasSource(string contentRoot, LibraryArtwork artwork) =>
        !ContentPaths.IsInside(contentRoot, artwork.Source) || File.Exists(ContentPaths.Resolve(contentRoot, artwork.Source));

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"library: {problem}");
        return CommandLine.ExitUsage;
    }
}
