using SkiaSharp;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// Decodes PNG and JPEG files into <see cref="ImageData"/>, encodes PNG and JPEG. Decoding never throws:
/// whatever is wrong with the bytes (not an image, damaged, larger than the use allows) comes back as a reason.
/// </summary>
public static class ImageCodec
{
    /// <summary>Decodes a picture of at most <see cref="ImageLimits.Picture"/>; null with a reason when the bytes are not one.</summary>
    public static ImageData? TryDecode(ReadOnlySpan<byte> data, out string error) => TryDecode(data, ImageLimits.Picture, out error);

    /// <summary>
    /// Decodes a PNG or JPEG file's bytes; null with a reason when they are not a readable image of that
    /// kind or the picture they declare is larger than <paramref name="limits"/> (checked before decoding).
    /// </summary>
    public static ImageData? TryDecode(ReadOnlySpan<byte> data, ImageLimits limits, out string error)
    {
        error = "";
        if (data.IsEmpty) { error = "the image data is empty"; return null; }
        if (data.Length > limits.MaxFileBytes) { error = $"the image file has {data.Length:N0} bytes, more than a picture of at most {limits.MaxWidth} × {limits.MaxHeight} needs"; return null; }
        try
        {
            using var skData = SKData.CreateCopy(PngChunks.WithoutUnusedChunks(data));
            using var codec = SKCodec.Create(skData);
            if (codec == null) { error = "the data is not an image"; return null; }
            if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
            {
                error = $"the image is {codec.EncodedFormat}, neither PNG nor JPEG";
                return null;
            }
            int width = codec.Info.Width, height = codec.Info.Height;
            if (width <= 0 || height <= 0) { error = "the image has no pixels"; return null; }
            if (!limits.Allows(width, height))
            {
                error = $"the image is {width} × {height} pixels, larger than the {limits.MaxWidth} × {limits.MaxHeight} allowed here";
                return null;
            }
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[checked((long)width * height * 4)];
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    var result = codec.GetPixels(info, (IntPtr)p);
                    if (result != SKCodecResult.Success)
                    {
                        error = $"the image is damaged ({result})";
                        return null;
                    }
                }
            }
            return new ImageData(width, height, pixels);
        }
        catch (Exception e)
        {
            error = "the image could not be decoded: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads and decodes the picture file at <paramref name="path"/>; null with a reason when it cannot be
    /// read or is not such a picture. A file larger than the limits allow is refused before it is read.
    /// </summary>
    public static ImageData? TryDecodeFile(string path, ImageLimits limits, out string error)
    {
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length > limits.MaxFileBytes)
            {
                error = $"the image file has {file.Length:N0} bytes, more than a picture of at most {limits.MaxWidth} × {limits.MaxHeight} needs";
                return null;
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"could not read the file: {e.Message}";
            return null;
        }
        return TryDecode(bytes, limits, out error);
    }

    public static byte[] EncodePng(ImageData image) => Encode(image, SKEncodedImageFormat.Png, 100);

    /// <summary>JPEG has no alpha: transparent pixels come out over white.</summary>
    public static byte[] EncodeJpeg(ImageData image, int quality = 90)
    {
        var opaque = new ImageData(image.Width, image.Height);
        var src = image.Pixels;
        var dst = opaque.Pixels;
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            for (int c = 0; c < 3; c++) dst[i + c] = (byte)((src[i + c] * a + 255 * (255 - a) + 127) / 255);
            dst[i + 3] = 255;
        }
        return Encode(opaque, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));
    }

    private static byte[] Encode(ImageData image, SKEncodedImageFormat format, int quality)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = image.Pixels)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)p, image.Width * 4);
                using var data = pixmap.Encode(format, quality)
                    ?? throw new InvalidOperationException($"Skia could not encode {format}");
                return data.ToArray();
            }
        }
    }
}
