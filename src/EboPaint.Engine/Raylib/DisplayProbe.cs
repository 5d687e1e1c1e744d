using System.Runtime.InteropServices;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: its window setup does not survive a missing display
/// (it crashes the process), so without one the backend reports an error instead. The probe's connection stays
/// open until raylib has its own, because an X server that resets when its last client leaves (Xvfb by
/// default) would otherwise refuse raylib for a moment.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private nint connection;

    private DisplayProbe(nint connection) => this.connection = connection;

    /// <summary>A connection to the display, or null with <paramref name="problem"/> saying why there is none.</summary>
    public static DisplayProbe? Connect(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display is set (DISPLAY is empty); run under a desktop or xvfb-run";
            return null;
        }
        try
        {
            nint handle = XOpenDisplay(display);
            if (handle != 0) return new DisplayProbe(handle);
            problem = $"the display {display} does not answer";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 library is missing: " + e.Message;
        }
        return null;
    }

    /// <summary>Null when the display answers, else why it does not.</summary>
    public static string? Problem()
    {
        using var probe = Connect(out var problem);
        return probe == null ? problem : null;
    }

    public void Dispose()
    {
        if (connection != 0) XCloseDisplay(connection);
        connection = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
