using EboPaint.Engine.Routines;

namespace EboPaint.Engine.Scenes;

/// <summary>
/// A scene on its way in. <see cref="Progress"/> climbs to 0.9 while the scene preloads and stays there
/// while <see cref="AllowActivation"/> is false; on the next frame after both allow it, the scene becomes
/// active and progress reaches 1. Yield it from a routine to wait for the activation.
/// </summary>
public sealed class SceneLoadOperation : IRoutineWait, IProgress<float>
{
    private const float PreloadShare = 0.9f;
    private volatile float preloadProgress;

    internal SceneLoadOperation(string sceneName, Scene scene)
    {
        SceneName = sceneName;
        Scene = scene;
    }

    public string SceneName { get; }
    public Scene Scene { get; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; private set; }

    /// <summary>The failure of the scene's preload, if it failed; the scene still activates.</summary>
    public Exception? Error { get; internal set; }

    internal Task Preload { get; set; } = Task.CompletedTask;

    public float Progress => IsDone ? 1f : Preload.IsCompleted ? PreloadShare : PreloadShare * preloadProgress;

    public event Action<SceneLoadOperation>? Completed;

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal bool ReadyToActivate => Preload.IsCompleted && AllowActivation;

    void IProgress<float>.Report(float value)
    {
        if (float.IsFinite(value)) preloadProgress = Math.Clamp(value, 0f, 1f);
    }

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
