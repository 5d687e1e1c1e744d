using System.Runtime.InteropServices;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Finds this process's X11 window. raylib hands out GLFW's own pointer as the window handle on Linux, while
/// desktop tools (the screensaver, input focus) want the X window id; GLFW marks its windows with the
/// process id (_NET_WM_PID), which finds ours among the others.
/// </summary>
internal static unsafe partial class X11Window
{
    private const string X11 = "libX11.so.6";
    private const nint Cardinal = 6;

    /// <summary>The X window id of the window this process opened, or 0 when there is none (or no X11).</summary>
    public static nint FindOwn()
    {
        try
        {
            nint display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
            if (display == 0) return 0;
            try
            {
                nint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
                return pidAtom == 0 ? 0 : Search(display, XDefaultRootWindow(display), pidAtom, Environment.ProcessId, 0);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Depth-first over the window tree; window managers put the app's window inside a frame or two.</summary>
    private static nint Search(nint display, nint window, nint pidAtom, int pid, int depth)
    {
        if (depth > 0 && PidOf(display, window, pidAtom) == pid) return window;
        if (depth >= 4 || XQueryTree(display, window, out _, out _, out nint* children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nint found = Search(display, children[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    private static long PidOf(nint display, nint window, nint pidAtom)
    {
        int status = XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal,
            out _, out int format, out nuint items, out _, out byte* data);
        try
        {
            // Format-32 properties come back as one C long per item.
            return status == 0 && format == 32 && items == 1 && data != null ? *(nint*)data : -1;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);
    [LibraryImport(X11)] private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
}
