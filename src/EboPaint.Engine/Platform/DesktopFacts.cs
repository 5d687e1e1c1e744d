/*
 * Looks up the machine's model, host name and operating system description through three
 * independent methods that share no state. Each tries its most specific source first and falls
 * back to a fixed or runtime-supplied value when that source is missing, blank or fails with one
 * of the exceptions it catches. The two file readers take their path as a parameter, so another
 * file can stand in for the system one.
 */
using System.Net;
using System.Runtime.InteropServices;

namespace EboPaint.Engine.Platform;

/// <summary>What the desktop tells about the machine, read once; shared by both backends.</summary>
public static class DesktopFacts
{
    private const string ProductNameFile = "/sys/devices/virtual/dmi/id/product_name";

    /// <summary>The machine's model from the firmware tables, else "desktop".</summary>
    public static string ReadDeviceModel(string productNameFile = ProductNameFile)
    {
        try
        {
            if (File.Exists(productNameFile))
            {
                string name = File.ReadAllText(productNameFile).Trim();
                // These are filler texts that firmware can carry instead of a real model; the
                // whole trimmed name must match, in any letter case, to be rejected.
                if (name.Length > 0 && !name.Equals("System Product Name", StringComparison.OrdinalIgnoreCase)
                    && !name.Equals("To be filled by O.E.M.", StringComparison.OrdinalIgnoreCase))
                    return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "desktop";
    }

    public static string ReadDeviceName()
    {
        try
        {
            string host = Dns.GetHostName();
            if (!string.IsNullOrWhiteSpace(host)) return host;
        }
        catch (System.Net.Sockets.SocketException) { }
        return Environment.MachineName;
    }

    /// <summary>The distribution's own name (os-release PRETTY_NAME) with the kernel, else the runtime's description.</summary>
    public static string ReadSystemName(string osRelease = "/etc/os-release")
    {
        try
        {
            if (File.Exists(osRelease))
            {
                foreach (var line in File.ReadLines(osRelease))
                {
                    if (!line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal)) continue;
                    // Strips spaces before quotes, so PRETTY_NAME="Some Linux" yields Some Linux;
                    // an empty value lets the loop go on to later lines.
                    string name = line["PRETTY_NAME=".Length..].Trim().Trim('"');
                    if (name.Length > 0) return $"{name} ({Environment.OSVersion.Version})";
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return RuntimeInformation.OSDescription;
    }
}
