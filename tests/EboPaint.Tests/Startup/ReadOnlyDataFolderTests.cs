/*
 * Runs the app inside the test process on a data folder that refuses writes, and on an ordinary
 * one as the counterpart. BootstrapFixture supplies the folder and the started environment, then
 * AppRunner plays three frames on a headless host with a manual clock. The log and the static
 * popup controller show what the player and the maintainer were told.
 */
using EboPaint.Engine.Core;
using EboPaint.Engine.Testing;
using EboPaint.Foundation.Testing;
using EboPaint.Startup;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Tests.Startup;

/// <summary>A data folder that takes no writes: the app runs, says so once in the log and tells the player once.</summary>
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    private readonly BootstrapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_start_logs_one_line_and_the_first_screen_tells_the_player_once()
    {
        using var refused = RefusedWrites.In(_fixture.DataDir);
        var environment = _fixture.Start();
        // The problem is known as soon as the start is over, before a frame has run.
        Assert.NotNull(environment.SaveProblem);
        // Saving this change fails, yet the new value must still hold in memory.
        GlobalGameState.SetHintAmount(9);
        Assert.True(GlobalGameState.Preferences.LastSaveFailed);
        Assert.Equal(9, GlobalGameState.GetHintAmount());

        using var host = HeadlessHost.Create();
        Assert.True(AppOptions.TryParse(["--headless", "--frames", "3"], out var options, out _));
        Assert.Equal(0, new AppRunner(options, environment).Run(host, new ManualClock()));

        var toasts = GlobalPopupController.keepInstance!.ActiveToasts.Select(t => t.lbMessage.Text).ToList();
        Assert.Equal([ErrorMessage.Error_Data_Folder_Not_Writable], toasts);
        environment.Dispose();
        var lines = File.ReadAllLines(_fixture.File(AppLog.FileName)).Where(l => l.Contains("cannot be written")).ToList();
        // The failed hint save above must not add a second line to the one from the start.
        Assert.Single(lines);
        Assert.Contains($"the data folder {_fixture.DataDir} cannot be written", lines[0]);
        // Stack trace lines begin with "at ", so the log must carry the message without a trace.
        Assert.DoesNotContain(File.ReadAllLines(_fixture.File(AppLog.FileName)), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_writable_folder_says_nothing()
    {
        var environment = _fixture.Start();

        using var host = HeadlessHost.Create();
        Assert.True(AppOptions.TryParse(["--headless", "--frames", "3"], out var options, out _));
        new AppRunner(options, environment).Run(host, new ManualClock());

        Assert.Null(environment.SaveProblem);
        Assert.Empty(GlobalPopupController.keepInstance!.ActiveToasts);
        Assert.Empty(Directory.GetFiles(_fixture.DataDir, ".write-check*"));
    }
}
