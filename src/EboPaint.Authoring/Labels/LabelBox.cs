namespace EboPaint.Authoring.Labels;

/// <summary>
/// Where a piece's number goes: the centre (document units, y down) and the side of the square
/// box that fits inside the piece's visible part there, in document units.
/// </summary>
public readonly record struct LabelBox(int X, int Y, int Side)
{
    public const int MinSizeClass = 2;
    public const int MaxSizeClass = 48;

    /// <summary>The size class: the box height in document units, clamped to 2..48.</summary>
    public int SizeClass => Math.Clamp(Side, MinSizeClass, MaxSizeClass);

    /// <summary>A box of one map pixel is too small to fit text into; its label keeps the fixed smallest size.</summary>
    public bool NeedsFixedSize => Side <= MinSizeClass;
}
