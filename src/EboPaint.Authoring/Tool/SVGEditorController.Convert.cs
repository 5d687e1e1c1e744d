/*
 * Converts colour documents into pairs of files: the same document with its outlines emptied, and
 * a mesh document made from those outlines. The click handler checks the two folders and starts a
 * routine that hands the files, one by one, to AsyncConvertData. That routine reads, triangulates,
 * previews and writes one document, yielding now and then so the host can run in between. A
 * document that can't be read or written is reported through Fail and ends its own routine only.
 */
using System.Collections;
using EboPaint.Authoring.Meshing;
using EboPaint.Data;

namespace EboPaint.Authoring.Tool;

public sealed partial class SVGEditorController
{
    /// <summary>Converts the colour documents of the input folder (the SVG file field) into packages in the working folder.</summary>
    public void OnButtonConvertDataClicked()
    {
        string output = ProcessFolderField, input = SvgPathField;
        if (!Directory.Exists(output) || !Directory.Exists(input))
        {
            // When both folders are missing, the output folder is the one named.
            Fail(Directory.Exists(output) ? input : output, ToolTexts.FolderNotExist);
            return;
        }
        if (SamePath(input, output))
        {
            // Converting in place would replace each document with its outline-less copy.
            Fail(input, ToolTexts.SameFolder);
            return;
        }
        _startRoutine(AsyncConvertDataFolder(input, output));
    }

    public IEnumerator AsyncConvertDataFolder(string inputFolder, string outFolder)
    {
        yield return null;
        string[] files = Directory.GetFiles(inputFolder, "*.data", SearchOption.TopDirectoryOnly);
        // GetFiles promises no order, so the sort makes runs repeatable.
        Array.Sort(files, StringComparer.Ordinal);
        yield return null;
        foreach (string file in files) yield return AsyncConvertData(file, outFolder);
    }

    /// <summary>
    /// Triangulates every piece's outline as stored (world units), writes the colour document without outlines
    /// under the input's name and the mesh document under that name with ".raw" for ".data", and previews the
    /// coloured pieces. A piece that does not triangulate gets a mesh record with empty arrays.
    /// </summary>
    public IEnumerator AsyncConvertData(string dataFile, string outFolder)
    {
        yield return null;
        Status(dataFile);
        var read = ArtworkPackageReader.ReadColorDocument(dataFile, Constant.Password);
        if (!read.Succeeded)
        {
            Fail(dataFile, read.Problem.Message);
            yield break;
        }
        var document = read.Value;

        CleanSVGChilds();
        HideTemplate();
        int s = SAVE_TEXTURE_WIDTH, a = document.height / 2;
        // The height shrinks by the same s / 2048 as the scale below: if s were 512, a document
        // height of 1536 would give 768 × 512 / 1024 = 384 pixels.
        int pictureHeight = a * s / 1024;
        SetPreviewSize(s, pictureHeight);
        // The f suffix matters: s / 2048 in integers would drop the fraction.
        Preview.SetTarget(RenderTextureName, s, pictureHeight, ClearColorForThumbnails(), s / 2048f * SCALE_SVG_PATH);

        int totalPieces = document.dataList.Sum(n => n.pieces.Count);
        // This has to be read before the loop, which empties each path.
        bool hadOutlines = document.dataList.Exists(n => n.pieces.Exists(p => !string.IsNullOrWhiteSpace(p.path)));
        var meshes = new List<MD>(totalPieces);
        int done = 0, withoutMesh = 0;
        foreach (var number in document.dataList)
        foreach (var piece in number.pieces)
        {
            var copy = Preview.AddPiece(piece.pieceIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A greater depth is drawn further back, so higher indexes end up on top: of 100
            // pieces, index 1 gets 99 / 20 = 4.95 and index 100 gets 0.
            copy.Depth = (totalPieces - piece.pieceIndex) / 20f;
            copy.Mesh = PathTriangulator.Triangulate(piece.path, PathTriangulator.WorldTolerance);
            if (!copy.Mesh.IsValid)
            {
                withoutMesh++;
                Log(Format("PIECE {0} HAS NO MESH: {1}", piece.pieceIndex, piece.path));
            }
            // The document itself is changed here, after the outline has been triangulated and
            // logged; this is what leaves the outlines out of the colour document serialized
            // below.
            piece.path = string.Empty;
            copy.Color = ToolColor.TryParseHtml(piece.color, out var color) ? color : ToolColor.Black;
            // A piece without a mesh still adds a record, so the mesh document has one for each
            // piece.
            meshes.Add(MeshUtil.SerializeMesh(copy.Mesh, piece.pieceIndex));
            Progress = new ToolProgress(++done, totalPieces);
            if (done % 50 == 0) yield return null;
        }
        Progress = null;
        // AddPiece marked the scene as changed before the mesh, depth and colour were set, so it
        // has to be marked again.
        Preview.Changed();

        string name = Path.GetFileName(dataFile);
        // "a.data" becomes "a.raw"; a name that doesn't end in exactly ".data", such as "A.DATA",
        // keeps its ending and becomes "A.DATA.raw".
        string meshName = name.EndsWith(".data", StringComparison.Ordinal) ? name[..^5] + ".raw" : name + ".raw";
        // Both writers report their own failure, so the routine only has to stop.
        if (!TryWriteArchive(dataFile, Path.Combine(outFolder, name), Json.ToJson(document))) yield break;
        yield return null;
        if (!TryWriteMeshes(dataFile, Path.Combine(outFolder, meshName), new MDL { l = meshes.ToArray() })) yield break;
        yield return new ToolDelay(0.1f);
        string message = Plural(totalPieces, "piece") + $" converted to {name} and {meshName}";
        // The longer hint needs every piece to lack a mesh and every outline to have been blank on
        // input; other failures get just the count.
        if (withoutMesh > 0 && withoutMesh == totalPieces && !hadOutlines)
            message += "; the document holds no outlines (a package's colour document has them emptied), so every mesh is empty";
        else if (withoutMesh > 0) message += "; " + Plural(withoutMesh, "piece") + " without a mesh stored empty";
        Finish(dataFile, withoutMesh == 0, message);
    }

    private ToolColor ClearColorForThumbnails() => _view.GenThumb2 ? ToolColor.White : ToolColor.Red;

    private bool TryWriteArchive(string source, string file, string json)
    {
        try
        {
            ZipUtil.WriteZipFile(file, Constant.Password, Constant.Raw, json);
            return true;
        }
        catch (DataFileException e)
        {
            Fail(source, e.Message);
            return false;
        }
    }

    private bool TryWriteMeshes(string source, string file, MDL meshes)
    {
        try
        {
            MeshUtil.SaveToFile(meshes, file);
            return true;
        }
        catch (Exception e) when (e is DataFileException or IOException or UnauthorizedAccessException)
        {
            Fail(source, e.Message);
            return false;
        }
    }
}
