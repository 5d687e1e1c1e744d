using System.Diagnostics;

namespace EboPaint.Authoring.Clipart;

/// <summary>
/// The Open Clip Art Library as Debian ships it (package openclipart-svg), unpacked into a cache folder
/// without installing anything: <c>apt-get download</c> fetches the package file, <c>dpkg-deb -x</c> unpacks
/// it. Neither needs root. A cache that already holds the unpacked files is used as it is.
/// </summary>
public static class ClipartArchive
{
    public const string PackageName = "openclipart-svg";

    /// <summary>Where the package keeps its SVG files, relative to the folder it is unpacked into.</summary>
    public static readonly string SvgFolder = Path.Combine("usr", "share", "openclipart", "svg");

    /// <summary>The folder of SVG files, fetching and unpacking the package first when the cache lacks it.</summary>
    /// <exception cref="IOException">A tool is missing or failed; the message says which and why.</exception>
    public static string Extract(string cacheFolder, TextWriter log)
    {
        var unpacked = Path.Combine(cacheFolder, PackageName);
        var svg = Path.Combine(unpacked, SvgFolder);
        if (Directory.Exists(svg)) return svg;

        Directory.CreateDirectory(cacheFolder);
        var deb = Directory.GetFiles(cacheFolder, PackageName + "_*.deb").OrderBy(f => f, StringComparer.Ordinal).LastOrDefault();
        if (deb is null)
        {
            log.WriteLine($"fetching {PackageName} with apt-get download into {cacheFolder}");
            Run("apt-get", ["download", PackageName], cacheFolder);
            deb = Directory.GetFiles(cacheFolder, PackageName + "_*.deb").OrderBy(f => f, StringComparer.Ordinal).LastOrDefault()
                  ?? throw new IOException($"apt-get download left no {PackageName} package in {cacheFolder}");
        }
        log.WriteLine($"unpacking {Path.GetFileName(deb)} with dpkg-deb -x");
        var work = unpacked + ".partial";
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        Run("dpkg-deb", ["-x", deb, work], cacheFolder);
        Directory.Move(work, unpacked);
        if (!Directory.Exists(svg)) throw new IOException($"{Path.GetFileName(deb)} holds no {SvgFolder} folder");
        return svg;
    }

    /// <summary>The version of the unpacked package, read from its file name ("" when unknown).</summary>
    public static string Version(string cacheFolder)
    {
        var deb = Directory.Exists(cacheFolder)
            ? Directory.GetFiles(cacheFolder, PackageName + "_*.deb").OrderBy(f => f, StringComparer.Ordinal).LastOrDefault()
            : null;
        if (deb is null) return string.Empty;
        var parts = Path.GetFileNameWithoutExtension(deb).Split('_');
        return parts.Length >= 2 ? Uri.UnescapeDataString(parts[1]) : string.Empty;
    }

    private static void Run(string tool, IReadOnlyList<string> arguments, string folder)
    {
        var start = new ProcessStartInfo(tool)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new IOException($"{tool} could not be started");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new IOException($"{tool} could not be started ({e.Message}); it comes with Debian's apt and dpkg", e);
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new IOException($"{tool} {string.Join(' ', arguments)} failed with exit code {process.ExitCode}: {errors.Result.Trim()}");
        }
    }
}
