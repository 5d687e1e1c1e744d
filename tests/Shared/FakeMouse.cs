using System.Runtime.InteropServices;
using EboPaint.Engine.Rendering;

namespace EboPaint.Testing;

/// <summary>
/// Moves, clicks and turns the wheel on the test display through the X server's XTest extension, as a real mouse
/// would, as fast as the test asks: several button events can land between two frames. It also finds another
/// process's window by its title and reads what the window shows.
/// </summary>
internal sealed class FakeMouse : IDisposable
{
    private const string X11 = "libX11.so.6", XTest = "libXtst.so.6";
    public const uint Left = 1, WheelUp = 4, WheelDown = 5, WheelLeft = 6, WheelRight = 7;
    private const int ZPixmap = 2;
    private readonly nint display;

    // Xlib ends the process on any error by default; a window read while it is not (yet, or any more) on the
    // screen fails with one, which here means only "nothing to read".
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    private FakeMouse(nint display) => this.display = display;

    private delegate int ErrorHandler(nint display, nint errorEvent);

    /// <summary>A mouse on the current display, or null when there is no display.</summary>
    public static FakeMouse? Open()
    {
        nint d = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        if (d != 0) XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(IgnoreErrors));
        return d == 0 ? null : new FakeMouse(d);
    }

    /// <summary>Puts the pointer at (<paramref name="x"/>, <paramref name="y"/>) inside <paramref name="window"/>.</summary>
    public void MoveTo(nint window, int x, int y)
    {
        XWarpPointer(display, 0, window, 0, 0, 0, 0, x, y);
        XSync(display, 0);
    }

    /// <summary>Presses and releases each button in turn, all sent at once.</summary>
    public void Click(params uint[] buttons)
    {
        foreach (uint button in buttons)
        {
            XTestFakeButtonEvent(display, button, 1, 0);
            XTestFakeButtonEvent(display, button, 0, 0);
        }
        XSync(display, 0);
    }

    /// <summary>A click as a hand makes it: the button goes down, stays down for <paramref name="held"/>, and comes up.</summary>
    public void Press(uint button, TimeSpan held)
    {
        XTestFakeButtonEvent(display, button, 1, 0);
        XSync(display, 0);
        Thread.Sleep(held);
        XTestFakeButtonEvent(display, button, 0, 0);
        XSync(display, 0);
    }

    /// <summary>The first top-level window (or window below one) titled <paramref name="title"/>, or 0 when there is none yet.</summary>
    public nint FindWindow(string title) => Find(XDefaultRootWindow(display), title, depth: 3);

    /// <summary>What <paramref name="window"/> shows now, row 0 at the top; null when it cannot be read (it went away).</summary>
    public ImageData? Capture(nint window, int width, int height)
    {
        if (XGetWindowAttributes(display, window, out var attributes) == 0 || attributes.MapState != IsViewable) return null;
        nint image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ~0UL, ZPixmap);
        if (image == 0) return null;
        try
        {
            var header = Marshal.PtrToStructure<XImageHeader>(image);
            if (header.BitsPerPixel != 32) return null;
            var pixels = new ImageData(width, height);
            var row = new byte[width * 4];
            for (int y = 0; y < height; y++)
            {
                Marshal.Copy(header.Data + y * header.BytesPerLine, row, 0, row.Length);
                for (int x = 0; x < width; x++)
                {
                    // 24-bit TrueColor in 32-bit words, least significant byte first: blue, green, red, unused.
                    int i = (y * width + x) * 4;
                    pixels.Pixels[i] = row[x * 4 + 2];
                    pixels.Pixels[i + 1] = row[x * 4 + 1];
                    pixels.Pixels[i + 2] = row[x * 4];
                    pixels.Pixels[i + 3] = 255;
                }
            }
            return pixels;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    public void Dispose() => XCloseDisplay(display);

    private nint Find(nint window, string title, int depth)
    {
        if (XFetchName(display, window, out nint name) != 0 && name != 0)
        {
            string? found = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (found == title) return window;
        }
        if (depth == 0 || XQueryTree(display, window, out _, out _, out nint children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
                if (Find(Marshal.ReadIntPtr(children, i * IntPtr.Size), title, depth - 1) is var match and not 0) return match;
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    private const int IsViewable = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public nint Visual, Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public ulong BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint Colormap;
        public int MapInstalled, MapState;
        public long AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImageHeader
    {
        public int Width, Height, XOffset, Format;
        public nint Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern nint XSetErrorHandler(nint handler);
    [DllImport(X11)] private static extern int XGetWindowAttributes(nint display, nint window, out XWindowAttributes attributes);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFetchName(nint display, nint window, out nint name);
    [DllImport(X11)] private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11)] private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(X11)] private static extern int XDestroyImage(nint image);
    [DllImport(X11)] private static extern int XWarpPointer(nint display, nint from, nint to, int fromX, int fromY, uint fromWidth, uint fromHeight, int x, int y);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nint delay);
}

/// <summary>A window fact that uses the mouse through XTest; skipped with the reason when there is no display or no XTest.</summary>
internal sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (VirtualDisplay.SkipReason is { } reason) Skip = reason;
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "libXtst.so.6 (the X test extension's library) is not installed";
    }
}
