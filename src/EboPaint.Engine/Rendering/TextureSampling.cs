namespace EboPaint.Engine.Rendering;

/// <summary>How a texture is sampled when drawn at another size than its own.</summary>
public enum TextureSampling
{
    /// <summary>Mipmaps and trilinear filtering: smooth when drawn much smaller. Making the mipmaps costs the main thread.</summary>
    Mipmapped,

    /// <summary>
    /// Bilinear filtering without mipmaps, for pictures already scaled to the pixels they cover (card thumbnails):
    /// as sharp, a quarter less memory, and the upload costs the main thread only the copy.
    /// </summary>
    AtSize,
}
