/*
 * Writes the library sources that come from generators and reports on each of them. Run reads the
 * manifest, narrows it to one artwork when --id is given, and leaves the writing to
 * GeneratedSources. A failed source goes to the error stream and the others are still listed; one
 * failure is enough for a failing exit code.
 */
using EboPaint.Authoring.Library;

namespace EboPaint.Author;

/// <summary>
/// Writes the library's generated sources (procedural patterns, coloured maps) named by the manifest.
/// Files whose text would not change are left untouched.
/// </summary>
public sealed class GenerateCommand : ICommand
{
    public string Name => "generate";
    public string Usage => "generate [--content <dir>] [--id <itemID>]";
    public string Summary => "Write the generated library sources (patterns, coloured maps) named in manifest.json.";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var arguments = LibraryArguments.Parse(args, [], [], out var problem);
        if (arguments is null)
            return Fail(error, problem);
        var (_, contentRoot, id) = arguments;

        var manifest = ManifestFile.Read(contentRoot, error);
        if (manifest is null)
            return CommandLine.ExitFailed;
        if (id is not null)
        {
            var artwork = manifest.Artworks.FirstOrDefault(a => a.Id == id);
            // The null-conditional access covers two cases with one message: an id the manifest
            // does not have, and an artwork that has no generator.
            if (artwork?.Generator is null)
                return Fail(error, $"the manifest has no generated artwork {id}");
            // Narrows the copy in memory; manifest.json itself is not written by this command.
            manifest = manifest with { Artworks = [artwork] };
        }

        var results = GeneratedSources.Write(manifest, contentRoot);
        foreach (var result in results)
        {
            var line = $"{result.Artwork.Id} {result.Artwork.Source}: {Describe(result)}";
            if (result.Status == GeneratedSourceStatus.Failed)
                error.WriteLine(line);
            else
                output.WriteLine(line);
        }
        var failed = results.Count(r => r.Status == GeneratedSourceStatus.Failed);
        // Unchanged sources count as ready: of 10 results with 1 failed and 3 written, it says 9
        // of 10 ready (3 written).
        output.WriteLine($"{results.Count - failed} of {results.Count} generated sources ready " +
                         $"({results.Count(r => r.Status == GeneratedSourceStatus.Written)} written)");
        return failed == 0 ? CommandLine.ExitOk : CommandLine.ExitFailed;
    }

    /// <summary>
    /// Failed falls to the last arm, as would a status added later, so a new one needs its own arm
    /// here.
    /// </summary>
    private static string Describe(GeneratedSource result) => result.Status switch
    {
        GeneratedSourceStatus.Written => "written",
        GeneratedSourceStatus.Unchanged => "unchanged",
        _ => "failed: " + result.Error,
    };

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"generate: {problem}");
        return CommandLine.ExitUsage;
    }
}
