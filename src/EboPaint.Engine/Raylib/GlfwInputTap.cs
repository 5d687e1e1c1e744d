using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Hears every mouse button and scroll event of the window as GLFW delivers it, ahead of raylib. raylib keeps only
/// the latest button state and wheel step of each frame, so a click quicker than a frame, or several wheel
/// notches in one frame, would otherwise come out as nothing or as one notch. The tap sets its own GLFW callbacks
/// (GLFW's public API, built into the raylib library without being exported) and passes every event on to
/// raylib's. Where the library's symbols cannot be found (another platform, a stripped build) it stays off and
/// raylib's per-frame state is all there is. It also hears when the window's picture must be drawn again (the
/// window uncovered or restored), which raylib does not report.
/// </summary>
internal static unsafe class GlfwInputTap
{
    private const int MaxEvents = 64;

    // GLFW calls back into plain functions, and raylib keeps one window per process: the tap's state is static.
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibButtons;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> raylibScroll;
    private static readonly List<(int Button, bool Down)> buttonEvents = new();
    private static Vector2 wheel;
    private static bool exposed;
    private static delegate* unmanaged[Cdecl]<nint, void> previousRefresh;

    /// <summary>True while the tap hears the open window's events.</summary>
    public static bool IsActive { get; private set; }

    /// <summary>Sets the tap on the window raylib has just opened; where it cannot, nothing changes and <see cref="IsActive"/> stays false.</summary>
    public static void Install()
    {
        IsActive = false;
        buttonEvents.Clear();
        wheel = Vector2.Zero;
        exposed = false;
        var functions = FindGlfwFunctions("glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwSetWindowRefreshCallback")
            ?? FindGlfwFunctions("glfwSetMouseButtonCallback", "glfwSetScrollCallback");
        nint window = (nint)RL.GetWindowHandle();
        if (functions is null || window == 0) return;

        var setButtons = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions["glfwSetMouseButtonCallback"];
        var setScroll = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions["glfwSetScrollCallback"];
        nint buttons = setButtons(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        nint scroll = setScroll(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
        if (buttons == 0 || scroll == 0)
        {
            // Not raylib's window after all: put back what was there.
            setButtons(window, buttons);
            setScroll(window, scroll);
            return;
        }
        raylibButtons = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)buttons;
        raylibScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)scroll;
        if (functions.TryGetValue("glfwSetWindowRefreshCallback", out var setRefresh))
        {
            // raylib sets no refresh callback of its own; pass on to one if a later version does.
            previousRefresh = (delegate* unmanaged[Cdecl]<nint, void>)((delegate* unmanaged[Cdecl]<nint, nint, nint>)setRefresh)(
                window, (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
        }
        IsActive = true;
    }

    private static Dictionary<string, nint>? FindGlfwFunctions(params string[] names)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library)) return null;
        try
        {
            return NativeLibrary.TryGetExport(library, "InitWindow", out var anchor) ? ElfSymbols.Locate(anchor, "InitWindow", names) : null;
        }
        finally
        {
            // raylib's own binding keeps the library loaded.
            NativeLibrary.Free(library);
        }
    }

    /// <summary>The window is closing: its callbacks go with it.</summary>
    public static void Uninstall()
    {
        IsActive = false;
        buttonEvents.Clear();
        wheel = Vector2.Zero;
        exposed = false;
        previousRefresh = null;
    }

    /// <summary>True when the window asked to be drawn again since the last call.</summary>
    public static bool TakeExposed()
    {
        bool was = exposed;
        exposed = false;
        return was;
    }

    /// <summary>Moves the button events heard since the last call, oldest first, into <paramref name="into"/>.</summary>
    public static void TakeButtonEvents(List<(int Button, bool Down)> into)
    {
        into.AddRange(buttonEvents);
        buttonEvents.Clear();
    }

    /// <summary>The wheel movement heard since the last call, summed (x sideways, positive = left; y positive = away from the user).</summary>
    public static Vector2 TakeWheel()
    {
        var sum = wheel;
        wheel = Vector2.Zero;
        return sum;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // A burst this long is no longer a person clicking; drop the oldest rather than grow without end.
        if (buttonEvents.Count >= MaxEvents) buttonEvents.RemoveAt(0);
        buttonEvents.Add((button, action != 0));
        raylibButtons(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(nint window)
    {
        exposed = true;
        if (previousRefresh != null) previousRefresh(window);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnScroll(nint window, double x, double y)
    {
        if (double.IsFinite(x) && double.IsFinite(y)) wheel += new Vector2((float)x, (float)y);
        raylibScroll(window, x, y);
    }
}
