using EboPaint.Authoring.Tool;

namespace EboPaint.Author;

/// <summary>
/// The SVG editor's controller run from a terminal: buttons are pressed by the commands, routines run to
/// their end at once, and every file's result is printed. The exit code is 0 when every file went well.
/// </summary>
internal sealed class ToolSession : IDisposable
{
    public ToolSession(ParsedArguments parsed, TextWriter output, TextWriter error)
    {
        View = new ConsoleToolView(output, error, parsed.HasFlag(ToolOptions.Verbose));
        Editor = new SVGEditorController(View, new JsonFilePreferences(ToolOptions.StateFile(parsed)), Run,
            Path.Combine(Path.GetTempPath(), "ebopaint-author"));
        Editor.FileFinished += View.Report;
        Editor.Start();
    }

    public ConsoleToolView View { get; }

    public SVGEditorController Editor { get; }

    public int ExitCode => View.Failed == 0 ? CommandLine.ExitOk : CommandLine.ExitFailed;

    /// <summary>Runs a routine of the tool to its end.</summary>
    public static void Run(System.Collections.IEnumerator routine) => ToolRoutine.Drain(routine);

    /// <summary>Counts a file the command itself turned down before the tool saw it.</summary>
    public void Reject(string file, string reason) => View.Report(new ToolFileResult(file, false, reason));

    /// <summary>
    /// Points the tool at each folder in turn and presses one of its buttons. A folder that holds no SVG
    /// files is counted failed without reaching the tool; a missing one is left for the tool to report.
    /// </summary>
    public void PressForEachFolder(IEnumerable<string> folders, Action press)
    {
        foreach (string folder in folders)
        {
            string full = Path.GetFullPath(folder);
            if (Directory.Exists(full) && Directory.GetFiles(full, "*.svg", SearchOption.TopDirectoryOnly).Length == 0)
            {
                Reject(folder, "no SVG files in the folder");
                continue;
            }
            View.ProcessFolderText = full;
            press();
        }
    }

    public void Dispose() => Editor.Dispose();
}
