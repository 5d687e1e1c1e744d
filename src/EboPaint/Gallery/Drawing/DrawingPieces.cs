using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;

namespace EboPaint.Gallery.Drawing;

/// <summary>The pieces the drawing page shows, with a line that says where they came from.</summary>
public sealed class DrawingPieces
{
    public DrawingPieces(string description, IReadOnlyList<DrawingPiece> pieces)
    {
        Description = description;
        Pieces = pieces;
        Bounds = BoundsOf(pieces);
        TriangleCount = pieces.Sum(p => p.TriangleCount);
        TypicalPieceSize = MedianLabelSize(pieces);
    }

    /// <summary>For example "Generated mosaic · 10,000 pieces".</summary>
    public string Description { get; }

    public IReadOnlyList<DrawingPiece> Pieces { get; }

    public int Count => Pieces.Count;

    public int TriangleCount { get; }

    /// <summary>World rectangle around every vertex (X, Y = left, bottom).</summary>
    public RectF Bounds { get; }

    /// <summary>The median label size: a typical piece's size, which sets zoom limits and label binning.</summary>
    public float TypicalPieceSize { get; }

    /// <summary>
    /// The pieces of a built artwork: triangles from its mesh document, numbers, colours and label boxes from
    /// its colour document. A piece colour that does not parse falls back to its number's colour, a grey to
    /// one made from that colour, a label colour to the grey's inverse.
    /// </summary>
    public static DrawingPieces FromPackage(ArtworkDocuments documents, string title)
    {
        var pieces = new List<DrawingPiece>(documents.PieceCount);
        // Pieces overlap and stack by pieceIndex (higher covers lower); the page draws them in list order.
        foreach (var (number, piece, mesh) in documents.Pieces().OrderBy(p => p.Piece.pieceIndex))
        {
            if (mesh.x.Length < 3) continue;
            var xy = new float[mesh.x.Length * 2];
            for (int v = 0; v < mesh.x.Length; v++)
            {
                xy[v * 2] = MeshScale.FromFixed(mesh.x[v]);
                xy[v * 2 + 1] = MeshScale.FromFixed(mesh.y[v]);
            }
            ColorUtility.TryParseHtmlString(number.color, out var numberColor);
            var paint = ColorUtility.TryParseHtmlString(piece.color, out var c) ? c : numberColor;
            var gray = ColorUtility.TryParseHtmlString(piece.gray, out var g) ? g : DrawingPieceGenerator.GrayOf(numberColor);
            var text = ColorUtility.TryParseHtmlString(piece.text, out var t) ? t : new Color(1 - gray.R, 1 - gray.G, 1 - gray.B);
            const float scale = MeshScale.DocumentUnitsPerWorldUnit;
            var center = new Vector2(piece.rect.X / scale, -piece.rect.Y / scale);
            float side = piece.rect.Width / 100f / scale;
            pieces.Add(new DrawingPiece(piece.pieceIndex, piece.colorNumber, xy, mesh.z, gray, paint, text, center, side));
        }
        string name = string.IsNullOrWhiteSpace(title) ? "Library artwork" : title;
        return new DrawingPieces(string.Create(CultureInfo.InvariantCulture, $"{name} · {pieces.Count:N0} pieces"), pieces);
    }

    private static float MedianLabelSize(IReadOnlyList<DrawingPiece> pieces)
    {
        var sizes = pieces.Select(p => p.LabelSize).Where(s => s > 0).OrderBy(s => s).ToArray();
        return sizes.Length == 0 ? 1f : sizes[sizes.Length / 2];
    }

    private static RectF BoundsOf(IReadOnlyList<DrawingPiece> pieces)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var piece in pieces)
        {
            var xy = piece.Xy;
            for (int i = 0; i + 1 < xy.Length; i += 2)
            {
                minX = MathF.Min(minX, xy[i]); maxX = MathF.Max(maxX, xy[i]);
                minY = MathF.Min(minY, xy[i + 1]); maxY = MathF.Max(maxY, xy[i + 1]);
            }
        }
        return minX > maxX ? new RectF(0, 0, 1, 1) : new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
