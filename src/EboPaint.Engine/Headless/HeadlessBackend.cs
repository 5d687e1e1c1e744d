using EboPaint.Engine.Audio;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Input;
using EboPaint.Engine.Platform;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Headless;

/// <summary>
/// The backend of tests and tools: no window, drawing on a CPU surface, silent audio. Synthetic input is
/// written into <see cref="NextInput"/>; each poll hands it to the engine and then clears what lasts one frame
/// (wheel, typed characters, key presses), keeping what is held (pointer position, buttons, keys down, touches).
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly HeadlessGraphics graphics;
    private readonly SilentAudioDevice audio = new();
    private readonly HeadlessPlatform platform = new();

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        graphics = new HeadlessGraphics(width, height);
    }

    public IWorldGraphics Graphics => graphics;
    public HeadlessGraphics HeadlessGraphics => graphics;
    public IAudioDevice Audio => audio;
    public SilentAudioDevice SilentAudio => audio;
    public IPlatform Platform => platform;
    public HeadlessPlatform HeadlessPlatform => platform;

    /// <summary>The input the next poll reports.</summary>
    public RawInput NextInput { get; } = new();

    private volatile bool closeRequested;

    public bool CloseRequested => closeRequested;

    public void RequestClose() => closeRequested = true;

    public void PollInput(RawInput input)
    {
        input.Clear();
        input.MousePosition = NextInput.MousePosition;
        input.LeftButtonDown = NextInput.LeftButtonDown;
        input.RightButtonDown = NextInput.RightButtonDown;
        input.WheelDelta = NextInput.WheelDelta;
        input.WheelDeltaX = NextInput.WheelDeltaX;
        input.PinchScale = NextInput.PinchScale;
        input.TouchPoints.AddRange(NextInput.TouchPoints);
        input.TypedChars.AddRange(NextInput.TypedChars);
        input.KeysPressed.AddRange(NextInput.KeysPressed);
        foreach (var key in NextInput.KeysDown) input.KeysDown.Add(key);
        input.WindowFocused = NextInput.WindowFocused;
        input.WindowMinimized = NextInput.WindowMinimized;
        input.WindowExposed = NextInput.WindowExposed;

        NextInput.WheelDelta = 0;
        NextInput.WheelDeltaX = 0;
        NextInput.PinchScale = 1f;
        NextInput.TypedChars.Clear();
        NextInput.KeysPressed.Clear();
        NextInput.WindowExposed = false;
    }

    public void Dispose()
    {
        graphics.Dispose();
        audio.Dispose();
    }
}
