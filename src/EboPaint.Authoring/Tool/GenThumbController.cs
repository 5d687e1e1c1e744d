using System.Collections;
using System.Globalization;
using EboPaint.Authoring.Meshing;
using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

/// <summary>
/// The thumbnail scene: renders each colour document of a folder as the player first sees it, every piece
/// in its grey, 480 pixels wide, into a PNG file beside the document.
/// </summary>
public sealed class GenThumbController : IDisposable
{
    public const int SCALE_SVG_PATH = MeshScale.DocumentUnitsPerWorldUnit;
    public const int SAVE_TEXTURE_WIDTH = 480;

    private const string RenderTextureName = "Render_Texture_Runtime";

    private readonly IThumbView _view;
    private readonly Action<IEnumerator> _startRoutine;

    public float scaleR = 0.3f;
    public float scaleG = 0.4f;
    public float scaleB = 0.3f;

    public GenThumbController(IThumbView view, Action<IEnumerator> startRoutine)
    {
        _view = view;
        _startRoutine = startRoutine;
    }

    /// <summary>The off-screen render set-up the preview shows.</summary>
    public PreviewScene Preview { get; } = new();

    /// <summary>The camera that renders the pieces into the off-screen target.</summary>
    public PreviewScene renderCamera => Preview;

    /// <summary>The template piece object; its copies are drawn in their greys.</summary>
    public PreviewPiece svgItem => Preview.Template;

    /// <summary>The piece objects of the preview.</summary>
    public IReadOnlyList<PreviewPiece> svgRoot => Preview.Pieces;

    /// <summary>The current off-screen target with the pieces drawn into it.</summary>
    public SKBitmap processRenderTexture => Preview.Render();

    /// <summary>The pieces of the document being drawn now; null between documents.</summary>
    public ToolProgress? Progress { get; private set; }

    /// <summary>Raised when a colour document has been drawn into its picture, or could not be.</summary>
    public event Action<ToolFileResult>? FileFinished;

    /// <summary>The numbers of the document being drawn, holding the pieces with valid meshes.</summary>
    public List<VisualRegionManager> visualRegionManagers { get; } = new();

    public void OnButtonGenThumbClicked()
    {
        string folder = _view.FolderText.Trim();
        if (!Directory.Exists(folder)) return;
        string[] files = Directory.GetFiles(folder, "*.data", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        _startRoutine(AsyncGenThumb(files, folder));
    }

    public IEnumerator AsyncGenThumb(string[] arrayGenThumbFile, string folderPath)
    {
        yield return null;
        foreach (string file in arrayGenThumbFile)
        {
            var pieces = Preview.Pieces.ToList();
            for (int i = 0; i < pieces.Count; i++)
            {
                Preview.RemovePiece(pieces[i]);
                if ((i + 1) % 50 == 0) yield return null;
            }
            visualRegionManagers.Clear();
            string name = Path.GetFileName(file);
            _view.SetStatus(string.Format(CultureInfo.InvariantCulture, ToolTexts.ProcessFile, name));
            string shortName = name.EndsWith(".data", StringComparison.Ordinal) ? name[..^5] : name;
            var read = ArtworkPackageReader.ReadColorDocument(file, Constant.Password);
            var document = read.Value;
            if (document is null || document.width <= 0 || document.height <= 0)
            {
                string reason = document is null ? read.Problem!.Message : $"{name}: the document size {document.width} × {document.height} cannot be drawn";
                _view.SetStatus(reason);
                _view.Log(reason);
                FileFinished?.Invoke(new ToolFileResult(file, false, reason));
                continue;
            }
            yield return null;

            int pictureHeight = SAVE_TEXTURE_WIDTH * document.height / document.width;
            // Fits the document's width into the picture: world units are document units / 20.
            Preview.SetTarget(RenderTextureName, SAVE_TEXTURE_WIDTH, pictureHeight, ToolColor.White,
                SAVE_TEXTURE_WIDTH * (float)SCALE_SVG_PATH / document.width, supersampling: 2);
            yield return null;

            int totalPiece = document.dataList.Sum(n => n.pieces.Count);
            int done = 0, leftOut = 0;
            foreach (var number in document.dataList)
            {
                var manager = new VisualRegionManager(number, scaleR, scaleG, scaleB);
                visualRegionManagers.Add(manager);
                foreach (var piece in number.pieces)
                {
                    var grey = ToolColor.TryParseHtml(piece.gray, out var g) ? g : manager.grayScaleColor;
                    var text = ToolColor.TryParseHtml(piece.text, out var t) ? t : manager.textColor;
                    var copy = Preview.AddPiece(string.Format(CultureInfo.InvariantCulture, "svg_mesh_{0}_{1}", number.number, piece.pieceInnerIndex));
                    copy.Depth = (totalPiece - piece.pieceIndex) / 20;
                    copy.Color = grey;
                    if (TriangulateWithRepair(copy, piece.path)) manager.visualRegions.Add(new VisualRegion(piece, copy, text));
                    else leftOut++;
                    Progress = new ToolProgress(++done, totalPiece);
                    if (done % 20 == 0) yield return null;
                }
            }
            Progress = null;
            Preview.Changed();

            yield return new ToolDelay(0.1f);
            var image = Preview.ReadPixels(0, 0, Preview.Width, Preview.Height);
            yield return null;
            string picture = shortName + ".png";
            string? failure = null;
            try
            {
                PngFile.Write(Path.Combine(folderPath, picture), image);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = $"{picture}: {e.Message}";
                _view.SetStatus(failure);
                _view.Log(failure);
            }
            yield return null;
            image.Dispose();
            FileFinished?.Invoke(new ToolFileResult(file, failure is null && leftOut == 0,
                failure ?? Describe(document, picture, pictureHeight, leftOut, totalPiece)));
        }
    }

    public void Dispose() => Preview.Dispose();

    private static string Describe(ColorNumberDataList document, string picture, int pictureHeight, int leftOut, int total)
    {
        string drawn = string.Format(CultureInfo.InvariantCulture, "{0} × {1} picture {2}", SAVE_TEXTURE_WIDTH, pictureHeight, picture);
        if (leftOut == 0) return string.Format(CultureInfo.InvariantCulture, "{0}, {1} pieces", drawn, total);
        if (document.dataList.All(n => n.pieces.All(p => string.IsNullOrWhiteSpace(p.path))))
            return drawn + "; the document holds no outlines (a package's colour document has them emptied)";
        return string.Format(CultureInfo.InvariantCulture, "{0}; {1} of {2} pieces do not triangulate and are left out", drawn, leftOut, total);
    }

    /// <summary>
    /// Triangulates the outline as stored (world units); when that fails, once more without its tail from
    /// the last "V" (or "H"). A piece given up keeps its empty copy.
    /// </summary>
    private bool TriangulateWithRepair(PreviewPiece copy, string outline)
    {
        copy.Mesh = PathTriangulator.Triangulate(outline, PathTriangulator.WorldTolerance);
        if (copy.Mesh.IsValid) return true;
        _view.Log("MESH INVALID: " + outline);
        string? cut = PathRepair.CutBeforeLastVertical(outline);
        if (cut is not null) copy.Mesh = PathTriangulator.Triangulate(cut, PathTriangulator.WorldTolerance);
        if (copy.Mesh.IsValid) return true;
        _view.Log("MESH ALSO INVALID: " + outline);
        return false;
    }
}
