using EboPaint.Engine.Audio;
using EboPaint.Engine.Input;
using EboPaint.Engine.Platform;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Hosting;

/// <summary>
/// One platform under the engine: the raylib window, or the headless backend of tests and tools.
/// The frame loop calls, in order each frame: <see cref="PollInput"/>, the game's work, then drawing
/// through <see cref="Graphics"/> between BeginFrame and EndFrame.
/// </summary>
public interface IBackend : IDisposable
{
    IWorldGraphics Graphics { get; }
    IAudioDevice Audio { get; }
    IPlatform Platform { get; }

    /// <summary>True once the user asked to close the window (or the app was asked to quit).</summary>
    bool CloseRequested { get; }

    /// <summary>Asks the run to end as if the user had closed the window; safe to call from any thread.</summary>
    void RequestClose();

    /// <summary>Reads this frame's input into <paramref name="input"/> (cleared first).</summary>
    void PollInput(RawInput input);
}
