using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EboPaint.Testing;

/// <summary>
/// A private X server (Xvfb) for window tests, started once per test run and pointed to by DISPLAY, so the
/// tests see the same screen everywhere. Without Xvfb an existing display is used; with neither, window tests
/// are skipped with <see cref="SkipReason"/>.
/// </summary>
internal static class VirtualDisplay
{
    private static readonly Lazy<string?> Problem = new(Start);
    private static Process? server;

    /// <summary>Null when a display is ready, else why window tests cannot run.</summary>
    public static string? SkipReason => Problem.Value;

    private static string? Start()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run on Linux under Xvfb";
        string? display = TryStartXvfb();
        if (display == null)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                return "neither Xvfb nor a display is available (./test.sh installs Xvfb)";
            return DisplayProblem();
        }
        // raylib reads the variable from the process's native environment.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        setenv("DISPLAY", display, 1);
        return null;
    }

    private static string? TryStartXvfb()
    {
        if (!OnPath("Xvfb")) return null;
        // Numbers well above xvfb-run's 99 and up; Xvfb's lock file settles any race with another run.
        int first = 200 + Random.Shared.Next(400);
        for (int n = first; n < first + 20; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            if (TryServe(n)) return ":" + n;
        }
        return null;
    }

    /// <summary>Starts Xvfb on display <paramref name="n"/>; the shell around it stops the server once this process is gone.</summary>
    private static bool TryServe(int n)
    {
        string script = $"Xvfb :{n} -screen 0 1280x800x24 -nolisten tcp -noreset & x=$!; "
            + $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null";
        var info = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(script);
        try
        {
            server = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
        if (server == null) return false;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        Environment.SetEnvironmentVariable("DISPLAY", ":" + n);
        for (int attempt = 0; attempt < 50 && !server.HasExited; attempt++)
        {
            if (DisplayProblem() == null) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Null when the display DISPLAY names answers, else why it does not.</summary>
    private static string? DisplayProblem()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display is set";
        try
        {
            nint display = XOpenDisplay(name);
            if (display == 0) return $"the display {name} does not answer";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException e)
        {
            return "the X11 library is missing: " + e.Message;
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}

/// <summary>A fact that needs a window; skipped with the reason when no display can be had.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.SkipReason is { } reason) Skip = reason;
    }
}
