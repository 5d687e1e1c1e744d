using System.Numerics;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;

namespace EboPaint.Engine.Core;

/// <summary>
/// An element of the scene tree: a transform, an active flag, children, and the per-frame hooks the
/// frame loop calls in tree order (parents before children, active nodes only).
/// </summary>
public class Node
{
    private readonly List<Node> children = new();
    private List<RoutineHandle>? ownedRoutines;
    private List<Tween>? ownedTweens;

    public Node(string? name = null)
    {
        Name = name ?? GetType().Name;
    }

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;

    public Vector2 LocalPosition { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;

    public Vector2 WorldScale => Parent is null ? LocalScale : Parent.WorldScale * LocalScale;

    public Vector2 WorldPosition => Parent is null ? LocalPosition : Parent.WorldPosition + Parent.WorldScale * LocalPosition;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.ActiveSelf) return false;
            return true;
        }
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Set on tree roots (scenes, the persistent root) that a host runs.</summary>
    internal EngineHost? RootHost { get; set; }

    /// <summary>The host running this node's tree; null while the node is detached.</summary>
    public EngineHost? Host
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n.RootHost;
        }
    }

    public void SetActive(bool active) => ActiveSelf = active;

    public Node AddChild(Node child) => AddChild<Node>(child);

    /// <summary>Adds (or moves) <paramref name="child"/> to the end of this node's children, so it draws last.</summary>
    public T AddChild<T>(T child) where T : Node
    {
        ArgumentNullException.ThrowIfNull(child);
        if (IsDestroyed || child.IsDestroyed)
            throw new InvalidOperationException($"Cannot attach '{child.Name}' to '{Name}': one of them is destroyed.");
        for (var n = this; n is not null; n = n.Parent)
            if (ReferenceEquals(n, child))
                throw new InvalidOperationException($"Cannot attach '{child.Name}' under itself.");

        var hostBefore = child.Host;
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        NotifyHostChange(child, hostBefore);
        return child;
    }

    public void RemoveFromParent()
    {
        if (Parent is null) return;
        var hostBefore = Host;
        Parent.children.Remove(this);
        Parent = null;
        NotifyHostChange(this, hostBefore);
    }

    /// <summary>Moves this node among its siblings; the last sibling draws on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var siblings = Parent.children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>
    /// Destroys this node and everything under it: each gets <see cref="OnDestroy"/>, its routines stop and
    /// its tweens are killed, and the subtree leaves the tree. Destroying twice does nothing.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        StopAllRoutines();
        KillOwnedTweens();
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            ReportError("OnDestroy", e);
        }
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count) children[i].Destroy();
        }
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        RootHost = null;
    }

    /// <summary>The first node of type <typeparamref name="T"/> below this one, depth first.</summary>
    public T? FindChild<T>() where T : class
    {
        foreach (var child in children)
        {
            if (child is T match) return match;
            if (child.FindChild<T>() is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>The first node below this one with the given name, depth first.</summary>
    public Node? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            if (child.FindChild(name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>
    /// Asks the host to draw the next frame: a node whose look changes with time alone (an effect, a spinner) asks
    /// each frame while it moves, since a screen on which nothing else changes is not drawn again.
    /// </summary>
    public void RequestRedraw() => Host?.RequestRedraw();

    /// <summary>
    /// Starts a routine owned by this node: it steps only while the node is active in the hierarchy and
    /// stops when the node is destroyed. The first step runs at once when the node is in a running tree.
    /// </summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(routine, this);
        if (IsDestroyed)
        {
            handle.Stop();
            return handle;
        }
        (ownedRoutines ??= new()).Add(handle);
        Host?.Routines.Adopt(handle);
        return handle;
    }

    public void StopAllRoutines()
    {
        if (ownedRoutines is null) return;
        foreach (var handle in ownedRoutines.ToArray()) handle.Stop();
        ownedRoutines.Clear();
    }

    internal void ForgetRoutine(RoutineHandle handle) => ownedRoutines?.Remove(handle);

    internal void TrackTween(Tween tween)
    {
        if (IsDestroyed)
        {
            tween.Kill();
            return;
        }
        (ownedTweens ??= new()).Add(tween);
    }

    internal void ForgetTween(Tween tween) => ownedTweens?.Remove(tween);

    private void KillOwnedTweens()
    {
        if (ownedTweens is null) return;
        foreach (var tween in ownedTweens.ToArray()) tween.Kill();
        ownedTweens.Clear();
    }

    /// <summary>Called when this node (or an ancestor) joins a tree that a host runs; parents before children.</summary>
    protected internal virtual void OnEnterTree() { }

    /// <summary>Called when this living node leaves a running tree (destruction calls <see cref="OnDestroy"/> instead).</summary>
    protected internal virtual void OnExitTree() { }

    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>World pass: drawing under the world camera, before any screen-space drawing.</summary>
    protected internal virtual void DrawWorld(IWorldGraphics g) { }

    /// <summary>Screen pass, before this node's children draw.</summary>
    protected internal virtual void Draw(IWorldGraphics g) { }

    /// <summary>Screen pass, after this node's children drew (closing clips, overlays).</summary>
    protected internal virtual void DrawAfterChildren(IWorldGraphics g) { }

    private void ReportError(string hook, Exception e)
    {
        if (Host is { } host) host.ReportError($"{hook} of '{Name}'", e);
        else EngineLog.Error($"{hook} of '{Name}' failed", e);
    }

    private static void NotifyHostChange(Node node, EngineHost? hostBefore)
    {
        var hostAfter = node.Host;
        if (ReferenceEquals(hostBefore, hostAfter)) return;
        if (hostBefore is not null) node.ExitTree(hostBefore);
        if (hostAfter is not null) node.EnterTree(hostAfter);
    }

    internal void EnterTree(EngineHost host)
    {
        if (IsDestroyed) return;
        if (ownedRoutines is not null)
            foreach (var handle in ownedRoutines.ToArray())
                host.Routines.Adopt(handle);
        try
        {
            OnEnterTree();
        }
        catch (Exception e)
        {
            host.ReportError($"OnEnterTree of '{Name}'", e);
        }
        foreach (var child in children.ToArray())
            if (ReferenceEquals(child.Parent, this)) child.EnterTree(host);
    }

    private void ExitTree(EngineHost host)
    {
        foreach (var child in children.ToArray())
            if (ReferenceEquals(child.Parent, this)) child.ExitTree(host);
        try
        {
            OnExitTree();
        }
        catch (Exception e)
        {
            host.ReportError($"OnExitTree of '{Name}'", e);
        }
    }
}
