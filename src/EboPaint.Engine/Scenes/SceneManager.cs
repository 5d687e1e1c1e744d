using EboPaint.Engine.Core;
using EboPaint.Engine.Hosting;

namespace EboPaint.Engine.Scenes;

/// <summary>
/// Keeps one active scene. Loads activate in the order they were asked for, at the start of a frame
/// (or at once when asked for outside a frame and nothing needs waiting for).
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost host;
    private readonly Dictionary<string, Func<Scene>> factories = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoadOperation> pending = new();
    private readonly PersistentRoot persistent;

    internal SceneManager(EngineHost host)
    {
        this.host = host;
        persistent = new PersistentRoot(host);
    }

    public Scene? Active { get; private set; }

    /// <summary>The registered name of the active scene.</summary>
    public string? ActiveName { get; private set; }

    /// <summary>The root of the nodes kept across scene loads; they draw on top of the active scene.</summary>
    public Node Persistent => persistent;

    /// <summary>Raised after a scene became the active one.</summary>
    public event Action<Scene>? Activated;

    public void Register(string name, Func<Scene> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        factories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public bool IsRegistered(string name) => factories.ContainsKey(name);

    /// <summary>
    /// Switches to the named scene: outside a frame at once (when its preload is already done), during a
    /// frame at the start of the next one, so the code that asked finishes on the old scene.
    /// </summary>
    public void Load(string name)
    {
        LoadAsync(name);
        if (!host.InFrame) ActivatePending();
    }

    /// <summary>Starts loading the named scene in the background; set <see cref="SceneLoadOperation.AllowActivation"/> to hold it back.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!factories.TryGetValue(name, out var factory))
            throw new InvalidOperationException($"No scene is registered as '{name}'.");
        var scene = factory();
        var operation = new SceneLoadOperation(name, scene);
        try
        {
            operation.Preload = scene.PreloadAsync(operation) ?? Task.CompletedTask;
        }
        catch (Exception e)
        {
            operation.Preload = Task.FromException(e);
        }
        pending.Enqueue(operation);
        return operation;
    }

    /// <summary>Keeps <paramref name="node"/> alive across scene loads by moving it under <see cref="Persistent"/>.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed || ReferenceEquals(node.Parent, persistent)) return;
        if (node is Scene)
            throw new InvalidOperationException("A scene cannot outlive scene loads; keep one of its nodes instead.");
        persistent.AddChild(node);
    }

    internal void ActivatePending()
    {
        while (pending.TryPeek(out var operation) && operation.ReadyToActivate)
        {
            pending.Dequeue();
            Activate(operation);
        }
    }

    internal void Shutdown()
    {
        while (pending.TryDequeue(out var operation)) operation.Scene.Destroy();
        Unload();
        persistent.Destroy();
    }

    private void Activate(SceneLoadOperation operation)
    {
        if (operation.Preload.IsFaulted)
        {
            operation.Error = operation.Preload.Exception?.GetBaseException();
            host.ReportError($"preloading scene '{operation.SceneName}'", operation.Error ?? new InvalidOperationException("preload failed"));
        }
        Unload();
        var scene = operation.Scene;
        if (scene.IsDestroyed)
        {
            operation.Finish();
            return;
        }
        Active = scene;
        ActiveName = operation.SceneName;
        scene.RootHost = host;
        scene.EnterTree(host);
        try
        {
            scene.OnLoad();
        }
        catch (Exception e)
        {
            host.ReportError($"OnLoad of scene '{operation.SceneName}'", e);
        }
        operation.Finish();
        host.RequestRedraw();
        Activated?.Invoke(scene);
    }

    private void Unload()
    {
        if (Active is not { } old) return;
        try
        {
            old.OnUnload();
        }
        catch (Exception e)
        {
            host.ReportError($"OnUnload of scene '{ActiveName}'", e);
        }
        Active = null;
        ActiveName = null;
        old.Destroy();
    }
}
