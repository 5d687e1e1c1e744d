using EboPaint.Engine.Hosting;
using EboPaint.Engine.Raylib;

namespace EboPaint.Startup;

/// <summary>Opens the app's window: resizable, at the reference size to begin with.</summary>
internal static class WindowBackend
{
    public static IBackend Create(string title, int width, int height) => new RaylibBackend(title, width, height);
}
