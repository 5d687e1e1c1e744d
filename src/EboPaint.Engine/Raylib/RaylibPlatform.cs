using System.Diagnostics;
using EboPaint.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace EboPaint.Engine.Raylib;

/// <summary>Platform facts and desktop facilities of the raylib window.</summary>
internal sealed unsafe class RaylibPlatform : IPlatform
{
    private bool screenKeptOn;
    private nint windowHandle;

    public RaylibPlatform()
    {
        Dpi = ReadDpi();
    }

    public float Dpi { get; }
    public string DeviceModel { get; } = DesktopFacts.ReadDeviceModel();
    public string DeviceName { get; } = DesktopFacts.ReadDeviceName();
    public string SystemName { get; } = DesktopFacts.ReadSystemName();

    public bool SetClipboardText(string text)
    {
        RL.SetClipboardText(text ?? "");
        return true;
    }

    public string GetClipboardText()
    {
        var text = RL.GetClipboardText_();
        return text ?? "";
    }

    public bool OpenUrl(string url) => UrlLauncher.Open(url);

    public bool OpenFolder(string path) => UrlLauncher.OpenFolder(path);

    /// <summary>The X11 window id on Linux (looked up once), the native window elsewhere.</summary>
    public nint WindowHandle
    {
        get
        {
            if (windowHandle == 0) windowHandle = OperatingSystem.IsLinux() ? X11Window.FindOwn() : (nint)RL.GetWindowHandle();
            return windowHandle;
        }
    }

    /// <summary>Asks the desktop's screensaver to hold off for this window (xdg-screensaver, where installed).</summary>
    public void KeepScreenOn(bool on)
    {
        if (on == screenKeptOn) return;
        var window = WindowHandle;
        if (window == 0) return;
        if (RunScreensaverTool(on ? "suspend" : "resume", window)) screenKeptOn = on;
    }

    /// <summary>
    /// Pixels per inch of the window's monitor from its physical size. GLFW invents a size of 96 dpi when the
    /// display reports none (as Xvfb does); that guess, like a missing size, counts as unknown (0).
    /// </summary>
    internal static float ReadDpi()
    {
        int monitor = RL.GetCurrentMonitor();
        int px = RL.GetMonitorWidth(monitor), py = RL.GetMonitorHeight(monitor);
        int mmX = RL.GetMonitorPhysicalWidth(monitor), mmY = RL.GetMonitorPhysicalHeight(monitor);
        return DpiFromPhysicalSize(px, py, mmX, mmY);
    }

    internal static float DpiFromPhysicalSize(int widthPixels, int heightPixels, int widthMm, int heightMm)
    {
        if (widthPixels <= 0 || widthMm <= 0 || heightPixels <= 0 || heightMm <= 0) return 0f;
        bool guessed = widthMm == (int)(widthPixels * 25.4f / 96f) && heightMm == (int)(heightPixels * 25.4f / 96f);
        if (guessed) return 0f;
        float dpi = widthPixels / (widthMm / 25.4f);
        // Projectors and broken monitor data report sizes no screen has.
        return dpi is >= 40f and <= 1000f ? dpi : 0f;
    }

    private static bool RunScreensaverTool(string verb, nint window)
    {
        try
        {
            var info = new ProcessStartInfo("xdg-screensaver") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add(verb);
            info.ArgumentList.Add("0x" + window.ToString("x"));
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
