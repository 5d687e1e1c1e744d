using System.Collections;
using System.Globalization;
using System.Xml;
using EboPaint.Authoring.Meshing;
using EboPaint.Authoring.Svg;
using EboPaint.Data;
using EboPaint.Foundation.Files;
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

/// <summary>
/// The SVG editor: validates artist SVG files piece by piece, hands faulty pieces back as separate files,
/// merges the fixed ones, restores saved fills, previews files and meshes, converts colour documents into
/// packages and renders thumbnails. Button handlers return at once; long steps run as routines handed to
/// the routine starter (the scene's engine routines, or <see cref="ToolRoutine.Drain"/> in the command line).
/// </summary>
public sealed partial class SVGEditorController : IDisposable
{
    public const string FOLDER_PATH_PREF = "folder_path_pref";
    public const string PREV_SVG_FILE = "prev_svg_file";
    public const string COMPRESSED_FILE = "compressed.svg";
    public const string NORMALIZED_FILE = "normalize.svg";
    public const int SCALE_SVG_PATH = MeshScale.DocumentUnitsPerWorldUnit;

    /// <summary>File names of the diagnostic snapshot: the whole render and the piece's box.</summary>
    public const string SnapshotFile = "svg_snapshot.png";
    public const string SnapshotRectFile = "svg_snapshot_rect.png";

    private const string RenderTextureName = "Render_Texture_Runtime";

    private readonly IToolView _view;
    private readonly IToolPreferences _preferences;
    private readonly Action<IEnumerator> _startRoutine;
    private readonly SVGDocumentParser _parser;
    private readonly string _diagnosticFolder;

    /// <summary>The preview's width as last set; Test path changes only the height.</summary>
    private float _previewWidth = 1024;

    public float scaleR = 0.3f;
    public float scaleG = 0.4f;
    public float scaleB = 0.3f;

    /// <summary>Width of the render target of Convert data and the thumbnails; a thumbnail run changes it.</summary>
    public int SAVE_TEXTURE_WIDTH = 1024;

    public string FolderPath = string.Empty;
    public string SVGFile = string.Empty;

    /// <summary>The outline last drawn by the diagnostic snapshot.</summary>
    public string path = string.Empty;

    public SVGEditorController(IToolView view, IToolPreferences preferences, Action<IEnumerator> startRoutine, string diagnosticFolder)
    {
        _view = view;
        _preferences = preferences;
        _startRoutine = startRoutine;
        _diagnosticFolder = diagnosticFolder;
        _parser = new SVGDocumentParser(view.Log);
    }

    /// <summary>The off-screen render set-up the preview shows.</summary>
    public PreviewScene Preview { get; } = new();

    /// <summary>The camera that renders the pieces into the off-screen target.</summary>
    public PreviewScene renderCamera => Preview;

    /// <summary>The template piece object every validation step triangulates into.</summary>
    public PreviewPiece quad => Preview.Template;

    /// <summary>The piece objects of the preview.</summary>
    public IReadOnlyList<PreviewPiece> svgRoot => Preview.Pieces;

    /// <summary>The current off-screen target with the pieces drawn into it.</summary>
    public SKBitmap processRenderTexture => Preview.Render();

    /// <summary>The piece loop of the step running now (Process, Convert data, thumbnails); null between loops.</summary>
    public ToolProgress? Progress { get; private set; }

    /// <summary>Raised when a step has finished with one file or folder, well or not.</summary>
    public event Action<ToolFileResult>? FileFinished;

    /// <summary>Reads the remembered folder and file into the fields.</summary>
    public void Start()
    {
        FolderPath = _preferences.GetString(FOLDER_PATH_PREF);
        SVGFile = _preferences.GetString(PREV_SVG_FILE);
        _view.ProcessFolderText = FolderPath;
        _view.SvgPathText = SVGFile;
    }

    public ProcessSVGResult ParseSVG(string svgContent) => _parser.ParseSVG(svgContent);

    public ProcessSVGResult ParseSVGNoneModifyElementAttribute(string svgContent) => _parser.ParseSVGNoneModifyElementAttribute(svgContent);

    public static SizeI GetDocumentSize(XmlElement rootNode) => SVGDocumentParser.GetDocumentSize(rootNode);

    public void CleanSVGChilds() => Preview.CleanChilds();

    /// <summary>
    /// True when the render of a piece's box shows it: walking the pixels column by column, as soon as more
    /// than 3 are pure white (alpha ignored).
    /// </summary>
    public static bool ValidTexture(SKBitmap texture)
    {
        int white = 0;
        for (int x = 0; x < texture.Width; x++)
        for (int y = 0; y < texture.Height; y++)
        {
            var c = texture.GetPixel(x, y);
            if (c.Red == 255 && c.Green == 255 && c.Blue == 255 && ++white > 3) return true;
        }
        return false;
    }

    /// <summary>
    /// Sets up the half-resolution view of a document: a 1024 × ⌊H/2⌋ target in which a 2048-unit-wide
    /// document fills the width at one pixel per 2 × 2 units (with <paramref name="resizeWidth"/> 1024).
    /// </summary>
    public void UpdateUI(ProcessSVGResult result, int resizeWidth, ToolColor clearColor)
    {
        int half = result.documentSize.Height / 2;
        SetPreviewSize(resizeWidth, resizeWidth * half / 1024f);
        Preview.SetTarget(RenderTextureName, 1024, half, clearColor, 512f / resizeWidth);
    }

    public void Dispose() => Preview.Dispose();

    private void SetPreviewSize(float width, float height)
    {
        _previewWidth = width;
        _view.SetPreviewSize(width, height);
    }

    private string ProcessFolderField => _view.ProcessFolderText.Trim();

    private string SvgPathField => _view.SvgPathText.Trim();

    private void Status(string text) => _view.SetStatus(text);

    private void Log(string line) => _view.Log(line);

    private void Finish(string file, bool ok, string message) => FileFinished?.Invoke(new ToolFileResult(file, ok, message));

    /// <summary>
    /// Shows a failure in the status, logs it and reports it for <paramref name="file"/>; the report
    /// carries <paramref name="reason"/> (the status when none), as it names the file already.
    /// </summary>
    private void Fail(string file, string status, string? reason = null)
    {
        Status(status);
        Log(status);
        Finish(file, false, reason ?? status);
    }

    private static string Format(string text, params object[] values) => string.Format(CultureInfo.InvariantCulture, text, values);

    private static string Plural(int count, string noun) => Format("{0} {1}{2}", count, noun, count == 1 ? "" : "s");

    private void RememberFolder(string folder)
    {
        FolderPath = folder;
        _preferences.SetString(FOLDER_PATH_PREF, folder);
        _preferences.Save();
    }

    private void RememberFile(string folder, string file)
    {
        FolderPath = folder;
        SVGFile = file;
        _preferences.SetString(FOLDER_PATH_PREF, folder);
        _preferences.SetString(PREV_SVG_FILE, file);
        _preferences.Save();
    }

    /// <summary>
    /// Reads and parses one file; a file that cannot be read or is not XML shows the reason in the status,
    /// is reported as finished badly and gives null. A parse that fails on its own terms is returned with
    /// its error code.
    /// </summary>
    private ProcessSVGResult? ParseFile(string file, bool renumber)
    {
        try
        {
            string text = File.ReadAllText(file);
            return renumber ? _parser.ParseSVG(text) : _parser.ParseSVGNoneModifyElementAttribute(text);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            Fail(file, $"{Path.GetFileName(file)}: {Describe(e)}", Describe(e));
            return null;
        }
    }

    /// <summary>
    /// Pieces are placed by the root's width and height; without them every render would be one pixel
    /// high and every piece would fail, so the step stops with the reason instead, and with the way to
    /// prepare such a file (a viewBox alone, as many published icons have).
    /// </summary>
    private bool HasDrawableSize(ProcessSVGResult result, string file)
    {
        if (result.documentSize.Width > 0 && result.documentSize.Height >= 2) return true;
        const string reason = "the root has no usable width and height; prepare the file with the command-line build "
            + "(dotnet run --project src/EboPaint.Author -- build FILE --id N --out DIR), which reads its viewBox";
        Fail(file, $"{Path.GetFileName(file)}: {reason}", reason);
        return false;
    }

    private static string Describe(Exception e) => e is XmlException ? "not well-formed XML (" + e.Message + ")" : e.Message;

    /// <summary>Triangulates document-unit path data into the template, drawn white; true when the mesh is valid.</summary>
    private bool TriangulateIntoTemplate(string outline)
    {
        Preview.Template.Mesh = PathTriangulator.Triangulate(outline, PathTriangulator.DocumentTolerance);
        Preview.Template.Color = ToolColor.White;
        Preview.Changed();
        return Preview.Template.Mesh.IsValid;
    }

    private void HideTemplate()
    {
        Preview.Template.Mesh = TriangulatedMesh.Empty;
        Preview.Changed();
    }

    private bool TryWrite(string file, string text)
    {
        try
        {
            AtomicFile.WriteAllText(file, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string message = $"{Path.GetFileName(file)}: {e.Message}";
            Status(message);
            Log(message);
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);
}
