namespace EboPaint.Authoring.Labels;

/// <summary>
/// Where a piece's number goes: the centre (document units, y down) and the side of the square
/// box that fits inside the piece's visible part there, in document units.
/// </summary>
public readonly record struct LabelBox(int X, int Y, int Side)
{
    public const int MinSizeClass = 2;
    public const int MaxSizeClass = 48;

    /// <summary>Label box sizes are stored in document units times this.</summary>
    public const int SizeScale = 100;

    /// <summary>
    /// The box of a label text <paramref name="widthPerHeight"/> times as wide as it is high, as large as the
    /// square allows: a wide number fills the square's width and is lower, a narrow one fills its height.
    /// Width and height in document units × <see cref="SizeScale"/>, at least one each.
    /// </summary>
    public (int Width, int Height) FitText(double widthPerHeight)
    {
        double side = Side * (double)SizeScale;
        double height = widthPerHeight > 1 ? side / widthPerHeight : side;
        double width = height * widthPerHeight;
        return (Math.Max(1, (int)Math.Floor(width)), Math.Max(1, (int)Math.Floor(height)));
    }

    /// <summary>The size class of a box <paramref name="scaledHeight"/> high (document units × 100): its height in units, clamped to 2..48.</summary>
    public static int SizeClassOf(int scaledHeight) => Math.Clamp(scaledHeight / SizeScale, MinSizeClass, MaxSizeClass);

    /// <summary>A box no higher than the smallest class is too small to fit text into; its label keeps the fixed smallest size.</summary>
    public static bool NeedsFixedSize(int scaledHeight) => scaledHeight / SizeScale <= MinSizeClass;
}
