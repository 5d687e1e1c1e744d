/*
 * Sets up an SVGEditorController on a temporary folder, with a view that records what it is told.
 * The controller's callback for starting a routine only adds it to Routines, so a test sets the
 * view's inputs, calls a button handler, and then calls RunRoutines to let the work happen. After
 * that it reads Results, Yields, the view's records or the files in the folder.
 */
using System.Collections;
using EboPaint.Authoring.Tool;

namespace EboPaint.Authoring.Tests.Tool;

/// <summary>A temporary working folder, a recording view and an editor controller whose routines run on demand.</summary>
public sealed class ToolFixture : IDisposable
{
    /// <summary>
    /// View, Routines and Results are property initialisers, which run before this body, so they
    /// can be handed to the controller here.
    /// </summary>
    public ToolFixture()
    {
        Folder = Directory.CreateTempSubdirectory("ebo-tool-").FullName;
        Preferences = new JsonFilePreferences(Path.Combine(Folder, "prefs", "tool.json"));
        Editor = new SVGEditorController(View, Preferences, Routines.Add, Path.Combine(Folder, "diagnostics"));
        Editor.FileFinished += Results.Add;
    }

    /// <summary>What the editor reported for each file it finished.</summary>
    public List<ToolFileResult> Results { get; } = new();

    public string Folder { get; }

    public RecordingView View { get; } = new();

    public JsonFilePreferences Preferences { get; }

    public List<IEnumerator> Routines { get; } = new();

    public SVGEditorController Editor { get; }

    /// <summary>The waits the drained routines yielded: null for a frame, or a delay.</summary>
    public List<object?> Yields { get; } = new();

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>
    /// The name may contain subfolders, such as "work/art.svg"; missing ones are created first
    /// because WriteAllText does not create them.
    /// </summary>
    public string Write(string name, string text)
    {
        string path = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Lists the top level only. Ordinal order makes the result independent of the file system and
    /// the culture: "10.svg" comes before "2.svg".
    /// </summary>
    public string[] SvgFiles(string? folder = null) =>
        Directory.GetFiles(folder ?? Folder, "*.svg").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Runs every started routine (and any they start) to its end.</summary>
    public void RunRoutines()
    {
        // The list is checked again on each pass because a routine may start others while it is
        // drained; those are appended and run in turn.
        while (Routines.Count > 0)
        {
            var routine = Routines[0];
            Routines.RemoveAt(0);
            ToolRoutine.Drain(routine, Yields.Add);
        }
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so an IOException from
        // the deletion is swallowed; other exceptions still surface.
        Editor.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Statuses, log lines and enabled flags keep their whole history, whereas Files and PreviewSize
/// hold just the latest call.
/// </summary>
public sealed class RecordingView : IToolView, IThumbView
{
    public List<string> Statuses { get; } = new();
    public List<string> Logs { get; } = new();
    public List<bool> ProcessEnabled { get; } = new();
    public List<SVGFileInfo> Files { get; private set; } = new();
    public (float Width, float Height) PreviewSize { get; private set; }

    public string SvgPathText { get; set; } = string.Empty;
    public string ProcessFolderText { get; set; } = string.Empty;
    public string FolderText { get; set; } = string.Empty;
    public bool GenThumb2 { get; set; }
    public bool KeepColor { get; set; }

    public string LastStatus => Statuses.Count == 0 ? string.Empty : Statuses[^1];

    public void SetStatus(string text) => Statuses.Add(text);
    public void Log(string line) => Logs.Add(line);
    public void SetProcessEnabled(bool enabled) => ProcessEnabled.Add(enabled);
    public void ShowFileList(IReadOnlyList<SVGFileInfo> files) => Files = files.ToList();
    public void SetPreviewSize(float width, float height) => PreviewSize = (width, height);
}
