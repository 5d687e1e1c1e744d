using System.Diagnostics;

namespace EboPaint.Authoring.Validation;

/// <summary>
/// Reads an archive entry with Info-ZIP's <c>unzip</c>, an independent reader of the archives we write,
/// so a package is known to open outside our own zip code too.
/// </summary>
public static class InfoZip
{
    private static readonly Lazy<string?> Executable = new(() => FindOnPath("unzip"));

    /// <summary>True when <c>unzip</c> is on the PATH.</summary>
    public static bool IsAvailable => Executable.Value is not null;

    /// <summary>
    /// The bytes of <paramref name="entry"/> as <c>unzip -P password -p archive entry</c> prints them, or null
    /// with the tool's complaint in <paramref name="problem"/> when it fails or is not installed.
    /// </summary>
    public static byte[]? ReadEntry(string archive, string password, string entry, out string problem)
    {
        problem = string.Empty;
        if (Executable.Value is not { } unzip)
        {
            problem = "unzip is not installed";
            return null;
        }
        var start = new ProcessStartInfo(unzip)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-P", password, "-p", archive, entry })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("unzip did not start");
        var error = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        if (process.ExitCode == 0)
            return output.ToArray();
        problem = $"unzip exits with {process.ExitCode}: {error.Result.Trim()}";
        return null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var directory in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (directory.Length == 0) continue;
            var candidate = Path.Combine(directory, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
