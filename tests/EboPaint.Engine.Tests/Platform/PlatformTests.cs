using EboPaint.Engine.Audio;
using EboPaint.Engine.Headless;
using EboPaint.Engine.Platform;

namespace EboPaint.Engine.Tests.Platform;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has a folder of its own, which
    /// Dispose removes with all its fixtures.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ebo-platform-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Fixture(string name, string content)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, content);
        return path;
    }

    [Theory]
    [InlineData("ThinkPad X1 Carbon\n", "ThinkPad X1 Carbon")]
    [InlineData("System Product Name\n", "desktop")]
    [InlineData("To be filled by O.E.M.", "desktop")]
    [InlineData("   \n", "desktop")]
    public void The_device_model_comes_from_the_firmware_unless_it_is_a_placeholder(string content, string expected)
    {
        Assert.Equal(expected, DesktopFacts.ReadDeviceModel(Fixture("product_name", content)));
    }

    [Fact]
    public void Without_firmware_tables_the_model_is_desktop()
    {
        // Nothing creates "absent" in the fresh folder, so this is the missing-file path, and it
        // must give the fallback rather than throw.
        Assert.Equal("desktop", DesktopFacts.ReadDeviceModel(Path.Combine(folder, "absent")));
    }

    [Fact]
    public void The_system_name_is_the_distribution_s_pretty_name()
    {
        var path = Fixture("os-release", "NAME=\"Debian GNU/Linux\"\nPRETTY_NAME=\"Debian GNU/Linux 13 (trixie)\"\nID=debian\n");
        // Only the start is compared, up to the opening bracket, because what follows in the
        // brackets is not fixed by the fixture.
        Assert.StartsWith("Debian GNU/Linux 13 (trixie) (", DesktopFacts.ReadSystemName(path));
        Assert.False(string.IsNullOrWhiteSpace(DesktopFacts.ReadSystemName(Path.Combine(folder, "absent"))));
        Assert.False(string.IsNullOrWhiteSpace(DesktopFacts.ReadDeviceName()));
    }

    [Theory]
    [InlineData("https://example.com/app", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_may_be_opened(string? url, bool openable)
    {
        Assert.Equal(openable, UrlLauncher.IsOpenable(url));
        var platform = new HeadlessPlatform();
        // The headless platform must apply the same rule as UrlLauncher: a refused address returns
        // false and leaves OpenedUrls empty, so the count below is 0 or 1.
        Assert.Equal(openable, platform.OpenUrl(url!));
        Assert.Equal(openable ? 1 : 0, platform.OpenedUrls.Count);
    }

    [Fact]
    public void The_headless_clipboard_keeps_what_was_put_on_it()
    {
        var platform = new HeadlessPlatform();
        Assert.Equal("", platform.GetClipboardText());
        Assert.True(platform.SetClipboardText("Share Ebo Paint"));
        Assert.Equal("Share Ebo Paint", platform.GetClipboardText());
    }

    [Fact]
    public void A_machine_without_sound_plays_nothing_and_fails_nothing()
    {
        using var audio = new SilentAudioDevice();
        Assert.False(audio.IsAvailable);
        var clip = audio.LoadClip(new short[44100], 22050, 2);
        // The samples are interleaved over both channels: 44100 / 2 channels / 22050 per second =
        // 1 second.
        Assert.Equal(1f, clip.DurationSeconds, 3);
        audio.Play(clip);
        audio.Play(clip, 0.5f);
        audio.Play(clip, 0f);
        // Three plays leave two entries, as the one at volume 0 is not recorded.
        Assert.Equal(2, audio.PlayedClips.Count);

        var music = audio.LoadMusic(new short[100], 22050, 1);
        music.Play();
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
        audio.Update();
    }
}
