/*
 * Runs the built EboPaint executable as a child process and judges it by its exit code, its
 * console output and the files it leaves in its data folder. Run starts a process from AppStart,
 * waits for it to end and returns both streams as one string. The quit test starts its own process
 * instead, because it has to signal the app while it is still running. Paths live under _folder,
 * and xUnit builds a new instance for each test case, so no two cases share a data folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using EboPaint.Engine.Rendering;

namespace EboPaint.Tests.Startup;

/// <summary>The app started as a process, the way a user starts it, with its exit code and messages.</summary>
public sealed class ProgramProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-process-").FullName;

    public void Dispose()
    {
        // Swallowing the IOException keeps a failed cleanup from failing a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "Unknown option \"--bogus\".")]
    [InlineData(new[] { "--frames", "3" }, 2, "--frames goes with --screenshot FILE or --headless.")]
    [InlineData(new[] { "--screenshot" }, 2, "--screenshot needs a value.")]
    [InlineData(new[] { "--help" }, 0, "Usage: EboPaint")]
    public void Options_it_cannot_use_end_with_a_message_and_exit_code_2(string[] args, int exitCode, string message)
    {
        var (code, output) = Run(args);

        Assert.Equal(exitCode, code);
        Assert.Contains(message, output);
        // A rejected option must print the usage after its message; the --help row already checks
        // the same text through its own message.
        if (exitCode == 2) Assert.Contains("Usage: EboPaint", output);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_ends_with_a_message_and_exit_code_1()
    {
        // A regular file sits where a parent folder is needed, so "file/data" cannot be created by
        // any user, not even root, whom permission bits would not stop.
        string blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");

        var (code, output) = Run(["--headless", "--data-dir", Path.Combine(blocker, "data")]);

        Assert.Equal(1, code);
        Assert.Contains("cannot be used", output);
    }

    [Fact]
    public void A_second_instance_on_the_same_data_folder_refuses_with_a_message_and_touches_nothing()
    {
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        string leftover = Path.Combine(data, ".finished.0123456789abcdef.tmp");
        File.WriteAllText(leftover, "a write of the first instance, still in flight");

        // The test process plays the first instance by holding the lock until this block ends.
        using (EboPaint.Startup.DataFolderLock.Acquire(data))
        {
            var (code, output) = Run(["--headless", "--data-dir", data, "--frames", "3"]);

            Assert.Equal(1, code);
            Assert.Contains($"Ebo Paint by Number is already running with the data folder \"{data}\"", output);
            Assert.True(File.Exists(leftover), "the refused instance swept the first one's temporary file");
            // Neither a log nor a settings file may appear, so the refusal has to come before the
            // app writes to the folder.
            Assert.False(File.Exists(Path.Combine(data, "ebopaint.log")));
            Assert.False(File.Exists(Path.Combine(data, "settings.json")));
        }

        // With the lock released the same command succeeds and removes the leftover. That proves
        // the app does sweep files of this name, so its survival above was due to the refusal.
        var (after, log) = Run(["--headless", "--data-dir", data, "--frames", "3"]);
        Assert.True(after == 0, log);
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void A_headless_screenshot_run_writes_a_png_and_logs_to_the_data_folder()
    {
        string data = Path.Combine(_folder, "data");
        string shot = Path.Combine(_folder, "shot.png");

        var (code, output) = Run(["--headless", "--data-dir", data, "--screenshot", shot, "--frames", "3"]);

        Assert.True(code == 0, output);
        // Decoding the file, rather than only finding it, also catches a truncated or empty PNG.
        Assert.NotNull(ImageCodec.TryDecode(File.ReadAllBytes(shot), out _));
        Assert.True(File.Exists(Path.Combine(data, "settings.json")));
        Assert.Contains("saved a 1280×720 screenshot", File.ReadAllText(Path.Combine(data, "ebopaint.log")));
    }

    [Fact]
    public async Task A_request_to_quit_closes_the_app_as_its_window_would_and_it_ends_well()
    {
        string data = Path.Combine(_folder, "data");
        // The large frame count keeps the run going, so that its end comes from the signal and not
        // from running out of frames.
        var start = AppStart(["--headless", "--data-dir", data, "--frames", "1000000"]);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        string log = Path.Combine(data, "ebopaint.log");
        // A SIGTERM that arrives before the app handles it would end the process with a non-zero
        // exit code, so the test waits for this line in the log. After 60 seconds it goes on
        // regardless.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("embedded content server")) && DateTime.UtcNow < deadline) Thread.Sleep(50);

        Assert.Equal(0, Kill(process.Id, 15));
        bool ended = process.WaitForExit(30_000);
        // Killing comes before the assertion, so a failing test leaves no process behind.
        if (!ended) process.Kill(entireProcessTree: true);

        Assert.True(ended, "the app did not end after SIGTERM");
        Assert.True(process.ExitCode == 0, await stdout + await stderr);
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which a program cannot handle, so a polite request to
    /// quit needs the libc call.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private static ProcessStartInfo AppStart(string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "EboPaint"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // ArgumentList passes each argument on its own, so paths with spaces need no quoting.
        foreach (string arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    private static (int Code, string Output) Run(string[] args)
    {
        using var process = Process.Start(AppStart(args))!;
        // Both streams are read while the app runs; otherwise a full pipe would block the app and
        // the wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not end within a minute");
        }
        // Standard error follows all of standard output here, so the text is not in the order it
        // was written.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
