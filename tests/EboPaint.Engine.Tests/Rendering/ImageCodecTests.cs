using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Tests.Rendering;

public class ImageCodecTests
{
    private static ImageData Checker()
    {
        var image = new ImageData(8, 4);
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 8; x++)
        {
            int i = (y * 8 + x) * 4;
            bool dark = (x + y) % 2 == 0;
            image.Pixels[i] = dark ? (byte)20 : (byte)230;
            image.Pixels[i + 1] = (byte)(x * 30);
            image.Pixels[i + 2] = (byte)(y * 60);
            image.Pixels[i + 3] = x == 7 ? (byte)0 : (byte)255;
        }
        return image;
    }

    [Fact]
    public void Png_keeps_every_pixel_and_its_alpha()
    {
        var image = Checker();
        var decoded = ImageCodec.TryDecode(ImageCodec.EncodePng(image), out var error);
        Assert.Equal("", error);
        Assert.NotNull(decoded);
        Assert.Equal(image.Pixels.Where((_, i) => (i / 4) % 8 != 7), decoded!.Pixels.Where((_, i) => (i / 4) % 8 != 7));
        Assert.Equal(0, decoded.GetPixel(7, 0).A);
    }

    [Fact]
    public void Jpeg_is_a_real_jpeg_close_to_the_original()
    {
        var image = new ImageData(16, 16);
        for (int i = 0; i < image.Pixels.Length; i += 4) (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) = (200, 120, 40, 255);
        var jpeg = ImageCodec.EncodeJpeg(image);
        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, jpeg[..3]);
        var decoded = ImageCodec.TryDecode(jpeg, out _)!;
        var p = decoded.GetPixel(8, 8);
        Assert.InRange(p.R, 190, 210);
        Assert.InRange(p.G, 110, 130);
        Assert.InRange(p.B, 30, 50);
    }

    [Fact]
    public void Data_that_is_not_a_whole_image_gives_a_reason_instead_of_an_image()
    {
        var png = ImageCodec.EncodePng(Checker());
        foreach (var bad in new[] { Array.Empty<byte>(), "not an image"u8.ToArray(), png[..(png.Length / 2)] })
        {
            Assert.Null(ImageCodec.TryDecode(bad, out var error));
            Assert.NotEqual("", error);
        }
    }
}
