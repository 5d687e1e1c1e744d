using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Headless;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Input;

namespace EboPaint.Engine.Testing;

/// <summary>
/// An engine over the headless backend with a manual clock, for tests and tools: frames are stepped
/// explicitly and input is synthetic, fed through the same raw input the window produces. Failures caught
/// at the engine boundary are rethrown by default so a test sees them.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private HeadlessHost(HeadlessBackend backend, ManualClock clock) : base(backend, clock)
    {
        HeadlessBackend = backend;
        ManualClock = clock;
    }

    public static HeadlessHost Create(int width = 1280, int height = 720) =>
        new(new HeadlessBackend(width, height), new ManualClock());

    public HeadlessBackend HeadlessBackend { get; }
    public ManualClock ManualClock { get; }

    /// <summary>When true (the default), a failure in a node hook, routine or tween callback fails the step.</summary>
    public bool RethrowErrors { get; set; } = true;

    private RawInput Next => HeadlessBackend.NextInput;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(int frames = 1, float dt = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            ManualClock.Advance(dt);
            RunFrame();
        }
    }

    /// <summary>Runs frames of the default length until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultFrameSeconds)
    {
        if (seconds <= 0) return;
        Step((int)Math.Ceiling(seconds / dt - 1e-4), dt);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for work that finishes off the frame thread
    /// (file reads, preloads); gives up after <paramref name="timeoutSeconds"/> of real time and returns false.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) return false;
            Step();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Moves the pointer (button state unchanged) and runs a frame of <paramref name="dt"/> seconds.</summary>
    public void Move(Vector2 position, float dt = DefaultFrameSeconds)
    {
        Next.MousePosition = position;
        Step(1, dt);
    }

    /// <summary>Presses the left button at <paramref name="position"/> and runs a frame of <paramref name="dt"/> seconds.</summary>
    public void Press(Vector2 position, float dt = DefaultFrameSeconds)
    {
        Next.MousePosition = position;
        Next.LeftButtonDown = true;
        Step(1, dt);
    }

    /// <summary>Releases the left button at <paramref name="position"/> and runs a frame of <paramref name="dt"/> seconds.</summary>
    public void Release(Vector2 position, float dt = DefaultFrameSeconds)
    {
        Next.MousePosition = position;
        Next.LeftButtonDown = false;
        Step(1, dt);
    }

    /// <summary>A press and a release on the next frame, as a real click spans at least two frames.</summary>
    public void Click(Vector2 position)
    {
        Press(position);
        Release(position);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps over <paramref name="frames"/> frames to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        Press(from);
        for (var i = 1; i <= frames; i++)
        {
            Next.MousePosition = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
        Release(to);
    }

    /// <summary>
    /// Turns the wheel by <paramref name="notches"/> (and sideways by <paramref name="sideways"/>, as a trackpad does) with
    /// the cursor at <paramref name="at"/>, then runs frames of <paramref name="dt"/> until the emulated pinch has
    /// finished (a second at most).
    /// </summary>
    public void Wheel(float notches, Vector2 at, float sideways = 0, float dt = DefaultFrameSeconds)
    {
        Next.MousePosition = at;
        Next.WheelDelta += notches;
        Next.WheelDeltaX += sideways;
        Step(1, dt);
        for (var guard = 0; guard < MathF.Ceiling(1f / dt) && Input.IsEmulatingPinch; guard++) Step(1, dt);
    }

    /// <summary>Types the text's characters in one frame.</summary>
    public void Type(string text)
    {
        var span = text.AsSpan();
        for (var i = 0; i < span.Length; i++)
        {
            if (char.IsHighSurrogate(span[i]) && i + 1 < span.Length)
            {
                Next.TypedChars.Add(char.ConvertToUtf32(span[i], span[i + 1]));
                i++;
            }
            else
            {
                Next.TypedChars.Add(span[i]);
            }
        }
        Step();
    }

    /// <summary>
    /// Presses <paramref name="key"/> for one frame (held during it, up afterwards), with the
    /// <paramref name="modifiers"/> (Control, Shift) held down around it.
    /// </summary>
    public void Key(Key key, params Key[] modifiers)
    {
        foreach (var modifier in modifiers) Next.KeysDown.Add(modifier);
        Next.KeysPressed.Add(key);
        Next.KeysDown.Add(key);
        Step();
        Next.KeysDown.Remove(key);
        foreach (var modifier in modifiers) Next.KeysDown.Remove(modifier);
    }

    protected override void OnError(string where, Exception error)
    {
        if (RethrowErrors) throw new InvalidOperationException($"{where} failed: {error.Message}", error);
        base.OnError(where, error);
    }
}
