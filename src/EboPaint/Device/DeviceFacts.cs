namespace EboPaint.Device;

/// <summary>What the device tests look at: the screen in pixels, its density and the device's names.</summary>
public readonly record struct DeviceFacts(int ScreenWidth, int ScreenHeight, float Dpi, string DeviceModel, string DeviceName, string SystemName);
