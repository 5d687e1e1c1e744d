namespace EboPaint.Engine.Rendering;

/// <summary>
/// A CPU image: RGBA, 8 bits per channel, straight alpha, row 0 at the top.
/// Encoding and decoding (PNG, JPEG) live in <see cref="ImageCodec"/>.
/// </summary>
public sealed class ImageData
{
    public ImageData(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × Height × 4 bytes, R G B A per pixel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    public Mathx.Rgba32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Mathx.Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
