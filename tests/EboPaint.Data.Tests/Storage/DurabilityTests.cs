using System.Diagnostics;
using System.Text.RegularExpressions;

namespace EboPaint.Data.Tests;

/// <summary>
/// A replaced file must be on disk before it takes the old one's name, or a power cut right after the rename
/// can leave an empty file where the player's progress was. No crash of the process shows the difference (the
/// data sits in the system's cache), so the writer runs under strace and the order of its system calls is checked:
/// the temporary file is synced after it was opened and before it is renamed over the target.
/// </summary>
public sealed class DurabilityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("zip")]
    [InlineData("gzip")]
    [InlineData("text")]
    public void The_temporary_file_is_synced_to_disk_before_it_is_renamed_over_the_target(string mode)
    {
        string target = _folder.File("onprogress_1");
        string trace = _folder.File("trace.log");
        RunTracedWriter(mode, target, trace);

        var lines = File.ReadAllLines(trace);
        var open = lines.Select((line, at) => (Match: Regex.Match(line, @"openat\(AT_FDCWD, ""([^""]*/\.onprogress_1\.[0-9a-f]+\.tmp)"", [^)]*O_CREAT[^)]*\) = (\d+)"), At: at))
            .First(x => x.Match.Success);
        string temporary = open.Match.Groups[1].Value, fd = open.Match.Groups[2].Value;
        int renamed = Array.FindIndex(lines, open.At, line => Regex.IsMatch(line, $@"rename(at2?)?\(.*""{Regex.Escape(temporary)}"".*""{Regex.Escape(target)}"""));
        Assert.True(renamed > open.At, $"the temporary file {temporary} was never renamed over the target");
        bool synced = lines[open.At..renamed].Any(line => Regex.IsMatch(line, $@"\b(fsync|fdatasync)\({fd}\b"));
        Assert.True(synced, $"{temporary} (fd {fd}) was renamed over the target without being synced first");
    }

    // The data crash writer saves generation after generation; its first finished one is all this needs.
    private static void RunTracedWriter(string mode, string target, string trace)
    {
        Assert.True(File.Exists("/usr/bin/strace"), "strace is missing: ./test.sh installs it");
        var start = new ProcessStartInfo("/usr/bin/strace") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in new[]
                 {
                     "-f", "-qq", "-e", "trace=openat,fsync,fdatasync,rename,renameat,renameat2", "-o", trace,
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", "exec",
                     Path.Combine(AppContext.BaseDirectory, "EboPaint.Data.CrashWriter.dll"), mode, target, "1",
                 })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        try
        {
            var first = process.StandardOutput.ReadLineAsync();
            if (!first.Wait(TimeSpan.FromSeconds(60)) || first.Result != "1")
                Assert.Fail($"the writer did not finish a generation: {first.Result}");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }
}
