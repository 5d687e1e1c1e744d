/*
 * Turns the two picture options into view settings, then lets ToolSession.PressForEachFolder press
 * the thumbnail button for each folder and returns an exit code covering the batch.
 */
namespace EboPaint.Author;

/// <summary>The SVG editor's Generate thumbnails button: a PNG picture next to every SVG file of folders.</summary>
public sealed class ThumbsCommand : ICommand, ICommandDetails
{
    public string Name => "thumbs";
    public string Usage => "thumbs <dir...> [--small] [--keep-color] " + ToolOptions.Help;
    public string Summary => "Render every SVG file of folders into a PNG picture beside it.";

    public string Details => """
            --small        450 pixels wide on white (default: 2048 wide on red)
            --keep-color   the shapes' own colours (default: their greys, 0.3 R + 0.4 G + 0.3 B)
          Exit code 0 when every file gave a picture with all its shapes, 1 otherwise.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ToolOptions.Parse(Name, args, [], ["small", "keep-color"], error);
        if (parsed is null) return CommandLine.ExitUsage;
        using var session = new ToolSession(parsed, output, error);
        // Both settings must be in place before the first press. They are set once and hold for
        // the whole batch, since PressForEachFolder changes only the view's folder.
        session.View.GenThumb2 = parsed.HasFlag("small");
        session.View.KeepColor = parsed.HasFlag("keep-color");
        session.PressForEachFolder(parsed.Positional, session.Editor.OnButtonGenThumbClicked);
        return session.ExitCode;
    }
}
