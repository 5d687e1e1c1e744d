using EboPaint.Device;
using EboPaint.Engine.Core;
using EboPaint.Engine.Headless;
using EboPaint.Engine.Hosting;
using EboPaint.Startup;
using EboPaint.Tests.Startup;

namespace EboPaint.Tests.Device;

/// <summary>The running app's device helpers read its own window and platform, not a fixed desktop.</summary>
public sealed class DeviceUtilBindingTests : IDisposable
{
    private readonly BootstrapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_run_binds_the_helpers_to_its_screen_and_platform()
    {
        var backend = new HeadlessBackend(1080, 1920);
        backend.HeadlessPlatform.Dpi = 160f;
        backend.HeadlessPlatform.DeviceModel = "Workstation 5";
        backend.HeadlessPlatform.DeviceName = "studio";
        backend.HeadlessPlatform.SystemName = "Debian GNU/Linux 13";
        var clock = new ManualClock();
        using var host = new EngineHost(backend, clock);

        Assert.True(AppOptions.TryParse(["--headless", "--frames", "2"], out var options, out string error), error);
        Assert.Equal(0, new AppRunner(options, _fixture.Start()).Run(host, clock));

        Assert.Equal(new DeviceFacts(1080, 1920, 160f, "Workstation 5", "studio", "Debian GNU/Linux 13"), DeviceUtil.Current);
        Assert.Equal(13.77f, DeviceUtil.DeviceDiagonalSizeInInches(), 2);
        Assert.True(DeviceUtil.IsTablet());

        // The facts are read on every call: a denser monitor makes the same screen a phone.
        backend.HeadlessPlatform.Dpi = 440f;
        Assert.False(DeviceUtil.IsTablet());
        backend.HeadlessPlatform.Dpi = 0f;
        Assert.Equal(4.79f, DeviceUtil.DeviceDiagonalSizeInInches(), 2);
    }
}
