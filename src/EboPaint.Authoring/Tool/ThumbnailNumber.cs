using EboPaint.Data;

namespace EboPaint.Authoring.Tool;

/// <summary>One palette number while its pieces are drawn into a grey thumbnail.</summary>
public sealed class ThumbnailNumber
{
    public ThumbnailNumber(ColorNumber number, float scaleR, float scaleG, float scaleB)
    {
        Number = number;
        Color = ToolColor.TryParseHtml(number.color, out var color) ? color : ToolColor.Black;
        Grey = Color.Grey(scaleR, scaleG, scaleB);
        TextColor = new ToolColor(1 - Grey.R, 1 - Grey.G, 1 - Grey.B);
    }

    public ColorNumber Number { get; }

    public ToolColor Color { get; }

    public ToolColor Grey { get; }

    public ToolColor TextColor { get; }

    /// <summary>The pieces whose meshes are drawn.</summary>
    public List<ThumbnailPiece> Pieces { get; } = new();
}

/// <summary>One piece of a grey thumbnail with the colours it is drawn and labelled in.</summary>
public sealed record ThumbnailPiece(TexturePiece Piece, ToolColor Grey, ToolColor TextColor);
