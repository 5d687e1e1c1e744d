using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Game;

/// <summary>One piece of the artwork while it is played: its document record, whether it is coloured, its mesh and its label.</summary>
public sealed class VisualRegion
{
    public VisualRegion(TexturePiece texturePiece, PieceMesh svgItem, Color textColor)
    {
        this.texturePiece = texturePiece;
        this.svgItem = svgItem;
        this.textColor = textColor;
    }

    public readonly TexturePiece texturePiece;

    public bool colored;

    /// <summary>The piece's drawing: its colour, hint mark and highlight colours.</summary>
    public readonly PieceMesh svgItem;

    /// <summary>The piece's number label; null until made, and again once the piece is coloured.</summary>
    public WorldLabel? textItem;

    /// <summary>The label's normal colour: the piece's own text colour, else its number's.</summary>
    public readonly Color textColor;

    public int PieceIndex => texturePiece.pieceIndex;
}
