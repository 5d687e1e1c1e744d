using EboPaint.Engine.Raylib;

namespace EboPaint.Engine.Tests.Raylib;

public sealed class WindowFitTests
{
    [Theory]
    // fits: kept as asked
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    // a portrait screen: the landscape window keeps its shape at 90 % of the width
    [InlineData(1280, 720, 720, 1280, 648, 364)]
    // a small laptop screen: limited by its height
    [InlineData(1280, 720, 1366, 600, 960, 540)]
    // no monitor known: as asked
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void A_window_shrinks_to_its_monitor_only_when_it_does_not_fit(int w, int h, int mw, int mh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowFit.Size(w, h, mw, mh));
        var (x, y) = WindowFit.Centred(fw, fh, mw, mh);
        Assert.True(x + fw <= Math.Max(mw, fw) && y + fh <= Math.Max(mh, fh), "the window reaches past its monitor");
    }
}
