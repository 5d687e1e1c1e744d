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
