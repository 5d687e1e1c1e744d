/*
 * Hands the folder arguments to ToolSession.PressForEachFolder, which points the view at each one
 * and presses Restore, then returns an exit code covering the batch.
 */
namespace EboPaint.Author;

/// <summary>The SVG editor's Restore button for a batch of folders.</summary>
public sealed class RestoreCommand : ICommand, ICommandDetails
{
    public string Name => "restore";
    public string Usage => "restore <dir...> " + ToolOptions.Help;
    public string Summary => "Rewrite the SVG files of folders with the fill colours saved in their origincolor attributes.";

    public string Details => """
          Every SVG file directly in the folder is parsed and written back with each shape's fill taken from
          its origincolor attribute. The rewritten file is the tool's own flat form: a 2048 × 2048 root, one
          group, path_index ids, and no stroked or unfilled shapes.
          Exit code 0 when every file was restored, 1 when a file or folder failed.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ToolOptions.Parse(Name, args, [], [], error);
        if (parsed is null) return CommandLine.ExitUsage;
        using var session = new ToolSession(parsed, output, error);
        // An existing folder without SVG files is counted as failed and skipped, and the later
        // folders are still worked on. The button is passed as a delegate because the folder has
        // to be set anew before each press.
        session.PressForEachFolder(parsed.Positional, session.Editor.OnButtonRestoreSVGClicked);
        return session.ExitCode;
    }
}
