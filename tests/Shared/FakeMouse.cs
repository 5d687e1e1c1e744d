using System.Runtime.InteropServices;

namespace EboPaint.Engine.Tests.Raylib;

/// <summary>
/// Clicks and turns the wheel on the test display through the X server's XTest extension, as a real mouse
/// would, as fast as the test asks: several button events can land between two frames.
/// </summary>
internal sealed class FakeMouse : IDisposable
{
    private const string X11 = "libX11.so.6", XTest = "libXtst.so.6";
    public const uint Left = 1, WheelUp = 4, WheelDown = 5, WheelLeft = 6, WheelRight = 7;
    private readonly nint display;

    private FakeMouse(nint display) => this.display = display;

    /// <summary>A mouse on the current display, or null when there is no display.</summary>
    public static FakeMouse? Open()
    {
        nint d = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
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

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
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
