/*
 * Draws the app icon at two sizes and samples single pixels for its shape and colours.
 */
using EboPaint.Startup;

namespace EboPaint.Tests.Startup;

public sealed class AppIconTests
{
    [Theory]
    [InlineData(32)]
    [InlineData(128)]
    public void The_icon_is_a_coral_tile_with_a_white_palette_and_clear_corners(int size)
    {
        var icon = AppIcon.Create(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, icon.GetPixel(0, 0).A);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).A);
        // Positions are given on a 128-pixel grid and scaled: 8 becomes 2 at size 32, just inside
        // the top edge.
        var tile = icon.GetPixel(size / 2, size * 8 / 128);
        Assert.True(tile.A == 255 && tile.R > 240 && tile.G < 140, $"the tile's top is {tile}");
        var palette = icon.GetPixel(size * 64 / 128, size * 88 / 128);
        Assert.True(palette.R > 250 && palette.G > 250 && palette.B > 250, $"the palette is {palette}");
    }
}
