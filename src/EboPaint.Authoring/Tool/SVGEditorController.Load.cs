/*
 * Lists the SVG files of the working folder and previews the one whose row is clicked. The preview
 * gives each shape its own piece object with its own mesh, and writes nothing to disk.
 */
using EboPaint.Authoring.Meshing;

namespace EboPaint.Authoring.Tool;

public sealed partial class SVGEditorController
{
    /// <summary>Lists the SVG files of the working folder.</summary>
    public void OnButtonLoadSVGInFolderClicked()
    {
        string folder = ProcessFolderField;
        if (!Directory.Exists(folder))
        {
            Status(ToolTexts.FolderNotExist);
            return;
        }
        RememberFolder(folder);
        _view.ShowFileList(SVGFileInfo.ListSorted(folder));
    }

    /// <summary>Previews one listed file: each piece triangulated, white on black at half resolution.</summary>
    public void OnSVGFileItemClicked(SVGFileItem row)
    {
        // Clearing comes before the checks, so a missing, refused or empty file does not leave the
        // previous file's pieces on show.
        CleanSVGChilds();
        string filePath = row.FilePath;
        Log("LOAD SVG: " + filePath);
        if (!File.Exists(filePath)) return;
        var result = ParseFile(filePath, renumber: false);
        if (result is null) return;
        if (!result.Success)
        {
            Status(result.ErrorCode);
            return;
        }
        if (result.dataList.svgDatas.Count == 0) return;
        UpdateUI(result, 1024, ToolColor.Black);
        // The scene draws the template along with the pieces whenever its mesh is valid, so one
        // left over from a Process run would show up here.
        HideTemplate();
        foreach (var piece in result.dataList.svgDatas)
        {
            var copy = Preview.AddPiece(piece.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            copy.Mesh = PathTriangulator.Triangulate(piece.path, PathTriangulator.DocumentTolerance);
            Status(copy.Mesh.IsValid ? ToolTexts.MeshValid : ToolTexts.MeshInvalid);
        }
        // The meshes were set after AddPiece had marked the scene, so it has to be marked again.
        Preview.Changed();
    }
}
