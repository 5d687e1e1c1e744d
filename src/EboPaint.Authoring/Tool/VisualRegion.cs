using EboPaint.Data;

namespace EboPaint.Authoring.Tool;

/// <summary>One piece of a grey thumbnail: its record, the piece object drawn in its grey, and its label colour.</summary>
public sealed class VisualRegion
{
    public TexturePiece texturePiece;

    public bool colored;

    public PreviewPiece svgItem;

    public ToolColor textColor;

    public VisualRegion(TexturePiece piece, PreviewPiece item, ToolColor text)
    {
        texturePiece = piece;
        svgItem = item;
        textColor = text;
    }
}
