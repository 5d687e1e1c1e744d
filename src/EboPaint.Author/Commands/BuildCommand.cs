/*
 * Builds each SVG named on the command line into a package through ArtworkBuilder. Run checks the
 * options first, so a wrong one ends the run with the usage exit code before anything is built.
 * The files are then built one after another with the same options, and their failures are counted
 * for the exit code.
 */
using EboPaint.Authoring.Build;

namespace EboPaint.Author;

/// <summary>
/// Builds playable packages from SVG files. Several files get consecutive item ids from --id on;
/// a file that fails is reported and the others still build.
/// </summary>
public sealed class BuildCommand : ICommand
{
    public string Name => "build";
    public string Usage => "build <svg...> --id <itemID> --out <dir> [--title T] [--merge-threshold X] [--min-pixels N]";
    public string Summary => "Turn SVG files into packages: raw_{id}, region_{id}.png, raw_2_{id}, thumb_{id}.png.";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ParsedArguments.Parse(args, ["id", "out", "title", "merge-threshold", "min-pixels"], [], out string problem);
        if (parsed is null) return Fail(error, problem);
        if (parsed.Positional.Count == 0) return Fail(error, "no SVG file given");
        // TryGetInt leaves problem empty when the option is absent and fills it when the value is
        // bad, so the length tells a missing --id from a malformed one.
        if (!parsed.TryGetInt("id", out int firstId, out problem))
            return Fail(error, problem.Length > 0 ? problem : "--id is required");
        string? outDir = parsed.Get("out");
        if (string.IsNullOrWhiteSpace(outDir)) return Fail(error, "--out is required");

        var options = new BuildOptions();
        if (parsed.TryGetDouble("merge-threshold", out double threshold, out problem))
        {
            if (threshold < 0) return Fail(error, "--merge-threshold must not be negative");
            options = options with { MergeThreshold = threshold };
        }
        else if (problem.Length > 0) return Fail(error, problem);
        // An absent option keeps the BuildOptions default; an absent value and a bad one both
        // return false, so problem decides between them.
        if (parsed.TryGetInt("min-pixels", out int minPixels, out problem))
        {
            if (minPixels < 1) return Fail(error, "--min-pixels must be at least 1");
            options = options with { MinVisiblePixels = minPixels };
        }
        else if (problem.Length > 0) return Fail(error, problem);

        int failures = 0;
        for (int k = 0; k < parsed.Positional.Count; k++)
        {
            string svg = parsed.Positional[k];
            // The id follows the position on the command line, not the number of successes: with
            // --id 100 and three files, the third gets 102 even when the second fails. --title
            // goes to each file alike.
            var request = new BuildRequest(svg, firstId + k, outDir) { Title = parsed.Get("title") ?? string.Empty, Options = options };
            var result = ArtworkBuilder.Build(request);
            foreach (string line in result.Report) output.WriteLine($"  {line}");
            if (result.Ok) output.WriteLine(result.Message);
            else
            {
                error.WriteLine(result.Message);
                failures++;
            }
        }
        if (parsed.Positional.Count > 1)
            output.WriteLine($"{parsed.Positional.Count - failures} of {parsed.Positional.Count} files built");
        return failures == 0 ? CommandLine.ExitOk : CommandLine.ExitFailed;
    }

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"build: {problem}");
        return CommandLine.ExitUsage;
    }
}
