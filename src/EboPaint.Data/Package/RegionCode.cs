namespace EboPaint.Data;

/// <summary>
/// The code a region map pixel carries: green × 256 + blue (red and alpha are ignored). A piece owns the
/// pixels whose code equals its <see cref="TexturePiece.map"/>; 0 is the background, never a piece.
/// </summary>
public static class RegionCode
{
    public const int Background = 0;
    public const int Max = 65535;

    public static int Of(byte green, byte blue) => green * 256 + blue;

    /// <summary>The code of the RGBA pixel starting at <paramref name="offset"/>.</summary>
    public static int At(ReadOnlySpan<byte> rgba, int offset) => Of(rgba[offset + 1], rgba[offset + 2]);

    public static byte Green(int code) => (byte)(code >> 8);

    public static byte Blue(int code) => (byte)(code & 0xFF);
}
