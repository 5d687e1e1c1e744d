/*
 * Checks the shapes of one SVG file and writes the usable ones out as a normalized document. The
 * click handler refuses bad input before it deletes anything, then starts AsyncProcessSVGPiece,
 * which draws a piece into the template and reads its pixels back. Each piece gets a PieceCheck
 * that says passed, faulty or small, and the lists built from these decide which files are written
 * and what ReportProcess tells the author. The pieces share one template, so they have to be
 * tested one after another.
 */
using System.Collections;
using EboPaint.Authoring.Svg;
using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

public sealed partial class SVGEditorController
{
    /// <summary>
    /// Validates every shape of the SVG file into the working folder. The folder's other SVG files are deleted
    /// only once the file has been read, parsed and found drawable, so a file the step refuses costs nothing.
    /// </summary>
    public void OnButtonProcessClicked()
    {
        CleanSVGChilds();
        string folder = ProcessFolderField, file = SvgPathField;
        if (!Directory.Exists(folder))
        {
            Fail(folder, ToolTexts.FolderNotExist);
            return;
        }
        if (!File.Exists(file))
        {
            Fail(file, ToolTexts.SvgFileNotExist);
            return;
        }
        RememberFile(folder, file);

        var result = ParseFile(file, renumber: true);
        if (result is null) return;
        if (!result.Success)
        {
            Fail(file, result.ErrorCode);
            return;
        }
        if (!HasDrawableSize(result, file)) return;
        DeleteOtherSvgFiles(folder, file);
        Status(ToolTexts.ParseDocumentSuccess);
        int total = result.dataList.svgDatas.Count;
        // The view stays disabled until the routine enables it again at its end, because a second
        // run would draw into the same template and delete files in the same folder.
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
        var faulty = new List<(SVGJsonData Piece, string Reason)>();
        var pieces = dataList.svgDatas;
        // The range is cut to the list: with 10 pieces, start 8 and a count of 5, the loop checks
        // indexes 8 and 9 and progress counts 1 and 2 of 2.
        int end = Math.Min(pieces.Count, startIndex + totalPieces);
        int first = Math.Max(0, startIndex);
        for (int i = first; i < end; i++)
        {
            Progress = new ToolProgress(i - first + 1, end - first);
            var piece = pieces[i];
            Status(Format(ToolTexts.ProcessPiece, piece.id));
            bool valid = TriangulateIntoTemplate(piece.path);
            // One repair is tried: "M0 0H10V10H0V5" is cut to "M0 0H10V10H0z". The piece takes the
            // cut outline only if it triangulates; otherwise it keeps its own.
            if (!valid && PathRepair.CutBeforeLastVertical(piece.path) is { } cut && TriangulateIntoTemplate(cut))
            {
                piece.path = cut;
                valid = true;
            }
            var check = valid ? PieceCheck.Passed : PieceCheck.Untriangulable(piece.path);
            if (valid)
            {
                yield return new ToolDelay(0.1f);
                check = PixelCheck(piece, outFolder, documentSize);
                if (check.Small) small.Add(piece);
            }
            // A small piece isn't an error: it leaves the document, while a faulty one stays in it
            // and is also written alone.
            if (!check.Valid && !check.Small)
            {
                errors++;
                faulty.Add((piece, check.Reason));
                Log($"PIECE {piece.id}: {check.Reason}");
            }
            yield return null;
        }

        Progress = null;
        // The caller's list is changed in place, and small pieces must go before the renumbering
        // so that the ids have no gaps.
        pieces.RemoveAll(small.Contains);
        // Faulty pieces are written after this, so their file names match the numbers in the
        // normalized document, while small files keep the earlier ones. If piece 2 of 4 is small
        // and piece 4 is faulty, the files are small_2.svg and 3.svg, though the log line says
        // piece 4.
        for (int i = 0; i < pieces.Count; i++) pieces[i].id = i + 1;
        bool written = true;
        // The &= operator does not short-circuit, so the remaining files are still tried after one
        // fails.
        foreach (var (piece, _) in faulty)
            written &= TryWriteOutput(Path.Combine(outFolder, piece.id + ".svg"), SVGUtil.CreateDocs(piece, documentSize));
        written &= TryWriteOutput(Path.Combine(outFolder, NORMALIZED_FILE), PiecesDocument(pieces, documentSize));

        _view.SetProcessEnabled(true);
        Status(Format(ToolTexts.ProcessDone, errors));
        ReportProcess(outFolder, pieces.Count, faulty, small, written);
    }

    private void ReportProcess(string outFolder, int kept, List<(SVGJsonData Piece, string Reason)> faulty, List<SVGJsonData> small, bool written)
    {
        string file = SVGFile.Length > 0 ? SVGFile : outFolder;
        var parts = new List<string> { Plural(kept, "piece") + " in " + NORMALIZED_FILE };
        if (faulty.Count > 0)
            parts.Add(Format("{0} faulty: {1}", faulty.Count, string.Join(", ", faulty.Select(f => $"{f.Piece.id}.svg ({f.Reason})"))));
        if (small.Count > 0)
            parts.Add(Format("{0} too small: {1}", small.Count, string.Join(", ", small.Select(p => $"small_{p.id}.svg"))));
        // No small pieces and none kept means that there was nothing to check, rather than that
        // the checks removed everything.
        if (kept == 0 && small.Count == 0) parts.Add("no drawable shape (every shape is stroked, unfilled, or a circle, ellipse, rectangle or line)");
        if (!written) parts.Add("some files could not be written");
        Finish(file, written && kept > 0 && faulty.Count == 0 && small.Count == 0, string.Join("; ", parts));
    }

    /// <summary>The pixel test of a triangulated piece. A small piece is written out alone.</summary>
    private PieceCheck PixelCheck(SVGJsonData piece, string outFolder, SizeI documentSize)
    {
        RectangleI box;
        try
        {
            box = SVGUtil.GetPathRect(piece.path);
        }
        catch (PathDataException e)
        {
            return PieceCheck.Faulty("unreadable path data: " + e.Message);
        }
        // Passing the target size keeps the box inside the picture, which can leave it with no
        // width or height. That has to be caught before ReadPixels, which raises both to at least
        // 1.
        var halved = TargetBox.Halve(box, new SKSizeI(Preview.Width, Preview.Height));
        if (halved.Width <= 0 || halved.Height <= 0) return PieceCheck.Faulty("its box lies outside the picture");
        using var image = Preview.ReadPixels(halved.X, halved.Y, halved.Width, halved.Height);
        if (ValidTexture(image)) return PieceCheck.Passed;
        // Too few white pixels in a box of up to 4 × 4 halved pixels means a tiny piece; a larger
        // box, say 5 × 2, means a faulty outline.
        if (halved.Width > 4 || halved.Height > 4) return PieceCheck.Faulty("it covers fewer than 4 pixels at half resolution");
        // Written during the loop, so the name carries the id from before the renumbering.
        TryWriteOutput(Path.Combine(outFolder, $"small_{piece.id}.svg"), SVGUtil.CreateDocs(piece, documentSize));
        return PieceCheck.TooSmall;
    }

    /// <summary>The verdict on one piece of a Process run.</summary>
    private readonly record struct PieceCheck(bool Valid, bool Small, string Reason)
    {
        public static readonly PieceCheck Passed = new(true, false, string.Empty);
        public static readonly PieceCheck TooSmall = new(false, true, "too small");

        public static PieceCheck Untriangulable(string path)
        {
            try
            {
                // The box is not used; the call only shows whether the path can be read at all,
                // which picks the reason.
                SVGUtil.GetPathRect(path);
                return Faulty("the outline does not triangulate, even cut before its last V or H");
            }
            catch (PathDataException e)
            {
                return Faulty("unreadable path data: " + e.Message);
            }
        }

        public static PieceCheck Faulty(string reason) => new(false, false, reason);
    }

    /// <summary>
    /// Writes a file of the run, unless it is the input file itself: an artist's file named like one of the
    /// outputs ("2.svg", "normalize.svg") in the working folder would otherwise be lost.
    /// </summary>
    private bool TryWriteOutput(string file, string text)
    {
        // With no input file set there is nothing to protect, so the file is written directly. A
        // refused write returns false and so counts as not written in the final report.
        if (SVGFile.Length == 0 || !SamePath(file, SVGFile)) return TryWrite(file, text);
        string message = $"{Path.GetFileName(file)}: the input file is kept; rename it or process it from another folder";
        Status(message);
        Log(message);
        return false;
    }

    private static string PiecesDocument(IEnumerable<SVGJsonData> pieces, SizeI documentSize) =>
        SVGUtil.CreateDocs(string.Concat(pieces.Select(p => "\n\t" + SVGUtil.CreatePath(p))), documentSize);

    private void DeleteOtherSvgFiles(string folder, string keep)
    {
        try
        {
            // One failed deletion ends the loop and is only logged; the run carries on with the
            // files that are left.
            foreach (string file in Directory.GetFiles(folder, "*.svg", SearchOption.TopDirectoryOnly))
                if (!SamePath(file, keep)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"DELETE FAILED: {e.Message}");
        }
    }
}
