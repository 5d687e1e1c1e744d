/*
 * Pins down when routines advance relative to frames, time, nodes and errors, on a host whose
 * frames run only when a test steps it. A test starts an iterator on the host or on a node, steps
 * a chosen number of frames, then reads the log, a handle or a draw count. Starting on the host or
 * on a node in the running tree runs the body to its first yield inside the call, so frames are
 * counted from that point. The iterator helpers do the recording, and their exact yields decide
 * the expected counts.
 */
using EboPaint.Engine.Core;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tests.Core;
using EboPaint.Engine.Testing;

namespace EboPaint.Engine.Tests.Routines;

public class RoutineTests
{
    private readonly HeadlessHost host;
    private readonly TestScene scene;
    private readonly List<string> log = new();

    public RoutineTests()
    {
        (host, scene) = Hosts.WithScene();
    }

    /// <summary>
    /// Logs "start", then one "after" entry with the frame number for each yield resumed, then
    /// "end". The last resumption adds two entries at once, so with two yields the log holds 1, 2
    /// and then 4 entries.
    /// </summary>
    private IEnumerator<object?> Steps(params object?[] yields)
    {
        log.Add("start");
        for (var i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            log.Add($"after {i}@{host.Clock.FrameCount}");
        }
        log.Add("end");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_each_null_waits_for_the_next_frame()
    {
        var frameAtStart = host.Clock.FrameCount;
        var handle = host.Routines.Start(Steps(null, null));
        Assert.Equal(new[] { "start" }, log);

        host.Step();
        // The frame number in the entry proves that the resumption came exactly one frame after
        // the start, not merely by the end of the step.
        Assert.Equal($"after 0@{frameAtStart + 1}", log[^1]);
        host.Step();
        Assert.Equal("end", log[^1]);
        Assert.Equal($"after 1@{frameAtStart + 2}", log[^2]);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_frame_is_drawn_between_a_yield_null_and_its_resumption()
    {
        var drawsSeen = new List<int>();
        var counter = scene.AddChild(new DrawCounter());
        var starter = scene.AddChild(new RecordingNode("starter", log));
        // The callback clears itself, so only the first update starts a routine; otherwise every
        // frame would add another sampler to the same list.
        starter.OnUpdate = () =>
        {
            starter.StartRoutine(Sampling(counter, drawsSeen));
            starter.OnUpdate = null;
        };
        host.Step(4);
        // The first sample is taken during the first update, before that frame is drawn, hence 0.
        // Each later sample sees one more finished draw.
        Assert.Equal(new[] { 0, 1, 2, 3 }, drawsSeen);
    }

    private static IEnumerator<object?> Sampling(DrawCounter counter, List<int> seen)
    {
        for (var i = 0; i < 4; i++)
        {
            seen.Add(counter.Draws);
            yield return null;
        }
    }

    private sealed class DrawCounter : Node
    {
        public int Draws { get; private set; }
        protected internal override void Draw(EboPaint.Engine.Rendering.IWorldGraphics g) => Draws++;
    }

    [Fact]
    public void A_routine_started_during_an_update_is_not_stepped_twice_in_that_frame()
    {
        // The node gets its own list so that its update entries stay out of the log, which must
        // hold only what the routine wrote.
        var starter = scene.AddChild(new RecordingNode("starter", new List<string>()));
        starter.OnUpdate = () =>
        {
            starter.StartRoutine(Steps(null, null));
            starter.OnUpdate = null;
        };
        host.Step();
        // A second advance in the same frame would already have added "after 0" here.
        Assert.Equal(new[] { "start" }, log);
        host.Step();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_routine_started_by_a_routine_runs_its_first_step_then_waits_a_frame()
    {
        host.Routines.Start(Starter());
        host.Step();
        Assert.Equal(new[] { "starter resumed", "start" }, log);
        host.Step();
        // The second step adds "after 0" and "end" to the two entries already there, as the inner
        // routine has a single yield.
        Assert.Equal(4, log.Count);
        Assert.StartsWith("after 0@", log[2]);
    }

    private IEnumerator<object?> Starter()
    {
        yield return null;
        log.Add("starter resumed");
        // The cast makes a one-element array. A bare null would be taken as the params array
        // itself, and reading its length would throw.
        host.Routines.Start(Steps((object?)null));
    }

    /// <summary>
    /// The frame count is the wait divided by the frame time, rounded up, and at least 1. For 1
    /// second at 0.3 the sums are 0.3, 0.6, 0.9 and 1.2, so the fourth frame resumes it. A wait of
    /// 0 still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(0f, 1f / 60f, 1)]
    public void Wait_seconds_resumes_on_the_first_frame_at_or_past_the_time(float seconds, float dt, int framesToResume)
    {
        host.Routines.Start(Steps(new WaitSeconds(seconds)));
        // Stops one frame short, so the check that follows catches a wait that ends too early; the
        // single step after it catches one that ends too late.
        host.Step(framesToResume - 1, dt);
        Assert.Equal(new[] { "start" }, log);
        host.Step(1, dt);
        Assert.Equal("end", log[^1]);
    }

    /// <summary>
    /// The wait takes its length from the frame in which it is yielded. After a 0.1 second frame,
    /// frames of 1/60 must run six times to cover it; after a 1/60 frame, one frame of 0.1 is more
    /// than enough.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f / 60f, 6)]
    [InlineData(1f / 60f, 1f / 60f, 1)]
    [InlineData(1f / 60f, 0.1f, 1)]
    public void Waiting_one_frame_lasts_as_long_as_the_last_frame_and_at_least_one_drawn_frame(float lastFrame, float nextFrames, int framesToResume)
    {
        var counter = scene.AddChild(new DrawCounter());
        var drawsSeen = new List<int>();
        var handle = host.Routines.Start(OneFrameApart(counter, drawsSeen));

        // This frame resumes the routine from its null yield, so its length is the one the wait
        // has to match.
        host.Step(1, lastFrame);
        host.Step(framesToResume - 1, nextFrames);
        Assert.True(handle.IsRunning);
        host.Step(1, nextFrames);
        Assert.False(handle.IsRunning);
        // Both samples are taken before their frame is drawn, so the difference is the number of
        // frames drawn while the routine waited.
        Assert.Equal(framesToResume, drawsSeen[1] - drawsSeen[0]);
    }

    /// <summary>
    /// The null yield comes first so that the wait begins inside a stepped frame of known length,
    /// not in the Start call.
    /// </summary>
    private static IEnumerator<object?> OneFrameApart(DrawCounter counter, List<int> drawsSeen)
    {
        yield return null;
        drawsSeen.Add(counter.Draws);
        yield return WaitOneFrame.Instance;
        drawsSeen.Add(counter.Draws);
    }

    [Fact]
    public void Waiting_one_frame_while_time_is_paused_still_resumes_on_the_next_frame()
    {
        host.Step(1, 0.2f);
        host.Clock.TimeScale = 0;
        // Runs a frame at scale 0 before the routine starts, so the last frame has no scaled
        // length. A wait that needed the scaled clock to move would never end here.
        host.Step(1, 0.2f);
        var handle = host.Routines.Start(Then(WaitOneFrame.Instance, () => { }));
        host.Step(1, 0.2f);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_unscaled_waits_ignore_it()
    {
        var scaledDone = false;
        var unscaledDone = false;
        host.Routines.Start(Then(new WaitSeconds(1), () => scaledDone = true));
        host.Routines.Start(Then(new WaitSecondsUnscaled(1), () => unscaledDone = true));
        host.Clock.TimeScale = 0.5f;

        // Sixty default frames make one real second but only half a scaled one, so the scaled wait
        // needs the second sixty.
        host.Step(60);
        Assert.True(unscaledDone);
        Assert.False(scaledDone);
        host.Step(60);
        Assert.True(scaledDone);
    }

    [Fact]
    public void A_shared_wait_object_times_each_routine_from_its_own_yield()
    {
        // Half a second is 30 frames. The first routine yields at frame 0 and is due at 30, the
        // second yields at 15 and is due at 45. If the wait object kept the time itself, the two
        // would disturb each other.
        var wait = new WaitSeconds(0.5f);
        var done = new List<string>();
        host.Routines.Start(Then(wait, () => done.Add("first")));
        host.Step(15);
        host.Routines.Start(Then(wait, () => done.Add("second")));
        host.Step(15);
        Assert.Equal(new[] { "first" }, done);
        host.Step(15);
        Assert.Equal(new[] { "first", "second" }, done);
    }

    private static IEnumerator<object?> Then(object wait, Action action)
    {
        yield return wait;
        action();
    }

    [Fact]
    public void Wait_until_and_wait_while_check_their_condition_each_frame()
    {
        var flag = false;
        var untilDone = false;
        var whileDone = false;
        host.Routines.Start(Then(new WaitUntil(() => flag), () => untilDone = true));
        // Its condition is the negation of the other one, so both routines wait while the flag is
        // false and one change releases them together.
        host.Routines.Start(Then(new WaitWhile(() => !flag), () => whileDone = true));
        host.Step(5);
        Assert.False(untilDone || whileDone);
        flag = true;
        host.Step();
        Assert.True(untilDone && whileDone);
    }

    [Fact]
    public void Nested_routines_run_inline_and_the_outer_one_goes_on_in_the_same_step_when_they_end()
    {
        host.Routines.Start(Outer());
        // Both entries appear before any step: the outer routine's first yield is itself an
        // iterator, and that is entered within the Start call.
        Assert.Equal(new[] { "outer", "inner" }, log);
        host.Step();
        // A single step finishes the inner iterator, returns to the outer one and passes through
        // one that never yields. Neither the return nor the empty iterator costs a frame.
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer again", "instant", "outer end" }, log);
    }

    private IEnumerator<object?> Outer()
    {
        log.Add("outer");
        yield return Inner();
        log.Add("outer again");
        yield return Instant();
        log.Add("outer end");
    }

    private IEnumerator<object?> Inner()
    {
        log.Add("inner");
        yield return null;
        log.Add("inner done");
    }

    /// <summary>
    /// The yield break makes this an iterator although it yields nothing, so it is finished the
    /// first time it is advanced.
    /// </summary>
    private IEnumerator<object?> Instant()
    {
        log.Add("instant");
        yield break;
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_for_a_tween()
    {
        var other = host.Routines.Start(Then(new WaitSeconds(0.25f), () => { }));
        var tween = host.Tweens.Float(0, 1, 0.5f, _ => { });
        // Starts below the accepted ranges, so a callback that never runs fails the check instead
        // of passing by chance.
        var afterOther = -1.0;
        var afterTween = -1.0;
        host.Routines.Start(WaitBoth(other, tween, t => afterOther = t, t => afterTween = t));

        host.StepSeconds(1);

        // The upper bound allows two frames of 1/60 beyond the nominal time, for rounding up to a
        // whole frame and for the waiting routine noticing the end one frame later.
        Assert.InRange(afterOther, 0.25, 0.25 + 2 / 60.0 + 1e-6);
        Assert.InRange(afterTween, 0.5, 0.5 + 2 / 60.0 + 1e-6);
    }

    /// <summary>
    /// Waits one after the other, yet the tween runs from the moment it was created, so the second
    /// time is expected near 0.5 and not 0.75.
    /// </summary>
    private IEnumerator<object?> WaitBoth(RoutineHandle other, EboPaint.Engine.Tweens.Tween tween, Action<double> a, Action<double> b)
    {
        yield return other;
        a(host.Clock.Now);
        yield return tween;
        b(host.Clock.Now);
    }

    [Fact]
    public void Stopping_a_routine_ends_it_and_disposes_its_iterators_so_finally_blocks_run()
    {
        var cleaned = new List<string>();
        var handle = host.Routines.Start(WithCleanup(cleaned));
        host.Step();
        handle.Stop();
        // The extra frames would show a stopped routine that was still being advanced.
        host.Step(3);
        Assert.False(handle.IsRunning);
        // The inner iterator is disposed before the one that yielded it, the same order in which
        // nested finally blocks unwind.
        Assert.Equal(new[] { "inner", "outer" }, cleaned);
    }

    private static IEnumerator<object?> WithCleanup(List<string> cleaned)
    {
        try
        {
            yield return InnerWithCleanup(cleaned);
        }
        finally
        {
            cleaned.Add("outer");
        }
    }

    /// <summary>
    /// Never ends by itself, so its finally block can run only when the iterator is disposed.
    /// </summary>
    private static IEnumerator<object?> InnerWithCleanup(List<string> cleaned)
    {
        try
        {
            while (true) yield return null;
        }
        finally
        {
            cleaned.Add("inner");
        }
    }

    [Fact]
    public void Stop_all_routines_on_a_node_leaves_other_nodes_routines_running()
    {
        var a = scene.AddChild(new Node("a"));
        var b = scene.AddChild(new Node("b"));
        var ra = a.StartRoutine(Steps(null, null, null));
        var rb = b.StartRoutine(Steps(null, null, null));
        a.StopAllRoutines();
        Assert.False(ra.IsRunning);
        Assert.True(rb.IsRunning);
    }

    [Fact]
    public void Routines_of_an_inactive_node_pause_and_resume_when_it_is_active_again()
    {
        var owner = scene.AddChild(new Node("owner"));
        var handle = owner.StartRoutine(Steps(null, null));
        owner.SetActive(false);
        // The routine would need only two frames to finish, so five frames without a new entry
        // prove that it is held back.
        host.Step(5);
        Assert.Equal(new[] { "start" }, log);
        owner.SetActive(true);
        host.Step();
        // Only one yield has been resumed: the frames spent inactive are not made up for
        // afterwards.
        Assert.Equal(2, log.Count);
        Assert.True(handle.IsRunning);
    }

    [Fact]
    public void Routines_of_a_node_taken_out_of_the_tree_pause_until_it_is_put_back()
    {
        var owner = scene.AddChild(new Node("owner"));
        var handle = owner.StartRoutine(Steps(null, null));
        // Removal detaches the node without destroying it, so the handle stays valid and the same
        // node can be added again.
        owner.RemoveFromParent();
        host.Step(5);
        Assert.Equal(new[] { "start" }, log);
        scene.AddChild(owner);
        host.Step();
        Assert.Equal(2, log.Count);
        Assert.True(handle.IsRunning);
    }

    [Fact]
    public void A_routine_started_on_a_detached_node_begins_when_the_node_joins_the_running_tree()
    {
        var node = new Node("later");
        var handle = node.StartRoutine(Steps((object?)null));
        // The handle exists already, but the body has not been entered, because the node is not
        // yet in a running tree.
        Assert.Empty(log);
        scene.AddChild(node);
        // Joining the tree runs the first part within AddChild itself; no frame has been stepped
        // yet.
        Assert.Equal(new[] { "start" }, log);
        host.Step();
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_failing_routine_is_stopped_and_reported_without_harming_the_others()
    {
        // With rethrowing off, the exception goes to the Error event and Step returns normally, so
        // the other routine can be watched to its end.
        host.RethrowErrors = false;
        var errors = new List<string>();
        host.Error += (where, _) => errors.Add(where);
        var bad = scene.AddChild(new Node("bad")).StartRoutine(Failing());
        var good = host.Routines.Start(Steps(null, null));
        host.Step(3);
        Assert.False(bad.IsRunning);
        Assert.Equal(new[] { "a routine of 'bad'" }, errors);
        Assert.Equal("end", log[^1]);
        Assert.False(good.IsRunning);
    }

    /// <summary>
    /// Throws only after a yield, so the failure happens while the host is stepping and not inside
    /// StartRoutine.
    /// </summary>
    private static IEnumerator<object?> Failing()
    {
        yield return null;
        throw new InvalidOperationException("broken");
    }
}
