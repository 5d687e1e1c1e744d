namespace EboPaint.Game;

/// <summary>
/// One label level: the uncoloured pieces of one size class below the size shown from the start, and the
/// camera size below which their labels are shown.
/// </summary>
public sealed class FontArrayItem
{
    public FontArrayItem(int fontSize, float targetCameraSize)
    {
        FontSize = fontSize;
        TargetCameraSize = targetCameraSize;
    }

    public int FontSize { get; }

    public float TargetCameraSize { get; internal set; }

    /// <summary>The level's uncoloured pieces by pieceIndex.</summary>
    public Dictionary<int, VisualRegion> DicVisualRegion { get; } = new();
}
