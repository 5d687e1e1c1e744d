using EboPaint.Data;
using EboPaint.Foundation.Files;
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

/// <summary>Writes pictures as PNG files, replacing the target in one step.</summary>
public static class PngFile
{
    public static void Write(string path, SKBitmap image)
    {
        using var encoded = image.Encode(SKEncodedImageFormat.Png, 100)
                            ?? throw new IOException($"Could not encode the picture for \"{path}\".");
        AtomicFile.WriteAllBytes(path, encoded.AsSpan());
    }
}
