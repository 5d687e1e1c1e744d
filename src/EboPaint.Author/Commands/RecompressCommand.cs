/*
 * Presses Recompress once for each folder argument in a shared ToolSession, whose view collects
 * the results that decide the exit code; an argument fault returns the usage code before a session
 * exists.
 */
namespace EboPaint.Author;

/// <summary>The SVG editor's Recompress button for a batch of working folders.</summary>
public sealed class RecompressCommand : ICommand, ICommandDetails
{
    public string Name => "recompress";
    public string Usage => "recompress <dir...> " + ToolOptions.Help;
    public string Summary => "Merge the fixed shape files of working folders back into compressed.svg.";

    public string Details => """
          Each numbered file's first shape replaces the shape of normalize.svg with the same id, in number
          order; the shape files and normalize.svg are then deleted and compressed.svg is written. The source
          file of the last "process" (remembered in the --state file) is never touched.
          Exit code 0 when every folder merged without a shape left unmatched, 1 otherwise.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ToolOptions.Parse(Name, args, [], [], error);
        if (parsed is null) return CommandLine.ExitUsage;
        using var session = new ToolSession(parsed, output, error);
        foreach (string folder in parsed.Positional)
        {
            // Folders are handed over without a check here, unlike in the commands that use
            // PressForEachFolder, so judging a missing or empty one is left to the controller. The
            // path must be set before the press.
            session.View.ProcessFolderText = Path.GetFullPath(folder);
            session.Editor.OnButtonRecompressClicked();
        }
        return session.ExitCode;
    }
}
