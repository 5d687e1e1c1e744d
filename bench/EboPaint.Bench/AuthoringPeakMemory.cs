using System.Diagnostics;
using System.Globalization;

namespace EboPaint.Bench;

/// <summary>
/// Peak resident memory of one build, measured in a process of its own: the authoring CLI is started on the
/// file and its kernel high-water mark (VmHWM in /proc/&lt;pid&gt;/status) is read every few milliseconds until
/// it exits. The mark only grows, so the last reading is the build's peak, short of whatever it takes in
/// its last milliseconds (writing the files). Linux only; elsewhere there is no figure.
/// </summary>
internal static class AuthoringPeakMemory
{
    /// <summary>Peak resident bytes of the CLI running <paramref name="arguments"/>; null where /proc is missing.</summary>
    public static long? OfCommand(params string[] arguments)
    {
        if (!Directory.Exists("/proc/self"))
            return null;
        var cli = Path.Combine(AppContext.BaseDirectory, "EboPaint.Author.dll");
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run through the host that runs this process, so the figure belongs to the same runtime.
        if (!Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.Ordinal))
            start.FileName = "dotnet";
        start.ArgumentList.Add(cli);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the authoring CLI did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        long peak = 0;
        while (!process.HasExited)
        {
            peak = Math.Max(peak, HighWaterMark(process.Id) ?? 0);
            Thread.Sleep(2);
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"the authoring CLI failed: {error.Result}{output.Result}");
        return peak;
    }

    /// <summary>The kernel's high-water mark of the process's resident memory, in bytes; null once it is gone or without /proc.</summary>
    public static long? HighWaterMark(int processId)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{processId}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The process ended between the check and the read.
        }
        return null;
    }
}
