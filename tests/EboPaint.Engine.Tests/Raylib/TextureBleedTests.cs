using EboPaint.Engine.Raylib;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Tests.Raylib;

public sealed class TextureBleedTests
{
    [Fact]
    public void Transparent_pixels_take_their_visible_neighbours_colour_and_keep_zero_alpha()
    {
        // Row 0: red, transparent, blue, transparent (far from anything visible in its row but next to row 1).
        // Row 1: all transparent.
        var image = new ImageData(4, 2, new byte[]
        {
            255, 0, 0, 255,   0, 0, 0, 0,   0, 0, 255, 255,   0, 0, 0, 0,
            0, 0, 0, 0,       0, 0, 0, 0,   0, 0, 0, 0,       0, 0, 0, 0,
        });
        var original = (byte[])image.Pixels.Clone();

        var bled = TextureBleed.Apply(image);

        Assert.Equal(original, image.Pixels);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bled[0..4]);
        Assert.Equal(new byte[] { 127, 0, 127, 0 }, bled[4..8]);    // between red and blue
        Assert.Equal(new byte[] { 0, 0, 255, 0 }, bled[12..16]);    // next to blue only
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, bled[16..20]);    // below red
    }

    [Fact]
    public void An_opaque_image_is_passed_through_without_a_copy()
    {
        var image = new ImageData(2, 2, Enumerable.Repeat((byte)200, 16).ToArray());
        Assert.Same(image.Pixels, TextureBleed.Apply(image));
    }
}
