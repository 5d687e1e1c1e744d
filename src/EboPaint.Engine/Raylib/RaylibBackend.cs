using System.Diagnostics;
using EboPaint.Engine.Audio;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Input;
using EboPaint.Engine.Platform;
using EboPaint.Engine.Rendering;
using EboPaint.Foundation.Files;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window with multisampling and vsync, its input, clipboard, browser,
/// monitor facts and sound. Only one can exist at a time (raylib keeps one window per process), and it must be
/// used from the thread that created it.
/// <code>
/// using var backend = new RaylibBackend();
/// using var host = new EngineHost(backend);
/// while (!backend.CloseRequested) host.RunFrame();
/// </code>
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    public const string DefaultTitle = "Ebo Paint by Number";

    private const int MinimisedFrameMilliseconds = 50;

    private static int instances;
    private readonly RaylibGraphics graphics;
    private readonly RaylibPlatform platform;
    private readonly RaylibInput inputReader = new();
    private long frameTicks;
    private int targetFps;
    private long nextUndrawnFrame;
    private bool disposed;

    /// <summary>
    /// Opens the window. <paramref name="width"/> and <paramref name="height"/> are its starting size in screen
    /// coordinates; <paramref name="targetFps"/> caps the frame rate where vsync does not (0 = no cap);
    /// <paramref name="withAudio"/> false keeps sound off without looking for a device; <paramref name="multisample"/>
    /// smooths piece edges with 4× multisampling (shapes and text are smooth either way; software renderers
    /// such as llvmpipe pay for it in frame time).
    /// Throws <see cref="InvalidOperationException"/> when no window can be opened (no display).
    /// </summary>
    public RaylibBackend(string title = DefaultTitle, int width = 1280, int height = 720, int targetFps = 60, bool withAudio = true, bool multisample = true)
    {
        using var display = DisplayProbe.Connect(out var problem)
            ?? throw new InvalidOperationException("the window could not be opened: " + problem);
        if (Interlocked.Exchange(ref instances, 1) == 1)
            throw new InvalidOperationException("a raylib window is already open in this process");
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
            if (multisample) flags |= ConfigFlags.Msaa4xHint;
            RL.SetConfigFlags(flags);
            RL.InitWindow(Math.Max(320, width), Math.Max(240, height), string.IsNullOrWhiteSpace(title) ? DefaultTitle : title);
            if (!RL.IsWindowReady())
                throw new InvalidOperationException("the window could not be opened (is there a display?)");
            GpuContext.Opened();
            FitToMonitor();
            // Escape belongs to the app (it goes back), not to raylib's quit shortcut.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(480, 360);
            TargetFps = targetFps;
            GlfwInputTap.Install();
            graphics = new RaylibGraphics();
            platform = new RaylibPlatform();
            Audio = withAudio ? RaylibAudioDevice.Open() : new SilentAudioDevice();
        }
        catch
        {
            graphics?.Dispose();
            GpuContext.Closing();
            GlfwInputTap.Uninstall();
            if (RL.IsWindowReady()) RL.CloseWindow();
            Interlocked.Exchange(ref instances, 0);
            throw;
        }
    }

    /// <summary>Shrinks a window larger than its monitor (a small or portrait screen) so all of it shows.</summary>
    private static void FitToMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var (fw, fh) = WindowFit.Size(w, h, mw, mh);
        if ((fw, fh) == (w, h)) return;
        RL.SetWindowSize(fw, fh);
        var (x, y) = WindowFit.Centred(fw, fh, mw, mh);
        var origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)origin.X + x, (int)origin.Y + y);
    }

    public IWorldGraphics Graphics => graphics;
    public IAudioDevice Audio { get; }

    /// <summary>The most frames a second, drawn or not, where vsync does not hold them back (0 = no cap).</summary>
    public int TargetFps
    {
        get => targetFps;
        set
        {
            targetFps = Math.Max(0, value);
            RL.SetTargetFPS(targetFps);
            frameTicks = targetFps > 0 ? Stopwatch.Frequency / targetFps : 0;
        }
    }
    public IPlatform Platform => platform;

    /// <summary>True once the user closed the window (its close button or the desktop's close shortcut).</summary>
    public bool CloseRequested => disposed || closeAsked || RL.WindowShouldClose();

    private volatile bool closeAsked;

    public void RequestClose() => closeAsked = true;

    /// <summary>
    /// Presents the previous frame, then reads the events that arrived since. A frame that was not drawn is paced
    /// here instead, at the same rate, so a still screen that skips its drawing keeps its frame times. F11 switches
    /// between the window and borderless full screen, as desktop apps do.
    /// </summary>
    public void PollInput(RawInput input)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Events are read exactly once per frame: a second read would drop the presses the first one saw.
        // (The first drawn frame after undrawn ones is not held back by raylib, whose clock saw the whole gap.)
        if (graphics.Present())
        {
            nextUndrawnFrame = Stopwatch.GetTimestamp() + frameTicks;
        }
        else
        {
            PaceUndrawnFrame();
            RL.PollInputEvents();
        }
        graphics.RefreshScreenSize();
        // Nobody sees a minimised window: a few frames a second keep music and timers going at little cost.
        if (RL.IsWindowMinimized()) Thread.Sleep(MinimisedFrameMilliseconds);
        if (inputReader.Read(input)) RL.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Waits for the time an undrawn frame may begin, at the target frame rate. The times follow a steady beat, so
    /// a sleep that overran shortens the next wait instead of slowing the rate; a frame that ran late starts a new beat.
    /// </summary>
    private void PaceUndrawnFrame()
    {
        if (frameTicks <= 0) return;
        long left = nextUndrawnFrame - Stopwatch.GetTimestamp();
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency));
        long now = Stopwatch.GetTimestamp();
        nextUndrawnFrame = nextUndrawnFrame + frameTicks > now ? nextUndrawnFrame + frameTicks : now + frameTicks;
    }

    /// <summary>The platform's handle of the window: the X11 window id on Linux, the native window elsewhere.</summary>
    public nint WindowHandle => platform.WindowHandle;

    /// <summary>The picture the desktop shows for the window (title bar, task switcher), RGBA.</summary>
    public void SetWindowIcon(ImageData icon)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(icon);
        fixed (byte* p = icon.Pixels)
            RL.SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>
    /// Writes the last finished frame (or the one being drawn) to <paramref name="path"/> as a PNG, atomically.
    /// False with the reason logged when the file could not be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.WriteAllBytes(path, ImageCodec.EncodePng(graphics.CaptureScreen()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Core.EngineLog.Error($"could not save the screenshot {path}", e);
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Audio.Dispose();
        graphics.Dispose();
        GpuContext.Closing();
        GlfwInputTap.Uninstall();
        RL.CloseWindow();
        Interlocked.Exchange(ref instances, 0);
    }
}
