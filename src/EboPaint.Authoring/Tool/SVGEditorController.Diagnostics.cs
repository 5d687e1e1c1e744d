/*
 * Offers two manual checks on the SVG file named in the view, both starting from
 * ParseDiagnosedFile. One only fits the preview target to the document's height. The other draws
 * the first piece into the template, then starts a routine that saves the whole render and the
 * piece's box as pictures and judges the box with the pixel test. That routine takes no arguments:
 * it works from path and _snapshotSource, which must be set before it starts.
 */
using System.Collections;
using EboPaint.Authoring.Svg;
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

public sealed partial class SVGEditorController
{
    /// <summary>Sets the view up for the SVG file's document height.</summary>
    public void OnButtonTestPathClicked()
    {
        string file = SvgPathField;
        var result = ParseDiagnosedFile(file);
        if (result is null) return;
        int half = result.documentSize.Height / 2;
        SetPreviewSize(_previewWidth, half);
        // The scale of 0.5 matches the halved height: a document 1500 units high fills a target
        // 750 pixels high.
        Preview.SetTarget(RenderTextureName, 1024, half, Preview.ClearColor, 0.5f);
        Finish(file, true, Format("the view is set up for a {0} × {1} document: a 1024 × {2} target", result.documentSize.Width, result.documentSize.Height, half));
    }

    /// <summary>Draws the SVG file's first piece into the template and saves the render and the piece's box as PNG files.</summary>
    public void OnButtonSaveSVGClicked()
    {
        Log("ON BUTTON SAVE SVG CLICKED");
        string file = SvgPathField;
        var result = ParseDiagnosedFile(file);
        if (result is null) return;
        if (result.dataList.svgDatas.Count == 0)
        {
            Log("NO PIECE TO DRAW");
            Finish(file, false, "no drawable shape to draw");
            return;
        }
        path = result.dataList.svgDatas[0].path;
        _snapshotSource = file;
        TriangulateIntoTemplate(path);
        _startRoutine(AsyncDelaySaveTexture());
    }

    /// <summary>The file parsed with its pieces numbered, or null with the reason in the status line.</summary>
    private ProcessSVGResult? ParseDiagnosedFile(string file)
    {
        if (!File.Exists(file))
        {
            Status(ToolTexts.SvgFileNotExist);
            return null;
        }
        var result = ParseFile(file, renumber: true);
        // A null result goes back as it is; only a result with an error code sets the status here.
        if (result is null || result.Success) return result;
        Status(result.ErrorCode);
        return null;
    }

    /// <summary>The file whose first piece the snapshot draws.</summary>
    private string _snapshotSource = string.Empty;

    public IEnumerator AsyncDelaySaveTexture()
    {
        yield return new ToolDelay(0.1f);
        try
        {
            Directory.CreateDirectory(_diagnosticFolder);
            using (var whole = Preview.ReadPixels(0, 0, Preview.Width, Preview.Height))
                PngFile.Write(Path.Combine(_diagnosticFolder, SnapshotFile), whole);
            // The whole picture is already on disk at this point, so it remains even if the path
            // data turns out to be unreadable.
            var box = SVGUtil.GetPathRect(path);
            Log("SUB RECT SIZE: " + box);
            // No target size is passed, unlike in the Process run. Where the box reaches past the
            // target, ReadPixels returns transparent black, which does not count as white.
            var halved = TargetBox.Halve(box, null);
            using var part = Preview.ReadPixels(halved.X, halved.Y, halved.Width, halved.Height);
            PngFile.Write(Path.Combine(_diagnosticFolder, SnapshotRectFile), part);
            bool valid = ValidTexture(part);
            string verdict = valid ? "TEXTURE VALID!!!" : "TEXTURE INVALID!!!";
            Log(verdict);
            Finish(_snapshotSource, valid, $"{verdict} {SnapshotFile} and {SnapshotRectFile} ({box.Width} × {box.Height} units) in {_diagnosticFolder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PathDataException)
        {
            Fail(_snapshotSource, e.Message);
        }
    }
}
