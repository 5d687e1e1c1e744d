/*
 * Runs AppRunner inside the test process and checks its exit code and the PNG it writes. Parse
 * turns command-line words into options, the fixture supplies the folder and the environment, and
 * Run returns once its frames are done.
 */
using EboPaint.Engine.Rendering;
using EboPaint.Startup;
using EboPaint.State;

namespace EboPaint.Tests.Startup;

public sealed class ScreenshotRunTests : IDisposable
{
    private readonly BootstrapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_headless_screenshot_run_writes_the_gallery_as_a_png()
    {
        // The test does not create "shots" itself.
        string shot = Path.Combine(_fixture.Folder, "shots", "gallery.png");
        var options = Parse("--headless", "--gallery", "--screenshot", shot, "--frames", "4");

        int exit = new AppRunner(options, _fixture.Start()).Run();

        Assert.Equal(0, exit);
        var image = ImageCodec.TryDecode(File.ReadAllBytes(shot), out string error);
        Assert.NotNull(image);
        Assert.Equal((AppRunner.WindowWidth, AppRunner.WindowHeight), (image!.Width, image.Height));
        Assert.Equal(ToRgb(Theme.Panel), Rgb(image, 150, 400));
        // A second point must differ in colour, so an image filled with the panel colour alone
        // would fail.
        Assert.NotEqual(Rgb(image, 150, 400), Rgb(image, 1270, 5));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(shot)!, "*.tmp"));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_a_failure()
    {
        // A file used as a parent folder makes the write fail whatever the user's permissions.
        string blocker = Path.Combine(_fixture.Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var options = Parse("--headless", "--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "2");

        Assert.Equal(1, new AppRunner(options, _fixture.Start()).Run());
    }

    [Fact]
    public void A_headless_run_without_a_screenshot_stops_after_its_frames()
    {
        var options = Parse("--headless", "--frames", "3");

        Assert.Equal(0, new AppRunner(options, _fixture.Start()).Run());
    }

    private static AppOptions Parse(params string[] args)
    {
        // The parser's own error becomes the failure message.
        Assert.True(AppOptions.TryParse(args, out var options, out string error), error);
        return options;
    }

    private static (byte, byte, byte) Rgb(ImageData image, int x, int y)
    {
        var p = image.GetPixel(x, y);
        return (p.R, p.G, p.B);
    }

    /// <summary>
    /// Channels are rounded, not cut off: 0.5 gives 127.5 and so 128, where a plain cast would give
    /// 127.
    /// </summary>
    private static (byte, byte, byte) ToRgb(Engine.Mathx.Color c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
}
