using EboPaint.Authoring.Tool;

namespace EboPaint.Author;

/// <summary>
/// The authoring tool's view on a terminal: the fields are set by the command, results are printed as
/// they come (good ones to the output, bad ones to the error stream), and the scene's running statuses
/// and developer log only with --verbose.
/// </summary>
internal sealed class ConsoleToolView : IToolView, IThumbView
{
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly bool _verbose;

    public ConsoleToolView(TextWriter output, TextWriter error, bool verbose)
    {
        _output = output;
        _error = error;
        _verbose = verbose;
    }

    public string SvgPathText { get; set; } = string.Empty;
    public string ProcessFolderText { get; set; } = string.Empty;
    public string FolderText { get; set; } = string.Empty;
    public bool GenThumb2 { get; set; }
    public bool KeepColor { get; set; }

    public int Succeeded { get; private set; }
    public int Failed { get; private set; }

    public void SetStatus(string text)
    {
        if (_verbose) _output.WriteLine("  " + text);
    }

    public void Log(string line)
    {
        if (_verbose) _output.WriteLine("  . " + line);
    }

    public void SetProcessEnabled(bool enabled)
    {
    }

    public void ShowFileList(IReadOnlyList<SVGFileInfo> files)
    {
        foreach (var file in files) _output.WriteLine(file.fullName);
    }

    public void SetPreviewSize(float width, float height)
    {
    }

    /// <summary>Prints one result, led by the file's name unless the message names it already, and counts it.</summary>
    public void Report(ToolFileResult result)
    {
        string line = result.Message.Contains(result.File, StringComparison.Ordinal) ||
                      result.Message.StartsWith(Path.GetFileName(result.File) + ":", StringComparison.Ordinal)
            ? result.Message
            : $"{result.File}: {result.Message}";
        if (result.Ok) Succeeded++;
        else Failed++;
        (result.Ok ? _output : _error).WriteLine(line);
    }
}
