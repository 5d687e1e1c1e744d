/*
 * Pins down how a region map turns RGBA pixels into region codes and how it is addressed. Map()
 * encodes a small grid of known codes as bytes and lets RegionMap.FromRgba decode them, so
 * expectations can be read off the grid. CodeAt counts y from the bottom row and clamps its
 * coordinates, while CodeAtPixel counts rows from the top.
 */
namespace EboPaint.Data.Tests;

public class RegionMapTests
{
    // A 3 × 2 map as a PNG decodes it, row 0 at the top: each pixel's code is green × 256 + blue.
    private static readonly int[,] TopDown =
    {
        { 0x0101, 0x0102, 0x0103 },
        { 0x0201, 0x0202, 0xFFFF },
    };

    private static RegionMap Map()
    {
        var rgba = new List<byte>();
        // Enumerating a two-dimensional array runs along a row before moving to the next, so the
        // top row's bytes come first.
        foreach (int code in TopDown)
            // Red and alpha carry nothing.
            rgba.AddRange([(byte)(code % 7), RegionCode.Green(code), RegionCode.Blue(code), (byte)(code % 5)]);
        return RegionMap.FromRgba(3, 2, rgba.ToArray());
    }

    [Theory]
    [InlineData(0, 0, 0x0201)]
    [InlineData(2, 0, 0xFFFF)]
    [InlineData(0, 1, 0x0101)]
    [InlineData(1, 1, 0x0102)]
    [InlineData(2, 1, 0x0103)]
    public void Map_point_x_y_counts_y_up_from_the_bottom_row(int x, int y, int code) =>
        Assert.Equal(code, Map().CodeAt(x, y));

    /// <summary>
    /// Both coordinates are clamped separately: for (1, 7) x stays 1 and y becomes 1, the top row,
    /// which gives 0x0102.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0x0201)]
    [InlineData(9, 0, 0xFFFF)]
    [InlineData(1, -3, 0x0202)]
    [InlineData(1, 7, 0x0102)]
    [InlineData(-1, 99, 0x0101)]
    [InlineData(int.MaxValue, int.MinValue, 0xFFFF)]
    public void Reads_outside_the_map_return_the_nearest_edge_pixel(int x, int y, int code) =>
        Assert.Equal(code, Map().CodeAt(x, y));

    [Fact]
    public void Pixels_read_top_down_as_the_image_stores_them_and_count_per_code()
    {
        var map = Map();
        Assert.Equal(0x0101, map.CodeAtPixel(0, 0));
        Assert.Equal(0xFFFF, map.CodeAtPixel(2, 1));
        Assert.Equal([0x0101, 0x0102, 0x0103, 0x0201, 0x0202, 0xFFFF], map.Codes.ToArray());
        // The argument is the highest code counted: the array has slots 0 to 0x0202, and the
        // 0xFFFF pixel is left out without an error.
        int[] counts = map.CountPixels(0x0202);
        Assert.Equal(1, counts[0x0102]);
        Assert.Equal(0, counts[0]);
        Assert.Equal(0x0203, counts.Length);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 258)]
    [InlineData(255, 255, 65535)]
    public void A_code_is_green_times_256_plus_blue(byte green, byte blue, int code)
    {
        Assert.Equal(code, RegionCode.Of(green, blue));
        Assert.Equal((green, blue), (RegionCode.Green(code), RegionCode.Blue(code)));
    }

    /// <summary>
    /// Halving rounds down, 41 to 20 and 3 to 1, but a side does not drop below 1.
    /// </summary>
    [Theory]
    [InlineData(2048, 1954, 1024, 977)]
    [InlineData(41, 3, 20, 1)]
    [InlineData(1, 1, 1, 1)]
    public void The_map_has_half_the_document_resolution(int width, int height, int mapWidth, int mapHeight) =>
        Assert.Equal((mapWidth, mapHeight), RegionMap.SizeFor(width, height));

    /// <summary>
    /// 3 × 2 pixels of 4 bytes need 24 bytes, so 23 is one short.
    /// </summary>
    [Fact]
    public void Too_few_pixels_for_the_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => RegionMap.FromRgba(3, 2, new byte[23]));
}
