using EboPaint.Engine.Core;

namespace EboPaint.Engine.Scenes;

/// <summary>
/// The root of one screen of the game. The scene manager makes it, lets it preload, attaches it as the
/// one active scene and calls <see cref="OnLoad"/>; when the next scene takes over it calls
/// <see cref="OnUnload"/> and destroys it with everything under it.
/// </summary>
public abstract class Scene : Node
{
    protected Scene(string? name = null) : base(name)
    {
    }

    /// <summary>
    /// Work to finish before the scene may activate, started on the main thread when the load is
    /// requested; heavy parts may run on the thread pool. Report progress on 0..1 through
    /// <paramref name="progress"/> (any thread). The default has nothing to do.
    /// </summary>
    public virtual Task PreloadAsync(IProgress<float> progress) => Task.CompletedTask;

    /// <summary>Called once the scene is the active scene and in the running tree.</summary>
    public virtual void OnLoad() { }

    /// <summary>Called just before the scene is destroyed to make way for the next one.</summary>
    public virtual void OnUnload() { }
}
