using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Gallery.Drawing;

/// <summary>
/// One piece of the drawing page: its triangles in world units (y up), the grey it shows while unpainted,
/// the colour a click paints it, and where its number label goes.
/// </summary>
public sealed class DrawingPiece
{
    public DrawingPiece(int pieceIndex, int number, float[] xy, int[] triangles, Color gray, Color paint, Color text,
        Vector2 labelCenter, float labelSize)
    {
        PieceIndex = pieceIndex;
        Number = number;
        Xy = xy;
        Triangles = triangles;
        Gray = gray;
        Paint = paint;
        Text = text;
        LabelCenter = labelCenter;
        LabelSize = labelSize;
    }

    public int PieceIndex { get; }

    /// <summary>The palette number printed on the label.</summary>
    public int Number { get; }

    /// <summary>Interleaved x, y of the vertices, in world units.</summary>
    public float[] Xy { get; }

    /// <summary>Three vertex indexes per triangle.</summary>
    public int[] Triangles { get; }

    public Color Gray { get; }
    public Color Paint { get; }

    /// <summary>Colour of the number label.</summary>
    public Color Text { get; }

    public Vector2 LabelCenter { get; }

    /// <summary>Side of the square the label may fill, in world units.</summary>
    public float LabelSize { get; }

    public int TriangleCount => Triangles.Length / 3;
}
