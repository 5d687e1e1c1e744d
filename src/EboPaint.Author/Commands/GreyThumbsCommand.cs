/*
 * Renders grey thumbnails for folders of colour documents by driving the thumbnail scene's
 * controller from the console. ConsoleToolView stands in for the scene: it supplies the folder,
 * prints the results and counts them. Faulty folders are reported through the same view, so they
 * weigh on the exit code like a failed document.
 */
using EboPaint.Authoring.Tool;

namespace EboPaint.Author;

/// <summary>The thumbnail scene's button: grey pictures of colour documents, as the player first sees them.</summary>
public sealed class GreyThumbsCommand : ICommand, ICommandDetails
{
    public string Name => "greythumbs";
    public string Usage => "greythumbs <dir...> [--verbose]";
    public string Summary => "Render every colour document (*.data) of folders in its greys, 480 pixels wide, as <name>.png.";

    public string Details => """
          Pieces are drawn in their stored grey (or their number's grey) from the outlines as stored, in
          world units. A piece that does not triangulate, even cut before its last V or H, is left out.
          Exit code 0 when every document gave a picture with all its pieces, 1 otherwise.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ParsedArguments.Parse(args, [], [ToolOptions.Verbose], out string problem);
        if (parsed is null || parsed.Positional.Count == 0)
        {
            error.WriteLine($"{Name}: {(parsed is null ? problem : "no folder given")}");
            return CommandLine.ExitUsage;
        }
        var view = new ConsoleToolView(output, error, parsed.HasFlag(ToolOptions.Verbose));
        // ToolSession.Run is handed in as the way to run the controller's work.
        using var controller = new GenThumbController(view, ToolSession.Run);
        // Must be subscribed before the first click, or the early results would be neither printed
        // nor counted.
        controller.FileFinished += view.Report;
        foreach (string folder in parsed.Positional)
        {
            string full = Path.GetFullPath(folder);
            if (!Directory.Exists(full))
                view.Report(new ToolFileResult(folder, false, ToolTexts.FolderNotExist));
            else if (Directory.GetFiles(full, "*.data", SearchOption.TopDirectoryOnly).Length == 0)
                view.Report(new ToolFileResult(folder, false, "no .data files in the folder"));
            else
            {
                // The folder reaches the controller through the view, so it is set anew before
                // each click.
                view.FolderText = full;
                controller.OnButtonGenThumbClicked();
            }
        }
        return view.Failed == 0 ? CommandLine.ExitOk : CommandLine.ExitFailed;
    }
}
