/*
 * Copies an image's unpremultiplied RGBA pixels into a Skia image it owns until Dispose, and
 * issues ids for textures and render targets alike.
 */
using EboPaint.Engine.Rendering;
using SkiaSharp;

namespace EboPaint.Engine.Headless;

/// <summary>A texture of the headless backend: the pixels as a Skia image.</summary>
internal sealed class HeadlessTexture : ITexture
{
    /// <summary>
    /// Incremented atomically before use, so the first id is 101.
    /// </summary>
    private static uint nextId = 100;

    public HeadlessTexture(ImageData image)
    {
        Width = image.Width;
        Height = image.Height;
        Id = Interlocked.Increment(ref nextId);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Rows are packed: 10 pixels wide means 40 bytes.
        Image = SKImage.FromPixelCopy(info, image.Pixels, image.Width * 4)
            ?? throw new InvalidOperationException("Skia could not hold the texture");
    }

    public int Width { get; }
    public int Height { get; }
    public uint Id { get; }
    public SKImage? Image { get; private set; }

    public void Dispose()
    {
        Image?.Dispose();
        // Makes a second Dispose do nothing.
        Image = null;
    }

    internal static uint NewId() => Interlocked.Increment(ref nextId);
}
