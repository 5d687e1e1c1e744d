using System.Runtime.InteropServices;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: its window setup does not survive a missing display
/// (it crashes the process), so without one the backend reports an error instead.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display answers, else why none can be used.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display is set (DISPLAY is empty); run under a desktop or xvfb-run";
        try
        {
            nint handle = XOpenDisplay(null);
            if (handle == 0) return $"the display {display} does not answer";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library is missing: " + e.Message;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
