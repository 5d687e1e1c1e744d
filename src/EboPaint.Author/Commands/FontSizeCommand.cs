/*
 * Measures the label size table and then prints, writes or compares it, depending on the option.
 * Run measures once, ahead of the choice, so that the three uses work from the same text. The exit
 * code tells a wrong call from a file that no longer matches, which lets a script use --check.
 */
using EboPaint.Authoring.Labels;
using EboPaint.Data;
using EboPaint.Foundation.Files;

namespace EboPaint.Author;

/// <summary>
/// Measures the label size table (the app's "fontsize" resource) in the app's own font: prints it, writes
/// it to a file, or checks that a file still holds what the font measures.
/// </summary>
public sealed class FontSizeCommand : ICommand
{
    public string Name => "fontsize";
    public string Usage => "fontsize [--out <file> | --check <file>]";
    public string Summary => "Measure the \"fontsize\" label size table in the app's font; print it, write it, or check a file against it.";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ParsedArguments.Parse(args, ["out", "check"], [], out var problem);
        if (parsed is null || parsed.Positional.Count > 0)
            return Fail(error, parsed is null ? problem : $"unexpected argument \"{parsed.Positional[0]}\"");
        if (parsed.Get("out") is not null && parsed.Get("check") is not null)
            return Fail(error, "give --out or --check, not both");

        var json = FontSizeTable.MeasureJson();
        if (parsed.Get("check") is { } check)
        {
            // A missing file counts as a wrong call and gives the usage code; a file that differs
            // gives the failure code below.
            if (!File.Exists(check))
                return Fail(error, $"{check} does not exist");
            // Trim takes off the newline that --out adds, without which a freshly written file
            // would not match.
            if (File.ReadAllText(check).Trim() == json)
            {
                output.WriteLine($"{check} matches the font");
                return CommandLine.ExitOk;
            }
            error.WriteLine($"{check} differs from what the font measures; rewrite it with fontsize --out {check}");
            return CommandLine.ExitFailed;
        }
        if (parsed.Get("out") is { } target)
        {
            // Goes through AtomicFile so that a reader should not meet a half-written table.
            AtomicFile.WriteAllText(target, json + "\n");
            output.WriteLine($"wrote {target}");
            return CommandLine.ExitOk;
        }
        output.WriteLine(json);
        return CommandLine.ExitOk;
    }

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"fontsize: {problem}");
        return CommandLine.ExitUsage;
    }
}
