/*
 * Builds the smallest running world a test needs and makes its callbacks visible. Hosts.WithScene
 * creates a headless host and activates a TestScene, and tests then hang RecordingNode instances
 * in it. Nodes given the same list append to it in call order, so one log shows how the hooks of
 * several nodes interleave.
 */
using EboPaint.Engine.Core;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Testing;

namespace EboPaint.Engine.Tests.Core;

/// <summary>A node that writes each hook call as "name.Hook" into a shared log.</summary>
internal class RecordingNode(string name, List<string> log) : Node(name)
{
    public Action? OnUpdate { get; set; }

    protected internal override void OnEnterTree() => log.Add($"{Name}.Enter");
    protected internal override void OnExitTree() => log.Add($"{Name}.Exit");
    protected internal override void FixedUpdate() => log.Add($"{Name}.Fixed");

    protected internal override void Update()
    {
        // The entry is written before the callback runs, so an update that throws or destroys
        // nodes still shows up in the log.
        log.Add($"{Name}.Update");
        OnUpdate?.Invoke();
    }

    protected internal override void LateUpdate() => log.Add($"{Name}.Late");
    protected internal override void OnDestroy() => log.Add($"{Name}.Destroy");
    protected internal override void DrawWorld(IWorldGraphics g) => log.Add($"{Name}.World");
    protected internal override void Draw(IWorldGraphics g) => log.Add($"{Name}.Draw");
    protected internal override void DrawAfterChildren(IWorldGraphics g) => log.Add($"{Name}.DrawAfter");
}

/// <summary>A scene whose content a test fills in.</summary>
internal sealed class TestScene(string name = "Test") : Scene(name)
{
    public int LoadCount { get; private set; }
    public int UnloadCount { get; private set; }
    public Func<IProgress<float>, Task>? Preload { get; init; }

    /// <summary>
    /// Without a Preload callback the scene reports an already completed task, so loading has
    /// nothing to wait for.
    /// </summary>
    public override Task PreloadAsync(IProgress<float> progress) => Preload?.Invoke(progress) ?? Task.CompletedTask;
    public override void OnLoad() => LoadCount++;
    public override void OnUnload() => UnloadCount++;
}

internal static class Hosts
{
    /// <summary>A headless host with one empty scene "Test" active.</summary>
    public static (HeadlessHost Host, TestScene Scene) WithScene()
    {
        var host = HeadlessHost.Create();
        var scene = new TestScene();
        // The factory hands back the captured instance, so the scene returned to the test is the
        // one the host runs.
        host.Scenes.Register("Test", () => scene);
        host.Scenes.Load("Test");
        return (host, scene);
    }
}
