/*
 * Converts colour documents into the game's package files by driving the SVG editor without its
 * window. Run checks the options, creates the output folder and opens one ToolSession for the
 * whole run. Single files go straight to the editor's conversion, folders through its button
 * handler. The session collects the results, so one bad input does not stop the others, and its
 * exit code sums them up.
 */
namespace EboPaint.Author;

/// <summary>The SVG editor's Convert data button: colour documents into the game's package files.</summary>
public sealed class ConvertCommand : ICommand, ICommandDetails
{
    public string Name => "convert";
    public string Usage => "convert <dir-or-file.data...> --out <dir> " + ToolOptions.Help;
    public string Summary => "Turn colour documents (*.data) into packages: the document without outlines and its .raw meshes.";

    public string Details => """
            --out <dir>    where the packages go (created when missing; never the input folder)
          Each colour document (a sealed archive holding outlines in world units) is triangulated piece by
          piece; <name>.data is written again without outlines and <name>.raw receives the mesh document.
          A folder converts every *.data file directly in it. A piece that does not triangulate gets an
          empty mesh and is reported.
          Exit code 0 when every document converted with every mesh, 1 otherwise.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ToolOptions.Parse(Name, args, ["out"], [], error);
        if (parsed is null) return CommandLine.ExitUsage;
        if (parsed.Get("out") is not { Length: > 0 } outArg)
        {
            error.WriteLine("convert: --out <dir> is required");
            return CommandLine.ExitUsage;
        }
        string outFolder = Path.GetFullPath(outArg);
        // Creating the folder up front turns a bad path or missing rights into one message, before
        // any document is converted.
        try
        {
            Directory.CreateDirectory(outFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"convert: cannot create {outFolder}: {e.Message}");
            return CommandLine.ExitFailed;
        }

        using var session = new ToolSession(parsed, output, error);
        foreach (string input in parsed.Positional)
        {
            string full = Path.GetFullPath(input);
            // A path that is neither a file nor a folder also ends in the last branch, where the
            // editor's handler deals with it; an empty folder is rejected here.
            if (File.Exists(full))
                ConvertFile(session, input, full, outFolder);
            else if (Directory.Exists(full) && Directory.GetFiles(full, "*.data", SearchOption.TopDirectoryOnly).Length == 0)
                session.Reject(input, "no .data files in the folder");
            else
            {
                // The handler takes its input from the view's fields, as it would from a form, so
                // both must be set before the click.
                session.View.SvgPathText = full;
                session.View.ProcessFolderText = outFolder;
                session.Editor.OnButtonConvertDataClicked();
            }
        }
        return session.ExitCode;
    }

    private static void ConvertFile(ToolSession session, string input, string file, string outFolder)
    {
        // The result carries the document's own name, so writing into its folder would replace the
        // input. The input is rejected and the loop goes on with the next.
        if (string.Equals(Path.GetDirectoryName(file), outFolder, StringComparison.Ordinal))
        {
            session.Reject(input, "--out is the document's own folder; converting there would replace the document");
            return;
        }
        // Waits for this conversion before the next input starts.
        ToolSession.Run(session.Editor.AsyncConvertData(file, outFolder));
    }
}
