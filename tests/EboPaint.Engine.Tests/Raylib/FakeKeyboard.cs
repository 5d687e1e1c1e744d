using System.Runtime.InteropServices;

namespace EboPaint.Engine.Tests.Raylib;

/// <summary>
/// Types on the test display through the X server's XTest extension, as a real keyboard would: each key is
/// pressed and released at once, faster than a frame.
/// </summary>
internal sealed class FakeKeyboard : IDisposable
{
    private const string X11 = "libX11.so.6", XTest = "libXtst.so.6";
    private readonly nint display;

    private FakeKeyboard(nint display) => this.display = display;

    /// <summary>A keyboard on the current display, or null when XTest is missing.</summary>
    public static FakeKeyboard? Open()
    {
        try
        {
            nint d = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
            return d == 0 ? null : new FakeKeyboard(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Gives <paramref name="window"/> the keyboard focus and presses and releases each key (X keysym names).</summary>
    public bool Type(nint window, params string[] keysyms)
    {
        try
        {
            XSetInputFocus(display, window, 1, 0);
            foreach (var name in keysyms)
            {
                int code = XKeysymToKeycode(display, XStringToKeysym(name));
                if (code == 0) return false;
                XTestFakeKeyEvent(display, (uint)code, 1, 0);
                XTestFakeKeyEvent(display, (uint)code, 0, 0);
            }
            XFlush(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XSetInputFocus(nint display, nint window, int revertTo, nint time);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nint XStringToKeysym(string name);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(nint display, nint keysym);
    [DllImport(XTest)] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nint delay);
}

/// <summary>A window fact that types through XTest; skipped with the reason when there is no display or no XTest.</summary>
internal sealed class KeyboardFactAttribute : FactAttribute
{
    public KeyboardFactAttribute()
    {
        if (VirtualDisplay.SkipReason is { } reason) Skip = reason;
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "libXtst.so.6 (the X test extension's library) is not installed";
    }
}
