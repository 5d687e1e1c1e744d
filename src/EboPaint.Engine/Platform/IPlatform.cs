namespace EboPaint.Engine.Platform;

/// <summary>Facts about the device and the desktop's shared facilities.</summary>
public interface IPlatform
{
    /// <summary>The monitor's pixel density in dots per inch from its physical size; 0 when unknown (as under xvfb).</summary>
    float Dpi { get; }

    /// <summary>The machine's model where the system reports one, else "desktop".</summary>
    string DeviceModel { get; }

    /// <summary>The host name.</summary>
    string DeviceName { get; }

    /// <summary>The operating system's description.</summary>
    string SystemName { get; }

    /// <summary>Puts text on the clipboard; false when the desktop refused.</summary>
    bool SetClipboardText(string text);

    string GetClipboardText();

    /// <summary>Opens an http(s) address in the desktop's default browser; false when it could not.</summary>
    bool OpenUrl(string url);

    /// <summary>Shows an existing local folder in the desktop's file manager; false when it could not.</summary>
    bool OpenFolder(string path);

    /// <summary>Keeps the screen from going to sleep while the app runs.</summary>
    void KeepScreenOn(bool on);
}
