/*
 * Checks the device helpers on explicit DeviceFacts, so no window or host is needed: the screen
 * diagonal, the tablet decision built on size, shape and names, and the sprite made from a
 * texture. Screen fills in neutral names, so a case states only what it tests.
 */
using System.Numerics;
using EboPaint.Device;
using EboPaint.Engine.Headless;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Tests.Device;

public class DeviceUtilTests
{
    private static DeviceFacts Screen(int w, int h, float dpi, string model = "desktop", string name = "host", string system = "Linux") =>
        new(w, h, dpi, model, name, system);

    [Theory]
    [InlineData(1080, 1920, 160f, 13.77f)]
    [InlineData(1080, 1920, 440f, 5.01f)]
    [InlineData(1080, 2400, 160f, 16.45f)]
    [InlineData(1920, 1080, 0f, 4.79f)]
    [InlineData(1920, 1080, 0.5f, 4.79f)]
    public void Diagonal_uses_the_density_or_460_when_unknown(int w, int h, float dpi, float expected)
    {
        // The diagonal in pixels is divided by the density: 1080 x 1920 gives 2202.9, so 13.77
        // inches at 160 dpi. Densities of 0 and 0.5 both fall back to 460, giving 4.79.
        Assert.Equal(expected, DeviceUtil.DeviceDiagonalSizeInInches(Screen(w, h, dpi)), 2);
    }

    [Theory]
    [InlineData(1080, 1920, 160f, "desktop", "host", "Linux", true)]     // 13.8 in, ratio 1
    [InlineData(1920, 1080, 160f, "desktop", "host", "Linux", true)]     // either orientation
    [InlineData(1080, 1920, 440f, "desktop", "host", "Linux", false)]    // 5.0 in
    [InlineData(1080, 2400, 160f, "desktop", "host", "Linux", false)]    // ratio 2, whatever the size
    [InlineData(1920, 1080, 0f, "desktop", "host", "Linux", false)]      // measured at 460 dpi: 4.8 in
    [InlineData(320, 480, 440f, "KFMAWI", "host", "Linux", true)]        // KF model: no size test
    [InlineData(320, 480, 440f, "kfdowi", "host", "Linux", true)]
    [InlineData(320, 480, 440f, "desktop", "Fire HD", "Linux", true)]
    [InlineData(320, 480, 440f, "desktop", "host", "Linux FireOS 7", true)]
    [InlineData(320, 480, 440f, "desktop", "my fire", "Linux", false)]   // the name must start with "fire"
    [InlineData(0, 0, 0f, "desktop", "host", "Linux", false)]            // no window yet
    public void IsTablet_cases(int w, int h, float dpi, string model, string name, string system, bool expected)
    {
        // The 320 x 480 rows measure about 1.3 inches at 440 dpi, so only the model, device name
        // or system can make them true. Among the large screens, a side ratio of 1.78 passes and
        // 2.22 does not.
        Assert.Equal(expected, DeviceUtil.IsTablet(Screen(w, h, dpi, model, name, system)));
    }

    [Fact]
    public void IsiPad_is_always_false() => Assert.False(DeviceUtil.IsiPad());

    [Theory]
    [InlineData(256, 256)]
    [InlineData(450, 600)]
    [InlineData(1, 3)]
    public void CreateSprite_covers_the_whole_texture_about_its_centre_at_100_pixels_per_unit(int w, int h)
    {
        using var graphics = new HeadlessGraphics(8, 8);
        using var texture = graphics.CreateTexture(new ImageData(w, h));

        Sprite sprite = DeviceUtil.CreateSprite(texture);

        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new RectF(0, 0, w, h), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        // At 100 pixels per unit, 450 x 600 becomes 4.5 x 6; unequal sides would reveal swapped
        // axes.
        Assert.Equal(new Vector2(w / 100f, h / 100f), sprite.WorldSize);
    }
}
