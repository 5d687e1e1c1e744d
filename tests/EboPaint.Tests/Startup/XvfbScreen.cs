using System.Diagnostics;
using System.Runtime.InteropServices;
using EboPaint.Engine.Rendering;

namespace EboPaint.Tests.Startup;

/// <summary>
/// A private X server of one size for a window test: the app runs on it, xdotool presses and releases the mouse
/// on it as a person would (a press, about 50 ms, a release: a plain click would fall within one frame), and the
/// test reads its screen back.
/// </summary>
internal sealed class XvfbScreen : IDisposable
{
    private const string X11 = "libX11.so.6";
    private readonly Process _server;

    private XvfbScreen(Process server, string display, int width, int height)
    {
        _server = server;
        Display = display;
        Width = width;
        Height = height;
    }

    public string Display { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? SkipReason =>
        !OperatingSystem.IsLinux() ? "window tests run on Linux" :
        !OnPath("Xvfb") ? "Xvfb is not installed (./test.sh installs it)" :
        !OnPath("xdotool") ? "xdotool is not installed (./test.sh installs it)" : null;

    public static XvfbScreen Start(int width, int height)
    {
        int first = 700 + Random.Shared.Next(200);
        for (int n = first; n < first + 30; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(arg);
            var server = Process.Start(info)!;
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            for (int attempt = 0; attempt < 50 && !server.HasExited; attempt++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new XvfbScreen(server, $":{n}", width, height);
                Thread.Sleep(100);
            }
            if (!server.HasExited) server.Kill();
        }
        throw new InvalidOperationException("no X server could be started");
    }

    /// <summary>Moves the pointer there, presses the left button, holds it about 50 ms and lets go.</summary>
    public void Click(float x, float y) =>
        XDoTool("mousemove", $"{(int)x}", $"{(int)y}", "sleep", "0.05", "mousedown", "1", "sleep", "0.05", "mouseup", "1");

    public void Key(string key) => XDoTool("key", key);

    /// <summary>Types the text as key presses, a little apart.</summary>
    public void Type(string text) => XDoTool("type", "--delay", "60", text);

    /// <summary>Waits for a window with the name to be mapped; false when none came in time.</summary>
    public bool WaitForWindow(string name, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (XDoTool("search", "--onlyvisible", "--name", name).Trim().Length > 0) return true;
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>The whole screen as it shows now.</summary>
    public ImageData Capture()
    {
        nint display = XOpenDisplay(Display);
        if (display == 0) throw new InvalidOperationException($"the display {Display} does not answer");
        try
        {
            nint root = XDefaultRootWindow(display);
            nint image = XGetImage(display, root, 0, 0, (uint)Width, (uint)Height, ulong.MaxValue, 2);
            if (image == 0) throw new InvalidOperationException("the screen could not be read");
            try
            {
                // A 24-bit screen comes as 32-bit little-endian pixels, blue first (XImage: data at 16, bytes_per_line at 44).
                nint data = Marshal.ReadIntPtr(image, 16);
                int stride = Marshal.ReadInt32(image, 44);
                var row = new byte[stride];
                var result = new ImageData(Width, Height);
                for (int y = 0; y < Height; y++)
                {
                    Marshal.Copy(data + y * stride, row, 0, stride);
                    for (int x = 0; x < Width; x++)
                    {
                        int i = (y * Width + x) * 4;
                        result.Pixels[i] = row[x * 4 + 2];
                        result.Pixels[i + 1] = row[x * 4 + 1];
                        result.Pixels[i + 2] = row[x * 4];
                        result.Pixels[i + 3] = 255;
                    }
                }
                return result;
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }

    private string XDoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(X11)] private static extern int XDestroyImage(nint image);
}

/// <summary>A fact that needs a private X server and xdotool; skipped with the reason when they are missing.</summary>
internal sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbScreen.SkipReason is { } reason) Skip = reason;
    }
}
