/*
 * Runs Process on each SVG argument through one ToolSession, so the results and the exit code
 * cover the whole batch. A file passes three gates before the editor sees it: it must exist, its
 * working folder must hold no unrelated SVG files unless --force is given, and that folder must be
 * creatable. A file stopped at a gate goes to session.Reject, which reports it as failed, and the
 * loop moves on to the next one. Only argument faults end the command early, with the usage exit
 * code.
 */
using System.Text.RegularExpressions;

namespace EboPaint.Author;

/// <summary>
/// The SVG editor's Process button for a batch of artist files: every filled shape is checked and the
/// working folder receives "normalize.svg" plus one SVG file per faulty or too-small shape.
/// </summary>
public sealed partial class ProcessCommand : ICommand, ICommandDetails
{
    public string Name => "process";
    public string Usage => "process <svg...> --work <dir> [--force] " + ToolOptions.Help;
    public string Summary => "Check every shape of artist SVG files; write normalize.svg and one file per faulty shape.";

    public string Details => """
            --work <dir>   the working folder (created when missing); with several files each one works
                           in <dir>/<file name without .svg>
            --force        work in a folder that holds other SVG files: Process deletes them
            --state <file> where the last folder and source file are remembered for recompress
            --verbose      show each step and the developer log
          Writes normalize.svg (every kept shape, numbered from 1), {id}.svg for each shape that does not
          triangulate or cover 4 pixels, small_{id}.svg for tiny shapes (left out of normalize.svg).
          Fix the faulty files, then run "recompress <dir>".
          Exit code 0 when every shape of every file is valid, 1 when a file failed or has faulty shapes.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ToolOptions.Parse(Name, args, ["work"], ["force"], error);
        if (parsed is null) return CommandLine.ExitUsage;
        string? work = parsed.Get("work");
        if (string.IsNullOrWhiteSpace(work))
        {
            error.WriteLine("process: --work <dir> is required");
            return CommandLine.ExitUsage;
        }

        using var session = new ToolSession(parsed, output, error);
        // One input works directly in the --work folder, while several get a subfolder each:
        // "--work out a.svg b.svg" uses out/a and out/b.
        bool several = parsed.Positional.Count > 1;
        foreach (string svg in parsed.Positional)
        {
            string input = Path.GetFullPath(svg);
            string folder = Path.GetFullPath(several ? Path.Combine(work, Path.GetFileNameWithoutExtension(input)) : work);
            if (!File.Exists(input))
            {
                session.Reject(svg, "no such file");
                continue;
            }
            // Processing deletes SVG files in the folder, so this check has to come before the
            // button press. It also precedes CreateDirectory, and a folder that does not exist yet
            // yields an empty list and passes. With --force the folder is not listed.
            if (!parsed.HasFlag("force") && ForeignSvgFiles(folder, input) is { Count: > 0 } foreign)
            {
                session.Reject(svg, $"{folder} holds other SVG files that Process would delete ({string.Join(", ", foreign)}); " +
                                    "choose another --work folder or add --force");
                continue;
            }
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                session.Reject(svg, $"cannot create {folder}: {e.Message}");
                continue;
            }
            // The controller gets its input from the view, so both properties must be set before
            // the press. ToolSession drains each routine to its end, which lets the next pass
            // reuse the same view.
            session.View.SvgPathText = input;
            session.View.ProcessFolderText = folder;
            session.Editor.OnButtonProcessClicked();
        }
        if (several) output.WriteLine($"{session.View.Succeeded} of {parsed.Positional.Count} files without faults");
        return session.ExitCode;
    }

    /// <summary>SVG files of the folder that are neither the input nor files an earlier run of the tool wrote.</summary>
    private static List<string> ForeignSvgFiles(string folder, string input)
    {
        if (!Directory.Exists(folder)) return [];
        // The input may lie in its own working folder, so it is excluded by full path; the caller
        // passes it already made absolute. The names are sorted ordinally to keep the message the
        // same from run to run.
        return Directory.GetFiles(folder, "*.svg", SearchOption.TopDirectoryOnly)
            .Where(f => !string.Equals(Path.GetFullPath(f), input, StringComparison.Ordinal) && !ToolOutput().IsMatch(Path.GetFileName(f)))
            .Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList()!;
    }

    /// <summary>
    /// Matches whole names and is case-sensitive: "12.svg" and "small_3.svg" count as the tool's
    /// own, while "12b.svg" and "Normalize.svg" count as foreign and stop the file.
    /// </summary>
    [GeneratedRegex(@"^(\d+|small_\d+|normalize|compressed)\.svg$")]
    private static partial Regex ToolOutput();
}
