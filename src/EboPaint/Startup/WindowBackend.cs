using EboPaint.Engine.Hosting;
using EboPaint.Engine.Raylib;

namespace EboPaint.Startup;

/// <summary>Opens the app's window: resizable, at the reference size to begin with, with the app's icon.</summary>
internal static class WindowBackend
{
    /// <summary>The window; throws <see cref="InvalidOperationException"/> with the reason when none can be opened.</summary>
    public static IBackend Create(string title, int width, int height)
    {
        var backend = new RaylibBackend(title, width, height);
        backend.SetWindowIcon(AppIcon.Create());
        return backend;
    }
}
