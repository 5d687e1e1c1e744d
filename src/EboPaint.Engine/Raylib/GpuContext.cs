namespace EboPaint.Engine.Raylib;

/// <summary>
/// Whether the window's GL context exists. GPU objects may be released after the window closed (a batch
/// disposed late, say); their memory went with the context, and calling into GL then would crash.
/// </summary>
internal static class GpuContext
{
    private static volatile bool alive;

    public static bool IsAlive => alive;

    public static void Opened() => alive = true;

    public static void Closing() => alive = false;
}
