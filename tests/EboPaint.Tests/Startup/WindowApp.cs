using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Engine.Rendering;
using EboPaint.State;

namespace EboPaint.Tests.Startup;

/// <summary>
/// One copy of the app as the build made it, in its window on a private X server, with its own data folder and
/// settings; what it logs is read back from the folder's log file. Also the menu's places a window test clicks.
/// </summary>
internal sealed class WindowApp(string data, DeploymentSettings? settings = null)
{
    private Process? _process;

    public string Data { get; } = data;

    private string LogFile => Path.Combine(Data, "ebopaint.log");

    public void Start(XvfbScreen screen)
    {
        Directory.CreateDirectory(Data);
        if (settings is not null) Assert.True(DeploymentSettingsFile.Save(Path.Combine(Data, DeploymentSettingsFile.FileName), settings));
        var info = new ProcessStartInfo(AppBinary()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.WorkingDirectory = Path.GetDirectoryName(info.FileName)!;
        info.Environment["DISPLAY"] = screen.Display;
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Data);
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Assert.True(screen.WaitForWindow(global::EboPaint.Startup.AppRunner.WindowTitle, TimeSpan.FromSeconds(60)), "no window came up");
        _screen = screen;
    }

    private XvfbScreen? _screen;

    /// <summary>
    /// Waits for the menu's first category, then closes the day's panels (the gift, then the daily goal a moment
    /// later) with Escape until nothing has dimmed the menu for two seconds.
    /// </summary>
    public void WaitForMenu()
    {
        Assert.True(WaitForLog("menu: shows tab 0", 1, TimeSpan.FromSeconds(120)), "the start scene did not hand over to the menu");
        Assert.True(WaitForScreen(_screen!, IsDimmed, TimeSpan.FromSeconds(30)), "the day's gift did not come");
        var until = DateTime.UtcNow.AddSeconds(45);
        var calmSince = DateTime.UtcNow;
        while (DateTime.UtcNow < until && DateTime.UtcNow - calmSince < TimeSpan.FromSeconds(2))
        {
            if (IsDimmed(_screen!.Capture()))
            {
                _screen.Key("Escape");
                Thread.Sleep(1200);
                calmSince = DateTime.UtcNow;
            }
            else
            {
                Thread.Sleep(250);
            }
        }
        Assert.False(IsDimmed(_screen!.Capture()), "the day's panels did not close");
    }

    public string Log()
    {
        if (!File.Exists(LogFile)) return "";
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    public int Count(string text)
    {
        string log = Log();
        int count = 0;
        for (int i = log.IndexOf(text, StringComparison.Ordinal); i >= 0; i = log.IndexOf(text, i + text.Length, StringComparison.Ordinal)) count++;
        return count;
    }

    public bool WaitForLog(string text, int times, TimeSpan timeout) => Until(() => Count(text) >= times, timeout);

    /// <summary>Asks the app to quit (SIGTERM) and waits; kills it when it does not go.</summary>
    public void Stop()
    {
        if (_process is not { HasExited: false } app) return;
        _ = Kill(app.Id, 15);
        if (!app.WaitForExit(30_000)) app.Kill(entireProcessTree: true);
    }

    public static bool Until(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return false;
    }

    public static bool WaitForScreen(XvfbScreen screen, Func<ImageData, bool> test, TimeSpan timeout) => Until(() => test(screen.Capture()), timeout);

    public static bool IsWhite(Engine.Mathx.Rgba32 p) => p.R > 250 && p.G > 250 && p.B > 250;

    /// <summary>True while a dialog dims the menu: its plain background at the top right is darker than the theme's.</summary>
    public static bool IsDimmed(ImageData screen) => screen.GetPixel(900, 40).G < Theme.Background.ToRgba32().G - 20;

    /// <summary>A point near the top of the first card of the grid.</summary>
    public static Vector2 FirstCard(in MenuMetrics m)
    {
        int n = m.Columns, cw = m.ColumnWidth, spacing = m.ColumnSpacing;
        float x0 = m.Content.X + (spacing + m.Content.Width - n * spacing - n * cw) / 2f;
        return new Vector2(x0 + cw / 2f, m.TopPadding + 70);
    }

    /// <summary>The middle of the action sheet's row <paramref name="row"/> (0 "PLAY THIS ART" to 3 "PLAY WITH FRIENDS") in the landscape layout.</summary>
    public static Vector2 SheetRow(in MenuMetrics m, int row, int width, int height)
    {
        float sheet = MenuSceneObjects.SheetWidth(m);
        float scale = sheet / ActionSheetController.DESIGN_WIDTH;
        int item = ActionSheetController.ACTION_SHEET_ITEM_HEIGHT, separator = ActionSheetController.ACTION_SHEET_SEPERATOR_HEIGHT;
        int distance = 96 + 20 + 4 * item + 3 * separator;
        float top = height - (distance - 16) * scale;
        return new Vector2(width - 40 - sheet / 2, top + (20 + row * (item + separator) + item / 2f) * scale);
    }

    /// <summary>The app as the build made it, beside its built-in library (the tests' own copy has none).</summary>
    public static string AppBinary()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string? configuration = null;
        for (var d = dir; d is not null; d = d.Parent)
        {
            if (d.Name is "Release" or "Debug") configuration ??= d.Name;
            if (File.Exists(Path.Combine(d.FullName, "EboPaint.slnx")))
            {
                string app = Path.Combine(d.FullName, "src", "EboPaint", "bin", configuration ?? "Release", "net10.0", "linux-x64", "EboPaint");
                Assert.True(File.Exists(app), $"the app is not built at {app}");
                return app;
            }
        }
        throw new InvalidOperationException("the source tree was not found above the tests");
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
