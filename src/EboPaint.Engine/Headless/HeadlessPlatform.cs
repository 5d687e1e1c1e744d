using EboPaint.Engine.Platform;

namespace EboPaint.Engine.Headless;

/// <summary>
/// Platform facts for tests and tools: the machine's real names, density 0 (unknown, as under xvfb),
/// an in-memory clipboard, and addresses recorded instead of opened.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly List<string> openedUrls = new();
    private string clipboard = "";

    public float Dpi { get; set; }
    public string DeviceModel { get; set; } = DesktopFacts.ReadDeviceModel();
    public string DeviceName { get; set; } = DesktopFacts.ReadDeviceName();
    public string SystemName { get; set; } = DesktopFacts.ReadSystemName();

    /// <summary>Addresses the app asked to open, in order (only those the window backend would open).</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public bool KeepsScreenOn { get; private set; }

    public bool SetClipboardText(string text)
    {
        clipboard = text ?? "";
        return true;
    }

    public string GetClipboardText() => clipboard;

    private readonly List<string> openedFolders = new();

    public bool OpenUrl(string url)
    {
        if (!UrlLauncher.IsOpenable(url)) return false;
        openedUrls.Add(url);
        return true;
    }

    /// <summary>Folders the app asked the desktop to show, in order.</summary>
    public IReadOnlyList<string> OpenedFolders => openedFolders;

    public bool OpenFolder(string path)
    {
        if (!Directory.Exists(path)) return false;
        openedFolders.Add(path);
        return true;
    }

    public void KeepScreenOn(bool on) => KeepsScreenOn = on;
}
