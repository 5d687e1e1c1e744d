namespace EboPaint.Engine.Raylib;

/// <summary>
/// Where a new window goes on its monitor: its asked-for size unless that does not fit, then the largest size
/// of the same shape that leaves a margin for the desktop's panels and the title bar, centred.
/// </summary>
public static class WindowFit
{
    /// <summary>The share of the monitor a shrunk window takes at most, across and down.</summary>
    public const float MonitorShare = 0.9f;

    public static (int Width, int Height) Size(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        if (width <= monitorWidth && height <= monitorHeight) return (width, height);
        float scale = MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    public static (int X, int Y) Centred(int width, int height, int monitorWidth, int monitorHeight) =>
        (Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
}
