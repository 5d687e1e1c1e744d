/*
 * Checks what one host frame does and in which order: posted work, UI events, fixed steps,
 * updates, routines, tweens and drawing. Tests put recording nodes or callbacks into a headless
 * host, advance it with Step, and compare a shared log or a counter. Step without a time advances
 * the clock by 1/60 s, while fixed steps default to 0.02 s, so the two rates have to be kept apart
 * when reading the expected numbers.
 */
using System.Numerics;
using EboPaint.Engine.Routines;
using EboPaint.Engine.UI;
using EboPaint.Engine.Testing;

namespace EboPaint.Engine.Tests.Core;

public class FrameLoopTests
{
    [Fact]
    public void A_frame_runs_its_stages_in_the_fixed_order_with_the_scene_before_the_persistent_root()
    {
        var (host, scene) = Hosts.WithScene();
        var log = new List<string>();
        scene.AddChild(new RecordingNode("s", log));
        host.Scenes.DontDestroyOnLoad(new RecordingNode("p", log));
        scene.StartRoutine(Logging(log));
        host.Tweens.Float(0, 1, 10, _ => log.Add("tween"));
        host.MainThread.Post(() => log.Add("posted"));
        // Adding the nodes has already logged their Enter hooks; clearing leaves only what the
        // frame itself writes.
        log.Clear();
        // One frame of 1/60 s is shorter than the default 0.02 s step and would run no fixed step,
        // so the step is made as long as the frame.
        host.FixedStep = 1f / 60f;

        host.Step();

        Assert.Equal(new[]
        {
            "posted", "s.Fixed", "p.Fixed", "s.Update", "p.Update", "s.Late", "p.Late", "routine", "tween",
            "s.World", "p.World", "s.Draw", "s.DrawAfter", "p.Draw", "p.DrawAfter",
        }, log);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Ui_events_are_handled_before_the_fixed_steps_so_every_node_of_the_frame_sees_them(float dt)
    {
        var (host, scene) = Hosts.WithScene();
        var log = new List<string>();
        // A node ahead of the canvas in tree order: with events handled on demand it would run first.
        scene.AddChild(new RecordingNode("early", log));
        var canvas = scene.AddChild(new Canvas());
        var target = canvas.AddChild(new PressProbe(log));
        target.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        // This frame is run before the press, so that the button going down is a change in a tree
        // that is already running.
        host.Step(1, dt);
        log.Clear();

        host.HeadlessBackend.NextInput.LeftButtonDown = true;
        host.HeadlessBackend.NextInput.MousePosition = new Vector2(50, 50);
        host.Step(1, dt);

        // The two rates fail in different ways if events come late. At 1/30 s the frame runs fixed
        // steps, so "early.Fixed" would be first; at 1/144 s two frames total 0.0139 s, no fixed
        // step is due, and "early.Update" would be first.
        Assert.Equal("down", log[0]);
        Assert.Contains("early.Update", log);
    }

    private sealed class PressProbe(List<string> log) : UINode("Probe"), IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => log.Add("down");

        protected internal override void OnEnterTree() => RaycastTarget = true;
    }

    private static IEnumerator<object?> Logging(List<string> log)
    {
        while (true)
        {
            // Yielding before logging means an entry is written only when the routine is resumed,
            // not when it is started.
            yield return null;
            log.Add("routine");
        }
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 50f, 50, 50)]
    [InlineData(1f / 144f, 144, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.01f, 7, 3)]
    public void Fixed_steps_follow_accumulated_time(float dt, int frames, int expected)
    {
        var host = HeadlessHost.Create();
        // The count is the whole number of 0.02 s steps in the elapsed time: 7 frames of 0.01 s
        // make 0.07 s, which gives 3 steps and leaves 0.01 s waiting.
        host.Step(frames, dt);
        Assert.Equal(expected, host.FixedStepCount);
    }

    [Fact]
    public void A_long_frame_catches_up_by_at_most_the_step_limit_and_drops_the_rest()
    {
        var host = HeadlessHost.Create();
        host.MaxFixedStepsPerFrame = 5;
        // Two seconds would be 100 steps, of which 5 run. The next 0.02 s frame adds exactly one;
        // had the other 95 been kept, it would run 5 again and the total would be 10.
        host.Step(1, 2f);
        Assert.Equal(5, host.FixedStepCount);
        host.Step(1, 1f / 50f);
        Assert.Equal(6, host.FixedStepCount);
    }

    [Fact]
    public void Paused_time_runs_no_fixed_steps()
    {
        var host = HeadlessHost.Create();
        host.Clock.TimeScale = 0;
        host.Step(100);
        Assert.Equal(0, host.FixedStepCount);
        Assert.Equal(0, host.Clock.Now);
        // Only scaled time stands still: 100 frames of 1/60 s still add about 1.6667 s to the
        // unscaled clock.
        Assert.Equal(100 / 60.0, host.Clock.UnscaledNow, 4);
    }

    [Fact]
    public async Task Work_posted_from_other_threads_runs_on_the_frame_thread_once_per_frame()
    {
        var host = HeadlessHost.Create();
        var ran = new List<int>();
        var frameThread = -1;
        // All eight posts are awaited before the frame runs. The callbacks read frameThread when
        // they run, not when they are posted, so it can be set later, and the plain list needs no
        // lock because they share one thread.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => host.MainThread.Post(() =>
        {
            Assert.Equal(frameThread, Environment.CurrentManagedThreadId);
            ran.Add(i);
        }))).ToArray());
        host.MainThread.Post(() => host.MainThread.Post(() => ran.Add(100)));
        // Taken after the await, since the test may resume on a different thread than it started
        // on.
        frameThread = Environment.CurrentManagedThreadId;

        host.Step();
        // Eight, not nine: work posted from inside posted work waits for the next frame.
        Assert.Equal(8, ran.Count);
        host.Step();
        Assert.Equal(100, ran[^1]);
    }

    [Theory]
    [InlineData(0.0, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(1000.0, new[] { 5, 5, 5, 5, 5 })]
    public void Paced_work_runs_after_the_frame_s_other_work_in_order_and_at_least_one_piece_a_frame(double budget, int[] ranAfterFrame)
    {
        var host = HeadlessHost.Create();
        host.MainThread.PacedBudgetMilliseconds = budget;
        var ran = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // A copy for each pass, because the closures would otherwise share the loop variable
            // and all read 5.
            int piece = i;
            host.MainThread.PostPaced(() => ran.Add($"paced {piece}"));
        }
        host.MainThread.Post(() => ran.Add("posted"));

        var counts = new List<int>();
        for (int frame = 0; frame < 5; frame++)
        {
            host.Step();
            counts.Add(ran.Count(r => r.StartsWith("paced", StringComparison.Ordinal)));
        }

        // With no budget one piece still runs per frame, giving 1 to 5; with 1000 ms all five fit
        // into the first frame.
        Assert.Equal(ranAfterFrame, counts);
        Assert.Equal("posted", ran[0]);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"paced {i}"), ran.Skip(1));
        Assert.Equal(0, host.MainThread.PacedCount);
    }

    [Fact]
    public void A_failing_hook_is_reported_and_the_rest_of_the_frame_still_runs()
    {
        var (host, scene) = Hosts.WithScene();
        // The headless host rethrows by default, which would end the step at the first failure.
        host.RethrowErrors = false;
        var errors = new List<string>();
        host.Error += (where, _) => errors.Add(where);
        var log = new List<string>();
        var bad = scene.AddChild(new RecordingNode("bad", log) { OnUpdate = () => throw new InvalidOperationException("boom") });
        scene.AddChild(new RecordingNode("good", log));
        var routineRan = false;
        host.Routines.Start(Once(() => routineRan = true));

        host.Step();

        Assert.Equal(new[] { "Update of 'bad'" }, errors);
        Assert.Contains("good.Update", log);
        // A failed update does not take the node out of the frame; it is still drawn.
        Assert.Contains("bad.Draw", log);
        Assert.True(routineRan);
    }

    [Fact]
    public void The_headless_host_rethrows_failures_so_tests_see_them()
    {
        var (host, scene) = Hosts.WithScene();
        scene.AddChild(new RecordingNode("bad", new List<string>()) { OnUpdate = () => throw new InvalidOperationException("boom") });
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains("boom", e.Message);
    }

    private static IEnumerator<object?> Once(Action action)
    {
        yield return null;
        action();
    }
}
