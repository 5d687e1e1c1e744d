using SkiaSharp;

namespace EboPaint.Engine.Rendering;

/// <summary>Decodes PNG (and the other formats Skia reads) into <see cref="ImageData"/>, encodes PNG and JPEG.</summary>
public static class ImageCodec
{
    /// <summary>Decodes an image file's bytes; null with a reason when they are not a readable image.</summary>
    public static ImageData? TryDecode(ReadOnlySpan<byte> data, out string error)
    {
        error = "";
        if (data.IsEmpty) { error = "the image data is empty"; return null; }
        try
        {
            using var skData = SKData.CreateCopy(data);
            using var codec = SKCodec.Create(skData);
            if (codec == null) { error = "the data is not an image"; return null; }
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (info.Width <= 0 || info.Height <= 0) { error = "the image has no pixels"; return null; }
            var pixels = new byte[info.Width * info.Height * 4];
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
            return new ImageData(info.Width, info.Height, pixels);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            error = "the image could not be decoded: " + e.Message;
            return null;
        }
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
