using EboPaint.Engine.Audio;
using EboPaint.Engine.Core;
using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Platform;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Hosting;

/// <summary>
/// Runs the game over a backend. <see cref="RunFrame"/> holds the one frame order of the whole engine.
/// </summary>
public class EngineHost : IDisposable
{
    private readonly RawInput rawInput = new();
    private double fixedAccumulator;
    private bool disposed;
    private bool paused;

    public EngineHost(IBackend backend, IFrameClock? clock = null)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Clock = clock ?? new RealClock();
        Input = new InputSystem();
        MainThread = new MainThreadQueue(ReportError);
        Routines = new RoutineRunner(Clock, ReportError);
        Tweens = new TweenManager(Clock, ReportError);
        Textures = new TextureLoader(backend.Graphics, MainThread, ReportError);
        Scenes = new SceneManager(this);
        EventSystem = new EventSystem(this);
    }

    public IBackend Backend { get; }
    public IWorldGraphics Graphics => Backend.Graphics;
    public IAudioDevice Audio => Backend.Audio;
    public IPlatform Platform => Backend.Platform;
    public IFrameClock Clock { get; }
    public InputSystem Input { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public TweenManager Tweens { get; }
    public MainThreadQueue MainThread { get; }

    /// <summary>Routes each frame's pointer input to the UI of the active scene and the persistent root.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>Textures loaded from local files in the background, completing on the main thread.</summary>
    public TextureLoader Textures { get; }

    /// <summary>Seconds per fixed-rate step.</summary>
    public float FixedStep { get; set; } = 1f / 50f;

    /// <summary>
    /// The most fixed steps one frame may run. After a long frame the rest of the owed time is dropped,
    /// so a slow machine does not fall ever further behind.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Which frames are drawn: every one, or (with skipping on) only those in which something changed.</summary>
    public RedrawSchedule Redraw { get; } = new();

    /// <summary>
    /// Asks for the next frame to be drawn (this one, when asked before its drawing): for whatever changes the screen
    /// by time alone, such as an effect under way. Requests made while a frame draws are for the next frame.
    /// </summary>
    public void RequestRedraw() => Redraw.Request();

    /// <summary>Asks for a frame to be drawn <paramref name="seconds"/> of real time from now (a caret's next blink).</summary>
    public void RequestRedrawIn(double seconds) => Redraw.RequestAt(Clock.UnscaledNow + Math.Max(0, seconds));

    /// <summary>True while <see cref="RunFrame"/> is running.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Raised once a frame, after every node has drawn and before the frame is presented: the place to read the
    /// whole finished frame back.
    /// </summary>
    public event Action<IWorldGraphics>? FrameDrawn;

    /// <summary>
    /// Raised with true when the app goes out of sight (its window minimised or another window focused) and with false
    /// when it comes back, after that frame's input was read.
    /// </summary>
    public event Action<bool>? ApplicationPause;

    /// <summary>Raised once when the user closes the window, before the host shuts down: the last moment to save.</summary>
    public event Action? Closing;

    /// <summary>Raised for each failure caught at the engine boundary (a node hook, a routine, a tween callback).</summary>
    public event Action<string, Exception>? Error;

    /// <summary>
    /// One frame, always in this order: clock tick, input poll (and the pause notice when the window went out of
    /// sight or came back), main-thread work, scene activation,
    /// UI events (the frame's presses, drags, releases and wheel handed to the UI, so every node of
    /// the frame sees the same processed input), fixed steps from accumulated time, Update, LateUpdate,
    /// routine steps, tween steps, audio, then drawing (world pass, then screen pass) unless <see cref="Redraw"/>
    /// finds nothing changed. The active scene goes before the persistent root.
    /// </summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        InFrame = true;
        try
        {
            Clock.Tick();
            long resumes = Routines.Resumes;
            Backend.PollInput(rawInput);
            Input.Process(rawInput, Clock.UnscaledDelta);
            NotifyPause();
            int posted = MainThread.Pump();
            Scenes.ActivatePending();
            EventSystem.Process();
            RunFixedSteps();
            WalkTrees(TreeWalker.Update);
            WalkTrees(TreeWalker.LateUpdate);
            Routines.Step();
            int tweens = Tweens.Step();
            UpdateAudio();
            var frame = new FrameActivity(Clock.UnscaledNow, Graphics.ScreenSize, Input.HadActivity, posted > 0, Routines.Resumes != resumes, tweens > 0);
            if (Redraw.Decide(frame) != RedrawReasons.None) Draw();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Runs frames until the user closes the window, then raises <see cref="Closing"/>.</summary>
    public void Run()
    {
        while (!Backend.CloseRequested) RunFrame();
        RaiseClosing();
    }

    /// <summary>Raises <see cref="Closing"/> (once per host); hosts that run their own loop call it when the window closes.</summary>
    public void RaiseClosing()
    {
        var handlers = Closing;
        Closing = null;
        try
        {
            handlers?.Invoke();
        }
        catch (Exception e)
        {
            ReportError("closing handler", e);
        }
    }

    private void NotifyPause()
    {
        if (Input.AppPaused == paused) return;
        paused = Input.AppPaused;
        try
        {
            ApplicationPause?.Invoke(paused);
        }
        catch (Exception e)
        {
            ReportError("application pause handler", e);
        }
    }

    internal void ReportError(string where, Exception error)
    {
        Error?.Invoke(where, error);
        OnError(where, error);
    }

    /// <summary>Handles a failure caught at the engine boundary; the window build logs it and carries on.</summary>
    protected virtual void OnError(string where, Exception error) => EngineLog.Error($"{where} failed", error);

    private void RunFixedSteps()
    {
        if (FixedStep <= 0 || !float.IsFinite(FixedStep)) return;
        var maxOwed = (double)FixedStep * Math.Max(1, MaxFixedStepsPerFrame);
        fixedAccumulator = Math.Min(fixedAccumulator + Clock.Delta, maxOwed);
        // A hair of slack keeps float sums such as 50 frames of 1/50 s from losing their last step.
        var slack = FixedStep * 1e-4;
        while (fixedAccumulator + slack >= FixedStep)
        {
            fixedAccumulator = Math.Max(0, fixedAccumulator - FixedStep);
            FixedStepCount++;
            WalkTrees(TreeWalker.FixedUpdate);
            Input.NoteFixedStep();
        }
    }

    private void WalkTrees(Action<Node, EngineHost> walk)
    {
        if (Scenes.Active is { } scene) walk(scene, this);
        walk(Scenes.Persistent, this);
    }

    private void UpdateAudio()
    {
        try
        {
            Audio.Update();
        }
        catch (Exception e)
        {
            ReportError("audio update", e);
        }
    }

    private void Draw()
    {
        var g = Graphics;
        g.BeginFrame(ClearColor);
        try
        {
            if (Scenes.Active is { } scene) TreeWalker.DrawWorld(scene, this, g);
            TreeWalker.DrawWorld(Scenes.Persistent, this, g);
            if (Scenes.Active is { } active) TreeWalker.Draw(active, this, g);
            TreeWalker.Draw(Scenes.Persistent, this, g);
            RaiseFrameDrawn(g);
        }
        finally
        {
            g.EndFrame();
        }
    }

    private void RaiseFrameDrawn(IWorldGraphics g)
    {
        try
        {
            FrameDrawn?.Invoke(g);
        }
        catch (Exception e)
        {
            ReportError("frame drawn handler", e);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Scenes.Shutdown();
        Backend.Dispose();
        GC.SuppressFinalize(this);
    }
}
