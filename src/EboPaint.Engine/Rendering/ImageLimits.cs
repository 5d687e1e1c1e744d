namespace EboPaint.Engine.Rendering;

/// <summary>
/// The largest picture one use of <see cref="ImageCodec"/> accepts. The declared size is checked before
/// anything is decoded, so a tiny file that claims billions of pixels is refused at the cost of its header.
/// </summary>
/// <param name="MaxWidth">Widest accepted picture, in pixels.</param>
/// <param name="MaxHeight">Tallest accepted picture, in pixels.</param>
public readonly record struct ImageLimits(int MaxWidth, int MaxHeight)
{
    /// <summary>
    /// A region map: half of a 2048-unit-wide document, at most eight times as high as it is wide
    /// (the authoring pipeline's aspect limit), so 1024 × 8192.
    /// </summary>
    public static readonly ImageLimits RegionMap = new(1024, 8192);

    /// <summary>Any other picture (thumbnails, progress pictures, icons): 4096 × 4096.</summary>
    public static readonly ImageLimits Picture = new(4096, 4096);

    /// <summary>
    /// The largest encoded file worth reading for these limits: the raw pixels plus a generous margin for
    /// PNG's filter bytes and block headers. A bigger file is no honest picture of this size.
    /// </summary>
    public long MaxFileBytes => (long)MaxWidth * MaxHeight * 4 * 5 / 4 + 1024 * 1024;

    public bool Allows(int width, int height) => width > 0 && height > 0 && width <= MaxWidth && height <= MaxHeight;
}
