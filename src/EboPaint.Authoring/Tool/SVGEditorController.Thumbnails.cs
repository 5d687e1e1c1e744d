/*
 * Renders each SVG of the working folder to a PNG of the same base name. The button handler only
 * checks the folder and starts a routine, which runs one nested routine per file in turn. Each of
 * those parses the file, fills the controller's one shared preview with triangulated pieces, reads
 * the pixels back and writes them. Because the preview, its size and the progress are shared,
 * files have to be rendered one after another.
 */
using System.Collections;
using System.Globalization;
using EboPaint.Authoring.Meshing;
using EboPaint.Authoring.Svg;

namespace EboPaint.Authoring.Tool;

public sealed partial class SVGEditorController
{
    /// <summary>Renders a PNG picture next to every SVG file of the working folder.</summary>
    public void OnButtonGenThumbClicked()
    {
        string folder = ProcessFolderField;
        if (!Directory.Exists(folder))
        {
            Fail(folder, ToolTexts.FolderNotExist);
            return;
        }
        _startRoutine(AsyncGenThumbForFolder(folder));
    }

    public IEnumerator AsyncGenThumbForFolder(string inputFolder)
    {
        yield return null;
        string[] files = Directory.GetFiles(inputFolder, "*.svg", SearchOption.TopDirectoryOnly);
        // GetFiles promises no order, so sorting keeps runs repeatable.
        Array.Sort(files, StringComparer.Ordinal);
        yield return null;
        foreach (string file in files)
            yield return AsyncGenThumb(Path.ChangeExtension(file, ".png"), file);
    }

    /// <summary>
    /// Renders the file's pieces, in grey or in their own colours, at 450 pixels wide on white (small
    /// thumbnails) or 2048 wide on red, and writes the picture to <paramref name="thumbFile"/>.
    /// </summary>
    public IEnumerator AsyncGenThumb(string thumbFile, string svgFile)
    {
        Status(svgFile);
        SAVE_TEXTURE_WIDTH = _view.GenThumb2 ? 450 : 2048;
        yield return null;

        // Pieces and the template mesh left from an earlier step would otherwise show up in this
        // picture.
        CleanSVGChilds();
        HideTemplate();
        var result = ParseFile(svgFile, renumber: true);
        // Null means ParseFile has already reported the failure.
        if (result is null) yield break;
        if (!result.Success)
        {
            Fail(svgFile, result.ErrorCode);
            yield break;
        }
        if (!HasDrawableSize(result, svgFile)) yield break;
        int s = SAVE_TEXTURE_WIDTH, a = result.documentSize.Height / 2;
        // Integer arithmetic rounds down: a document height of 1000 gives a = 500, and at width
        // 450 the picture is 500 * 450 / 1024 = 219 pixels high.
        int pictureHeight = a * s / 1024;
        SetPreviewSize(s, pictureHeight);
        Preview.SetTarget(RenderTextureName, s, pictureHeight, ClearColorForThumbnails(), s / 2048f * SCALE_SVG_PATH);

        var pieces = result.dataList.svgDatas;
        int j = 0, leftOut = 0;
        foreach (var piece in pieces)
        {
            Progress = new ToolProgress(++j, pieces.Count);
            var copy = Preview.AddPiece(piece.id.ToString(CultureInfo.InvariantCulture));
            // Depth falls by 0.05 per piece in list order: of three pieces the first gets 0.1 and
            // the last 0.
            copy.Depth = (pieces.Count - j) / 20f;
            copy.Mesh = PathTriangulator.Triangulate(SVGUtil.NormalizePoints(piece.path, SCALE_SVG_PATH, Log), PathTriangulator.WorldTolerance);
            if (!copy.Mesh.IsValid)
            {
                Log("MESH INVALID: " + piece.path);
                // The dropped piece still counts in j, so the depths of the others do not shift.
                Preview.RemovePiece(copy);
                leftOut++;
            }
            else
            {
                copy.Color = PieceColour(piece.color);
            }
            if (j % 100 == 0) yield return null;
        }
        Progress = null;
        Preview.Changed();

        yield return null;
        var image = Preview.ReadPixels(0, 0, Preview.Width, Preview.Height);
        yield return null;
        bool written = TryWritePng(svgFile, thumbFile, image);
        yield return null;
        // Disposing before the check on written frees the bitmap after a failed write too.
        image.Dispose();
        yield return null;
        // TryWritePng has already reported the failure; going on would report the file twice.
        if (!written) yield break;
        string message = Format("{0} × {1} picture {2}", s, pictureHeight, Path.GetFileName(thumbFile));
        if (pieces.Count == 0) message += "; no drawable shape";
        if (leftOut > 0) message += "; " + Plural(leftOut, "piece") + " without a mesh left out";
        // A picture that lacks pieces stays on disk but is reported as not ok.
        Finish(svgFile, pieces.Count > 0 && leftOut == 0, message);
    }

    private bool TryWritePng(string source, string file, SkiaSharp.SKBitmap image)
    {
        try
        {
            PngFile.Write(file, image);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(source, $"{Path.GetFileName(file)}: {e.Message}");
            return false;
        }
    }

    private ToolColor PieceColour(string html)
    {
        // A colour that cannot be parsed becomes black instead of stopping the file.
        var color = ToolColor.TryParseHtml(html, out var parsed) ? parsed : ToolColor.Black;
        return _view.KeepColor ? color : color.Grey(scaleR, scaleG, scaleB);
    }
}
