/*
 * Pins down the command line: which arguments AppOptions.TryParse accepts, what they become, and
 * the exact message for each refusal. Accepted feeds the first test with arguments and the
 * complete options expected from them; the refusals are listed inline. The last test covers
 * RunsFixedFrames, which is worked out from the parsed options.
 */
using EboPaint.Startup;

namespace EboPaint.Tests.Startup;

public sealed class AppOptionsTests
{
    /// <summary>
    /// Values may follow as the next argument or after an equals sign, and options may come in
    /// different orders. FramesGiven records that --frames was present, which the number alone
    /// cannot show when it equals the default.
    /// </summary>
    public static TheoryData<string[], AppOptions> Accepted() => new()
    {
        { [], new AppOptions() },
        { ["--gallery"], new AppOptions { Gallery = true } },
        { ["--authoring"], new AppOptions { Authoring = true } },
        { ["--data-dir", "/tmp/ebo"], new AppOptions { DataDir = "/tmp/ebo" } },
        { ["--data-dir=/tmp/with space"], new AppOptions { DataDir = "/tmp/with space" } },
        { ["--screenshot", "shot.png"], new AppOptions { ScreenshotPath = "shot.png" } },
        { ["--screenshot", "s.png", "--frames", "5"], new AppOptions { ScreenshotPath = "s.png", Frames = 5, FramesGiven = true } },
        { ["--frames=12", "--screenshot=s.png"], new AppOptions { ScreenshotPath = "s.png", Frames = 12, FramesGiven = true } },
        { ["--headless"], new AppOptions { Headless = true } },
        { ["--headless", "--frames", "3"], new AppOptions { Headless = true, Frames = 3, FramesGiven = true } },
        { ["--help"], new AppOptions { Help = true } },
        { ["--open", "1011"], new AppOptions { OpenItemID = 1011 } },
        { ["--open=7", "--gallery"], new AppOptions { OpenItemID = 7, Gallery = true } },
        { ["-h"], new AppOptions { Help = true } },
        { ["--gallery", "--data-dir", "d", "--headless", "--screenshot", "x.png"], new AppOptions { Gallery = true, DataDir = "d", Headless = true, ScreenshotPath = "x.png" } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Parses_the_options_it_knows(string[] args, AppOptions expected)
    {
        Assert.True(AppOptions.TryParse(args, out var options, out string error), error);
        // The options are compared as a whole, so a row also fails when parsing sets something
        // that it did not ask for.
        Assert.Equal(expected, options);
        Assert.Equal("", error);
    }

    /// <summary>
    /// An option is not taken as another's value, so --data-dir followed by --gallery counts as
    /// missing its value. Numbers must be at least 1 and fit the type: 99999999999 is beyond an
    /// int's 2147483647 and gets the same message as a word. Some rows parse well but clash:
    /// --frames needs --screenshot or --headless, and --authoring goes with neither --gallery nor
    /// --open.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option \"--bogus\".")]
    [InlineData(new[] { "gallery" }, "Unknown option \"gallery\".")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value.")]
    [InlineData(new[] { "--data-dir", "--gallery" }, "--data-dir needs a value.")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a value.")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value.")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "0" }, "--frames needs a whole number of at least 1, not \"0\".")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "-3" }, "--frames needs a whole number of at least 1, not \"-3\".")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "ten" }, "--frames needs a whole number of at least 1, not \"ten\".")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "99999999999" }, "--frames needs a whole number of at least 1, not \"99999999999\".")]
    [InlineData(new[] { "--frames", "10" }, "--frames goes with --screenshot FILE or --headless.")]
    [InlineData(new[] { "--gallery", "--authoring" }, "Choose either --gallery or --authoring.")]
    [InlineData(new[] { "--gallery=yes" }, "--gallery takes no value.")]
    [InlineData(new[] { "--open" }, "--open needs a value.")]
    [InlineData(new[] { "--open", "cat" }, "--open needs an artwork's id, a whole number of at least 1, not \"cat\".")]
    [InlineData(new[] { "--open", "0" }, "--open needs an artwork's id, a whole number of at least 1, not \"0\".")]
    [InlineData(new[] { "--open", "12", "--authoring" }, "Choose either --open or --authoring.")]
    public void Refuses_what_it_does_not_understand_with_a_message(string[] args, string message)
    {
        Assert.False(AppOptions.TryParse(args, out _, out string error));
        // The messages are compared in full, so rewording one means changing its row here.
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, true)]
    [InlineData(new[] { "--headless" }, true)]
    [InlineData(new[] { "--gallery" }, false)]
    public void Knows_when_a_run_ends_by_itself(string[] args, bool fixedFrames)
    {
        Assert.True(AppOptions.TryParse(args, out var options, out _));
        // A screenshot or headless run stops after its frames, while a gallery window stays open
        // until it is closed.
        Assert.Equal(fixedFrames, options.RunsFixedFrames);
        // Without --frames the default count is filled in, even for the gallery run.
        Assert.Equal(AppOptions.DefaultFrames, options.Frames);
    }
}
