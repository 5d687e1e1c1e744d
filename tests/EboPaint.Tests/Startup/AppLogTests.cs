/*
 * Checks the log file that AppLog writes: time stamps, capture of standard error, rollover by size
 * and the fallback to the console. Each test opens a log in its own temporary folder and reads the
 * file only after the log is disposed.
 */
using EboPaint.Startup;

namespace EboPaint.Tests.Startup;

/// <summary>
/// Console.Error belongs to the whole process, so these tests join the shared collection.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class AppLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Standard_error_reaches_the_console_and_the_file_with_a_time_on_each_line()
    {
        var console = new StringWriter();
        var original = Console.Error;
        Console.SetError(console);
        // SetError wraps the writer it is given, so the wrapper is read back here; comparing with
        // console itself would fail even after a correct restore.
        var wrapped = Console.Error;
        try
        {
            using (var log = AppLog.Open(_folder))
            {
                // One call carrying two lines must give two stamped lines in the file.
                Console.Error.WriteLine("[engine] first\nsecond");
                log.Error("it broke", new InvalidOperationException("boom"));
            }
            Assert.Same(wrapped, Console.Error);
        }
        finally
        {
            Console.SetError(original);
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, AppLog.FileName));
        Assert.Contains("[engine] first", console.ToString());
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[engine\] first$", lines[0]);
        Assert.EndsWith(" second", lines[1]);
        Assert.Contains(lines, l => l.Contains("[app] it broke: System.InvalidOperationException: boom"));
    }

    [Fact]
    public void A_log_grown_past_its_limit_is_kept_as_the_previous_one_and_a_new_one_starts()
    {
        string path = Path.Combine(_folder, AppLog.FileName);
        // Each x is one byte, so the file is exactly one byte over the limit.
        File.WriteAllText(path, new string('x', (int)AppLog.MaxBytes + 1));

        using (var log = AppLog.Open(_folder, captureStandardError: false))
            log.Info("fresh start");

        Assert.Equal(AppLog.MaxBytes + 1, new FileInfo(path + AppLog.PreviousSuffix).Length);
        Assert.EndsWith("[app] fresh start", File.ReadAllText(path).TrimEnd());
    }

    [Fact]
    public void A_folder_it_cannot_write_leaves_the_messages_on_the_console()
    {
        string blocked = Path.Combine(_folder, "blocked");
        // A directory bearing the log's name keeps the file from being opened.
        Directory.CreateDirectory(Path.Combine(blocked, AppLog.FileName));

        using var log = AppLog.Open(blocked, captureStandardError: false);

        Assert.False(log.WritesFile);
        log.Info("still here");
    }
}
