/*
 * Checks how scenes are loaded, switched and torn down, and what outlives a switch. Scenes are
 * registered as factories under a name, and the constructor registers and loads the menu, so each
 * test begins from that scene. Background loads go through a preload, a wait for permission and an
 * activation, and the tests hold them at a stage with a TaskCompletionSource or AllowActivation
 * and step frames to see what moves. Routines and kept nodes then show which work carries on
 * across the change.
 */
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tests.Core;
using EboPaint.Engine.Testing;

namespace EboPaint.Engine.Tests.Scenes;

public class SceneTests
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly TestScene menu = new("Menu");

    public SceneTests()
    {
        // The factory returns the same instance each time, so tests can compare it with the active
        // scene and read its counters.
        host.Scenes.Register("Menu", () => menu);
        host.Scenes.Load("Menu");
    }

    /// <summary>
    /// Never finishes, so a handle that stops running must have been stopped from outside.
    /// </summary>
    private static IEnumerator<object?> Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_background_load_waits_for_its_preload_and_for_activation_to_be_allowed()
    {
        // Holds the preload open until the test releases it, which makes the stages independent of
        // real time.
        var gate = new TaskCompletionSource();
        var game = new TestScene("Game")
        {
            Preload = async progress =>
            {
                progress.Report(0.5f);
                await gate.Task;
            },
        };
        host.Scenes.Register("Game", () => game);
        var completed = 0;

        var load = host.Scenes.LoadAsync("Game");
        load.AllowActivation = false;
        load.Completed += _ => completed++;
        host.Step(3);
        // Preloading fills the first 0.9 of the progress, so a report of 0.5 reads as 0.45. The
        // last tenth is kept for activation.
        Assert.Equal(0.45f, load.Progress, 3);
        Assert.Same(menu, host.Scenes.Active);

        gate.SetResult();
        // The preload is finished, yet the load must stay at 0.9 with the scene not loaded, since
        // activation is still refused.
        host.Step(3);
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Same(menu, host.Scenes.Active);
        Assert.Equal(0, game.LoadCount);

        load.AllowActivation = true;
        host.Step();
        Assert.Same(game, host.Scenes.Active);
        Assert.Equal("Game", host.Scenes.ActiveName);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, completed);
        Assert.Equal(1, game.LoadCount);
        Assert.Equal(1, menu.UnloadCount);
        Assert.True(menu.IsDestroyed);
    }

    [Fact]
    public void A_routine_can_wait_for_the_load_and_the_switch_happens_at_the_next_frame_start()
    {
        var game = new TestScene("Game");
        host.Scenes.Register("Game", () => game);
        string? activeWhenResumed = null;
        var keeper = new Node("Keeper");
        // The waiting node must outlive the menu; otherwise its routine would be destroyed by the
        // very switch it waits for.
        host.Scenes.DontDestroyOnLoad(keeper);
        keeper.StartRoutine(LoadThenLook(() => activeWhenResumed = host.Scenes.ActiveName));

        // This frame resumes the routine, which only then asks for the load, so the menu is still
        // active. The next frame switches at its start and resumes the routine afterwards, so it
        // already sees the new name.
        host.Step();
        Assert.Same(menu, host.Scenes.Active);
        host.Step();
        Assert.Same(game, host.Scenes.Active);
        Assert.Equal("Game", activeWhenResumed);
    }

    private IEnumerator<object?> LoadThenLook(Action look)
    {
        yield return null;
        yield return host.Scenes.LoadAsync("Game");
        look();
    }

    [Fact]
    public void Kept_nodes_survive_a_scene_change_and_everything_else_is_destroyed_with_its_routines()
    {
        var log = new List<string>();
        var kept = new RecordingNode("kept", log);
        menu.AddChild(kept);
        host.Scenes.DontDestroyOnLoad(kept);
        var keptRoutine = kept.StartRoutine(Forever());
        var doomed = menu.AddChild(new RecordingNode("doomed", log));
        var doomedRoutine = doomed.StartRoutine(Forever());
        host.Scenes.Register("Game", () => new TestScene("Game"));

        host.Scenes.Load("Game");
        // Drops what was recorded before this point, so the entries checked below come from the
        // frame after the change.
        log.Clear();
        host.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.False(doomedRoutine.IsRunning);
        Assert.False(kept.IsDestroyed);
        Assert.True(keptRoutine.IsRunning);
        Assert.Same(host.Scenes.Persistent, kept.Parent);
        Assert.Contains("kept.Update", log);
        Assert.DoesNotContain("doomed.Update", log);
    }

    [Fact]
    public void A_failing_preload_is_reported_and_the_scene_still_activates()
    {
        host.RethrowErrors = false;
        var errors = new List<string>();
        host.Error += (where, _) => errors.Add(where);
        // Throws straight from the delegate instead of returning a failed task; the load must
        // catch this too, keep the exception and go on to activate.
        host.Scenes.Register("Broken", () => new TestScene("Broken") { Preload = _ => throw new IOException("disk gone") });

        var load = host.Scenes.LoadAsync("Broken");
        host.Step();

        Assert.True(load.IsDone);
        Assert.IsType<IOException>(load.Error);
        Assert.Equal(new[] { "preloading scene 'Broken'" }, errors);
        Assert.Equal("Broken", host.Scenes.ActiveName);
    }

    [Fact]
    public void Loads_activate_in_the_order_asked_for_even_when_a_later_one_is_ready_first()
    {
        var slow = new TaskCompletionSource();
        host.Scenes.Register("Slow", () => new TestScene("Slow") { Preload = _ => slow.Task });
        host.Scenes.Register("Fast", () => new TestScene("Fast"));
        var activated = new List<string>();
        host.Scenes.Activated += s => activated.Add(s.Name);

        host.Scenes.LoadAsync("Slow");
        host.Scenes.LoadAsync("Fast");
        host.Step(2);
        // "Fast" has nothing to preload but stays queued behind "Slow". Once the gate opens, a
        // single frame activates both, in the order requested.
        Assert.Empty(activated);

        slow.SetResult();
        host.Step();
        Assert.Equal(new[] { "Slow", "Fast" }, activated);
        Assert.Equal("Fast", host.Scenes.ActiveName);
    }

    [Fact]
    public void Unknown_scenes_and_scene_roots_as_kept_nodes_are_refused()
    {
        // The refusal comes from the call itself, without a frame being stepped.
        Assert.Throws<InvalidOperationException>(() => host.Scenes.LoadAsync("Nowhere"));
        Assert.Throws<InvalidOperationException>(() => host.Scenes.DontDestroyOnLoad(menu));
    }

    [Fact]
    public void Shutting_the_host_down_destroys_the_scene_and_the_kept_nodes()
    {
        var kept = new Node("kept");
        host.Scenes.DontDestroyOnLoad(kept);
        host.Dispose();
        Assert.True(menu.IsDestroyed);
        Assert.True(kept.IsDestroyed);
    }
}
