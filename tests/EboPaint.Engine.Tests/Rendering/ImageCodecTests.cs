/*
 * Checks that ImageCodec turns images into PNG or JPEG bytes and back, and that it answers bad,
 * oversized or foreign input with null and a reason instead of an exception. Small images are
 * built in memory, and ImageFiles supplies hand-made files whose headers or chunks an encoder
 * would not write. Two tests call PngChunks directly, because its result is compared byte for byte
 * before any decoding. The tests on oversized input also measure managed allocation, since a
 * refusal that comes after the buffer was made would otherwise look the same.
 */
using EboPaint.Engine.Rendering;
using EboPaint.Testing;
using SkiaSharp;

namespace EboPaint.Engine.Tests.Rendering;

public class ImageCodecTests
{
    /// <summary>
    /// Gives each channel its own pattern, so swapped channels, rows or columns show up: red
    /// alternates, green grows with x up to 210, blue grows with y up to 180. Column 7 is fully
    /// transparent.
    /// </summary>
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
        // The index counts bytes, so i / 4 is the pixel and % 8 its column. Column 7 is left out
        // because the colour under zero alpha is not part of the promise; only its alpha is
        // checked.
        Assert.Equal(image.Pixels.Where((_, i) => (i / 4) % 8 != 7), decoded!.Pixels.Where((_, i) => (i / 4) % 8 != 7));
        Assert.Equal(0, decoded.GetPixel(7, 0).A);
    }

    [Fact]
    public void Jpeg_is_a_real_jpeg_close_to_the_original()
    {
        var image = new ImageData(16, 16);
        for (int i = 0; i < image.Pixels.Length; i += 4) (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) = (200, 120, 40, 255);
        var jpeg = ImageCodec.EncodeJpeg(image);
        // FF D8 is the JPEG start marker and the next FF opens the following marker.
        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, jpeg[..3]);
        var decoded = ImageCodec.TryDecode(jpeg, out _)!;
        var p = decoded.GetPixel(8, 8);
        // JPEG is lossy, so even a flat colour may come back slightly off; each channel gets 10
        // either way.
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

    /// <summary>
    /// The two 4097 × 1 shapes are one pixel over the limit on a single side, so width and height
    /// must each be checked. For the first row, 32768 × 32769 × 4 is 2^32 + 131072, which wraps to
    /// 131072 in 32 bits.
    /// </summary>
    public static TheoryData<string, int, int> OversizedPictures => new()
    {
        // Width × height × 4 wraps round to a small int here: the buffer was written past its end.
        { "png", 32768, 32769 },
        // Here it overflows into a negative size.
        { "png", 30000, 30000 },
        // 1.6 GB of pixels from a 70-byte file.
        { "png", 20000, 20000 },
        { "png", 4097, 1 },
        { "png", 1, 4097 },
        { "jpeg", 65500, 65500 },
        { "jpeg", 4097, 16 },
    };

    [Theory]
    [MemberData(nameof(OversizedPictures))]
    public void A_picture_declaring_more_pixels_than_allowed_is_refused_before_decoding(string kind, int width, int height)
    {
        byte[] file = kind == "png"
            ? ImageFiles.PngDeclaring(width, height)
            : ImageFiles.JpegDeclaring(ImageCodec.EncodeJpeg(new ImageData(16, 16)), width, height);
        // The counter covers managed memory of this thread only, so the decode has to run on the
        // same thread between the two readings. The bound of 1 MiB is far below the pixel buffers
        // that the large sizes would need.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(ImageCodec.TryDecode(file, out var error));
        Assert.Contains($"{width} × {height} pixels, larger than the 4096 × 4096", error);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 1 << 20);
    }

    /// <summary>
    /// Width and height have separate limits here: 4096 × 64 would pass as a picture but is too
    /// wide for a map, and 1025 and 8193 are each one over.
    /// </summary>
    [Theory]
    [InlineData(1024, 8192, true)]
    [InlineData(1025, 64, false)]
    [InlineData(64, 8193, false)]
    [InlineData(4096, 64, false)]
    public void A_region_map_may_be_half_a_document_at_the_aspect_limit(int width, int height, bool accepted)
    {
        var png = ImageCodec.EncodePng(new ImageData(width, height));
        var map = ImageCodec.TryDecode(png, ImageLimits.RegionMap, out var error);
        Assert.Equal(accepted, map is not null);
        if (!accepted) Assert.Contains("larger than the 1024 × 8192", error);
    }

    [Fact]
    public void Chunks_that_change_no_pixel_are_dropped_and_the_picture_is_unchanged()
    {
        var text = ImageFiles.TextChunk(4_000_000);
        var transparency = ("tRNS", new byte[] { 1, 2, 3 });
        var png = ImageFiles.SolidPng(3, 2, (10, 200, 30, 128), text, ("zTXt", new byte[100]), ("iTXt", new byte[100]), ("tIME", new byte[7]));
        // The result must equal the same picture written without the extra chunks, so the
        // remaining chunks are copied untouched and in order.
        var stripped = PngChunks.WithoutUnusedChunks(png).ToArray();
        Assert.Equal(ImageFiles.SolidPng(3, 2, (10, 200, 30, 128)), stripped);

        // tRNS can change how pixels look, so it has to survive. The header's 13 zero bytes
        // describe no picture, which is enough here because the chunks are only walked and not
        // decoded.
        var kept = ImageFiles.Png([("IHDR", new byte[13]), transparency, ("IEND", [])]);
        Assert.Equal(kept, PngChunks.WithoutUnusedChunks(kept).ToArray());

        var decoded = ImageCodec.TryDecode(png, out var error);
        Assert.True(decoded is not null, error);
        Assert.Equal(new Engine.Mathx.Rgba32(10, 200, 30, 128), decoded!.GetPixel(2, 1));
    }

    [Fact]
    public void A_chunk_running_past_the_end_of_the_file_ends_the_kept_data()
    {
        var png = ImageFiles.SolidPng(2, 2, (1, 2, 3, 255));
        // Into the pixel data: only the signature and the header chunk stay whole.
        var cut = png[..^17];
        // An IEND chunk takes 12 bytes, so cutting 17 also removes the last 5 of the pixel chunk,
        // whose declared length then runs past the end. What stays is the 8-byte signature and the
        // header chunk: 4 length + 4 type + 13 data + 4 checksum = 25.
        var kept = PngChunks.WithoutUnusedChunks(cut).ToArray();
        Assert.Equal(png[..(8 + 25)], kept);
        Assert.Null(ImageCodec.TryDecode(cut, out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Only_png_and_jpeg_are_decoded()
    {
        var info = new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // This is a valid image in a format Skia itself can write, so the refusal has to come from
        // the format check and not from damaged data.
        using var webp = bitmap.Encode(SKEncodedImageFormat.Webp, 90);
        Assert.Null(ImageCodec.TryDecode(webp.ToArray(), out var error));
        Assert.Contains("neither PNG nor JPEG", error);
    }

    [Fact]
    public void A_file_too_large_for_any_allowed_picture_is_not_read()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ebo-huge-{Guid.NewGuid():N}.png");
        try
        {
            using (var file = File.Create(path))
            {
                file.Write(ImageFiles.SolidPng(2, 2, (1, 2, 3, 255)));
                // The file starts with a valid PNG and is then stretched to one byte over the
                // limit, so its length is the only reason to refuse it.
                file.SetLength(ImageLimits.Picture.MaxFileBytes + 1);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(ImageCodec.TryDecodeFile(path, ImageLimits.Picture, out var error));
            Assert.Contains("more than a picture of at most 4096 × 4096 needs", error);
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 1 << 20);
            Assert.Null(ImageCodec.TryDecodeFile(path + ".missing", ImageLimits.Picture, out error));
            Assert.StartsWith("could not read the file", error);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
