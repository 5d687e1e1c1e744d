using System.Diagnostics;

namespace EboPaint.Engine.Platform;

/// <summary>
/// Opens web addresses in the desktop's browser. Only absolute http and https addresses pass; the address goes
/// to xdg-open as one argument, never through a shell, so no part of it can run as a command.
/// </summary>
public static class UrlLauncher
{
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && !url.Any(char.IsControl);

    public static bool Open(string url) => IsOpenable(url) && XdgOpen(new Uri(url).AbsoluteUri, "the browser");

    /// <summary>Opens an existing local folder (given as a full path) in the desktop's file manager.</summary>
    public static bool OpenFolder(string path) =>
        Path.IsPathFullyQualified(path) && Directory.Exists(path) && XdgOpen(new Uri(path).AbsoluteUri, "the file manager");

    private static bool XdgOpen(string address, string what)
    {
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add(address);
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"could not open {what}: {e.Message}");
            return false;
        }
    }
}
