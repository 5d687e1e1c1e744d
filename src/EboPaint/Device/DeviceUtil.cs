using EboPaint.Engine.Platform;
using EboPaint.Engine.Rendering;
using EboPaint.Foundation.Isolation;

namespace EboPaint.Device;

/// <summary>
/// Device helpers shared by several scenes: the screen's diagonal, the tablet test that switches
/// layouts and request fields, and sprites from decoded images. The facts are read from the platform
/// and the window on every call, so a resized window is seen at once.
/// </summary>
public static class DeviceUtil
{
    /// <summary>The density assumed when the platform does not know its own (reports below 1 dpi).</summary>
    public const float FALLBACK_DPI = 460f;

    /// <summary>Above this diagonal (inches) a device with a narrow enough screen is a tablet.</summary>
    public const float TABLET_MIN_DIAGONAL = 7.2f;

    private static readonly Isolated<Func<DeviceFacts>?> Facts = new(() => null);

    /// <summary>Binds the helpers to the running platform and its window.</summary>
    public static void Configure(IPlatform platform, Func<(int Width, int Height)> screenSize)
    {
        Facts.Value = () =>
        {
            var (w, h) = screenSize();
            return new DeviceFacts(w, h, platform.Dpi, platform.DeviceModel, platform.DeviceName, platform.SystemName);
        };
    }

    /// <summary>Binds the helpers to fixed facts (tools and tests).</summary>
    public static void Configure(DeviceFacts facts) => Facts.Value = () => facts;

    /// <summary>The current facts; a 1280×720 desktop of unknown density when nothing was configured.</summary>
    public static DeviceFacts Current => Facts.Value?.Invoke() ?? new DeviceFacts(1280, 720, 0f, "desktop", "", "");

    public static float DeviceDiagonalSizeInInches() => DeviceDiagonalSizeInInches(Current);

    public static bool IsTablet() => IsTablet(Current);

    /// <summary>Always false: there is no such device here.</summary>
    public static bool IsiPad() => false;

    /// <summary>The screen diagonal in inches; an unknown density (below 1) counts as <see cref="FALLBACK_DPI"/>.</summary>
    public static float DeviceDiagonalSizeInInches(DeviceFacts facts)
    {
        float d = facts.Dpi < 1f ? FALLBACK_DPI : facts.Dpi;
        float w = facts.ScreenWidth / d;
        float h = facts.ScreenHeight / d;
        return MathF.Sqrt(w * w + h * h);
    }

    /// <summary>
    /// A Fire device (by system, device name or "KF" model) is a tablet outright; any other only when its
    /// diagonal is above <see cref="TABLET_MIN_DIAGONAL"/> inches and its integer side ratio is below 2.
    /// </summary>
    public static bool IsTablet(DeviceFacts facts)
    {
        if ((facts.SystemName ?? "").ToLowerInvariant().Contains("fire")
            || (facts.DeviceName ?? "").ToLowerInvariant().StartsWith("fire", StringComparison.Ordinal)
            || (facts.DeviceModel ?? "").ToLowerInvariant().StartsWith("kf", StringComparison.Ordinal))
            return true;

        int longer = Math.Max(facts.ScreenWidth, facts.ScreenHeight);
        int shorter = Math.Min(facts.ScreenWidth, facts.ScreenHeight);
        if (shorter <= 0) return false;
        return DeviceDiagonalSizeInInches(facts) > TABLET_MIN_DIAGONAL && longer / shorter < 2;
    }

    /// <summary>A sprite covering the whole texture, pivot at its centre, 100 pixels per world unit.</summary>
    public static Sprite CreateSprite(ITexture texture) => new(texture);
}
