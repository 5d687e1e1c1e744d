using System.Collections;
using EboPaint.Authoring.Svg;

namespace EboPaint.Authoring.Tool;

public sealed partial class SVGEditorController
{
    /// <summary>Merges the fixed piece files of the working folder back into "normalize.svg", giving "compressed.svg".</summary>
    public void OnButtonRecompressClicked()
    {
        string folder = ProcessFolderField;
        if (!Directory.Exists(folder))
        {
            Fail(folder, ToolTexts.FolderNotExist);
            return;
        }
        RememberFolder(folder);
        _startRoutine(AsyncCompressSVG(SVGFileInfo.ListSorted(folder), folder));
    }

    /// <summary>
    /// Each piece file's first piece replaces the outline of the normalised piece with the same id; the piece
    /// files and "normalize.svg" are deleted afterwards. The remembered source file is never touched, even
    /// when it lies in the working folder.
    /// </summary>
    public IEnumerator AsyncCompressSVG(List<SVGFileInfo> files, string folder)
    {
        yield return null;
        var normalizeFile = files.Find(f => f.name == NORMALIZED_FILE);
        if (normalizeFile is null)
        {
            Fail(folder, ToolTexts.NormalizeNotFound);
            yield break;
        }
        var normalized = ParseFile(normalizeFile.fullName, renumber: false);
        if (normalized is null) yield break;
        if (!normalized.Success)
        {
            Fail(normalizeFile.fullName, normalized.ErrorCode);
            yield break;
        }
        yield return null;

        var unmatched = new List<string>();
        int merged = 0;
        foreach (var file in files)
        {
            if (file == normalizeFile || IsSourceFile(file.fullName)) continue;
            var result = ParseFile(file.fullName, renumber: false);
            if (result is null) yield break;
            if (result.Success && result.dataList.svgDatas.Count > 0)
            {
                if (Merge(result.dataList.svgDatas[0], normalized)) merged++;
                else unmatched.Add(file.name);
            }
            else
            {
                unmatched.Add(file.name);
            }
            TryDelete(file.fullName);
            yield return null;
        }

        TryDelete(normalizeFile.fullName);
        if (!TryWrite(Path.Combine(folder, COMPRESSED_FILE), PiecesDocument(normalized.dataList.svgDatas, normalized.documentSize)))
        {
            Finish(folder, false, COMPRESSED_FILE + " could not be written");
            yield break;
        }
        Status(ToolTexts.CompressFinished);
        string message = Plural(normalized.dataList.svgDatas.Count, "piece") + " in " + COMPRESSED_FILE + ", " + Plural(merged, "fixed piece") + " merged";
        if (unmatched.Count > 0) message += "; no matching piece for " + string.Join(", ", unmatched);
        Finish(folder, unmatched.Count == 0, message);
    }

    /// <summary>Puts the fixed outline into the normalised piece with the same id; false when there is none.</summary>
    private bool Merge(Data.SVGJsonData fixedPiece, ProcessSVGResult normalized)
    {
        Log("PROCESS SVG WITH ELEMENT ID " + fixedPiece.id);
        var match = normalized.dataList.svgDatas.Find(p => p.id == fixedPiece.id);
        if (match is null)
        {
            Log("UNMATCH SVG WITH ID: " + fixedPiece.id);
            return false;
        }
        match.path = fixedPiece.path;
        Log("MATCH SVG WITH ID: " + fixedPiece.id);
        return true;
    }

    private bool IsSourceFile(string file) => SVGFile.Length > 0 && File.Exists(SVGFile) && SamePath(file, SVGFile);
}
