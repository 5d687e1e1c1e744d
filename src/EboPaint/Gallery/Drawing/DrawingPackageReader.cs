using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;

namespace EboPaint.Gallery.Drawing;

/// <summary>
/// Reads a built artwork's pieces for the drawing page: the triangles from its mesh document ("raw_2_{id}")
/// and the numbers, colours and label boxes from its colour document ("raw_{id}"). The k-th mesh record is
/// the k-th piece in document order: the pieces of the first palette number, then the second, and so on.
/// </summary>
public static class DrawingPackageReader
{
    /// <summary>The pieces of artwork <paramref name="itemID"/> in <paramref name="folder"/>; throws <see cref="DataFileException"/> when its files cannot be read.</summary>
    public static DrawingPieces Read(string folder, int itemID, string title)
    {
        var meshes = MeshUtil.LoadFromFile(Path.Combine(folder, GameData.GetMeshUrl(itemID)));
        var colors = ZipUtil.ReadDocument<ColorNumberDataList>(Path.Combine(folder, GameData.GetRawUrl(itemID)), Constant.Password);
        return FromDocuments(meshes, colors, title);
    }

    public static DrawingPieces FromDocuments(MDL meshes, ColorNumberDataList colors, string title)
    {
        var ordered = colors.dataList.SelectMany(n => n.pieces.Select(p => (Number: n, Piece: p))).ToList();
        int count = Math.Min(ordered.Count, meshes.l.Length);
        var pieces = new List<DrawingPiece>(count);
        for (int k = 0; k < count; k++)
        {
            var (number, piece) = ordered[k];
            var mesh = meshes.l[k];
            if (mesh.x.Length != mesh.y.Length || mesh.x.Length < 3) continue;
            var xy = new float[mesh.x.Length * 2];
            for (int v = 0; v < mesh.x.Length; v++)
            {
                xy[v * 2] = MD.FromFixed(mesh.x[v]);
                xy[v * 2 + 1] = MD.FromFixed(mesh.y[v]);
            }
            ColorUtility.TryParseHtmlString(number.color, out var numberColor);
            var paint = ColorUtility.TryParseHtmlString(piece.color, out var c) ? c : numberColor;
            var gray = ColorUtility.TryParseHtmlString(piece.gray, out var g) ? g : DrawingPieceGenerator.GrayOf(numberColor);
            var text = ColorUtility.TryParseHtmlString(piece.text, out var t) ? t : new Color(1 - gray.R, 1 - gray.G, 1 - gray.B);
            var center = new Vector2(piece.rect.X / (float)MD.SCALE_SVG_PATH, -piece.rect.Y / (float)MD.SCALE_SVG_PATH);
            float side = piece.rect.Width / 100f / MD.SCALE_SVG_PATH;
            pieces.Add(new DrawingPiece(piece.pieceIndex, piece.colorNumber, xy, mesh.z, gray, paint, text, center, side));
        }
        string name = string.IsNullOrWhiteSpace(title) ? "Library artwork" : title;
        return new DrawingPieces(string.Create(CultureInfo.InvariantCulture, $"{name} · {pieces.Count:N0} pieces"), pieces);
    }
}
