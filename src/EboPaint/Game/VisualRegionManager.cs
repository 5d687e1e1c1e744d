using EboPaint.Data;
using EboPaint.Engine.Mathx;

namespace EboPaint.Game;

/// <summary>
/// One palette number while it is played. <see cref="progress"/> plus the count of <see cref="visualRegions"/>
/// (its uncoloured pieces) is always the number of its pieces.
/// </summary>
public sealed class VisualRegionManager
{
    public VisualRegionManager(ColorNumber colorNumber, GreyWeights weights)
    {
        this.colorNumber = colorNumber;
        color = PieceColors.ParseOrBlack(colorNumber.color);
        float g = color.R * weights.R + color.G * weights.G + color.B * weights.B;
        grayScaleColor = new Color(g, g, g, 1f);
        textColor = new Color(1 - g, 1 - g, 1 - g, 1f);
    }

    public readonly ColorNumber colorNumber;

    /// <summary>Coloured pieces of this number.</summary>
    public int progress;

    /// <summary>The number's uncoloured pieces in document order; a piece leaves when it is coloured.</summary>
    public readonly List<VisualRegion> visualRegions = new();

    public readonly Color color;
    public readonly Color grayScaleColor;
    public readonly Color textColor;

    public int Number => colorNumber.number;

    public int PieceCount => colorNumber.pieces.Count;

    public bool IsFinished => progress >= PieceCount;

    /// <summary>Share of the number's pieces coloured so far, 0..1.</summary>
    public float Progress01 => PieceCount == 0 ? 1f : Math.Clamp(progress / (float)PieceCount, 0f, 1f);
}

/// <summary>Weights of the red, green and blue channels in a piece's grey value.</summary>
public readonly record struct GreyWeights(float R, float G, float B)
{
    /// <summary>The luma weights most screens are tuned for.</summary>
    public static readonly GreyWeights Standard = new(0.299f, 0.587f, 0.114f);
}
