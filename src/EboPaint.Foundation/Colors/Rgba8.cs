namespace EboPaint.Foundation.Colors;

/// <summary>A colour as four 8-bit channels, straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba8(byte R, byte G, byte B, byte A = 255);
