using System.Collections;
using EboPaint.Authoring.Svg;
using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

public sealed partial class SVGEditorController
{
    /// <summary>Validates every shape of the SVG file into the working folder.</summary>
    public void OnButtonProcessClicked()
    {
        CleanSVGChilds();
        string folder = ProcessFolderField, file = SvgPathField;
        if (!Directory.Exists(folder))
        {
            Status(ToolTexts.FolderNotExist);
            return;
        }
        if (!File.Exists(file))
        {
            Status(ToolTexts.SvgFileNotExist);
            return;
        }
        RememberFile(folder, file);
        DeleteOtherSvgFiles(folder, file);

        var result = ParseFile(file, renumber: true);
        if (result is null) return;
        if (!result.Success)
        {
            Status(result.ErrorCode);
            Log(result.ErrorCode);
            return;
        }
        Status(ToolTexts.ParseDocumentSuccess);
        int total = result.dataList.svgDatas.Count;
        _view.SetProcessEnabled(false);
        UpdateUI(result, 1024, ToolColor.Black);
        Status(Format(ToolTexts.ProcessStart, 0, total));
        _startRoutine(AsyncProcessSVGPiece(result.dataList, folder, result.documentSize, 0, total));
    }

    /// <summary>
    /// Checks <paramref name="totalPieces"/> pieces from <paramref name="startIndex"/> on: each must triangulate
    /// (after cutting a broken tail if need be) and cover at least 4 pixels of the half-resolution render.
    /// Writes "small_{id}.svg" for tiny pieces (which leave the document), "{id}.svg" for other faulty ones,
    /// and "normalize.svg" with every remaining piece renumbered from 1.
    /// </summary>
    public IEnumerator AsyncProcessSVGPiece(SVGDataList dataList, string outFolder, SizeI documentSize, int startIndex, int totalPieces)
    {
        Status(ToolTexts.StartProcessPieces);
        yield return new ToolDelay(0.1f);
        int errors = 0;
        var small = new List<SVGJsonData>();
        var faulty = new List<SVGJsonData>();
        var pieces = dataList.svgDatas;
        int end = Math.Min(pieces.Count, startIndex + totalPieces);
        for (int i = Math.Max(0, startIndex); i < end; i++)
        {
            var piece = pieces[i];
            Status(Format(ToolTexts.ProcessPiece, piece.id));
            bool valid = TriangulateIntoTemplate(piece.path);
            if (!valid && PathRepair.CutBeforeLastVertical(piece.path) is { } cut && TriangulateIntoTemplate(cut))
            {
                piece.path = cut;
                valid = true;
            }
            bool isSmall = false;
            if (valid)
            {
                yield return new ToolDelay(0.1f);
                (valid, isSmall) = PixelCheck(piece, outFolder, documentSize);
                if (isSmall) small.Add(piece);
            }
            if (!valid && !isSmall)
            {
                errors++;
                faulty.Add(piece);
            }
            yield return null;
        }

        pieces.RemoveAll(small.Contains);
        for (int i = 0; i < pieces.Count; i++) pieces[i].id = i + 1;
        foreach (var piece in faulty)
            TryWrite(Path.Combine(outFolder, piece.id + ".svg"), SVGUtil.CreateDocs(piece, documentSize));
        TryWrite(Path.Combine(outFolder, NORMALIZED_FILE), PiecesDocument(pieces, documentSize));

        _view.SetProcessEnabled(true);
        Status(Format(ToolTexts.ProcessDone, errors));
    }

    /// <summary>The pixel test of a triangulated piece: (passes, is small). A small piece is written out alone.</summary>
    private (bool Valid, bool Small) PixelCheck(SVGJsonData piece, string outFolder, SizeI documentSize)
    {
        RectangleI box;
        try
        {
            box = SVGUtil.GetPathRect(piece.path);
        }
        catch (PathDataException e)
        {
            Log($"PIECE {piece.id}: {e.Message}");
            return (false, false);
        }
        var halved = PixelTest.HalvedBox(box, new SKSizeI(Preview.Width, Preview.Height));
        if (halved.Width <= 0 || halved.Height <= 0) return (false, false);
        using var image = Preview.ReadPixels(halved.X, halved.Y, halved.Width, halved.Height);
        if (PixelTest.ValidTexture(image)) return (true, false);
        if (halved.Width > 4 || halved.Height > 4) return (false, false);
        TryWrite(Path.Combine(outFolder, $"small_{piece.id}.svg"), SVGUtil.CreateDocs(piece, documentSize));
        return (false, true);
    }

    private static string PiecesDocument(IEnumerable<SVGJsonData> pieces, SizeI documentSize) =>
        SVGUtil.CreateDocs(string.Concat(pieces.Select(p => "\n\t" + SVGUtil.CreatePath(p))), documentSize);

    private void DeleteOtherSvgFiles(string folder, string keep)
    {
        try
        {
            foreach (string file in Directory.GetFiles(folder, "*.svg", SearchOption.TopDirectoryOnly))
                if (!SamePath(file, keep)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"DELETE FAILED: {e.Message}");
        }
    }
}
