/*
 * Checks which frames the host draws when it may skip unchanged ones. Most tests start from
 * Settled, which returns a host with nothing left to draw, cause one change, step, and compare the
 * probe's draw count with the count taken just before. Still instead compares a skipping host with
 * one that draws each frame. Redraw.LastReasons tells why the last frame was drawn, so a test can
 * also catch a frame drawn for the wrong cause.
 */
using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Input;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Testing;
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Tests.Core;

/// <summary>
/// With skipping on, a frame in which nothing changed is not drawn, while everything else of the frame keeps its
/// rate; each kind of change draws the frame it happens in, and requests made while drawing draw the next one.
/// </summary>
public class UnchangedFrameTests
{
    [Fact]
    public void A_still_screen_is_drawn_once_and_then_only_by_the_safety_redraw_while_updates_and_fixed_steps_keep_their_rate()
    {
        var (still, stillDraws, stillUpdates) = Still(skip: true);
        var (always, alwaysDraws, alwaysUpdates) = Still(skip: false);

        still.Step(120);
        always.Step(120);

        // Two seconds at 60 frames a second: the first frame, then a safety redraw a second later and another at two.
        Assert.Equal(3, stillDraws.Count);
        // Still has already stepped once, so 120 more frames make 121. The skipping host drew 3 of
        // them, which leaves the 118 skipped.
        Assert.Equal(121, alwaysDraws.Count);
        Assert.Equal(alwaysUpdates.Count, stillUpdates.Count);
        Assert.Equal(always.FixedStepCount, still.FixedStepCount);
        Assert.Equal(118, still.Redraw.FramesSkipped);
        Assert.Equal(RedrawReasons.Always, always.Redraw.LastReasons);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the change to make and the reason it must
    /// report. The property is public for the theory to find it, and its probe type has to be
    /// public along with it.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, ProbeNode>, RedrawReasons> Changes => new()
    {
        { "pointer moved", (h, _) => h.HeadlessBackend.NextInput.MousePosition += new Vector2(3, 0), RedrawReasons.Input },
        { "button held", (h, _) => h.HeadlessBackend.NextInput.LeftButtonDown = true, RedrawReasons.Input },
        { "key held", (h, _) => h.HeadlessBackend.NextInput.KeysDown.Add(Key.Left), RedrawReasons.Input },
        { "key pressed", (h, _) => h.HeadlessBackend.NextInput.KeysPressed.Add(Key.H), RedrawReasons.Input },
        { "typed", (h, _) => h.HeadlessBackend.NextInput.TypedChars.Add('a'), RedrawReasons.Input },
        { "wheel", (h, _) => h.HeadlessBackend.NextInput.WheelDelta = 1, RedrawReasons.Input },
        { "focus lost", (h, _) => h.HeadlessBackend.NextInput.WindowFocused = false, RedrawReasons.Input },
        { "window uncovered", (h, _) => h.HeadlessBackend.NextInput.WindowExposed = true, RedrawReasons.Input },
        { "resized", (h, _) => h.HeadlessBackend.HeadlessGraphics.Resize(900, 700), RedrawReasons.ScreenResized },
        { "work posted", (h, _) => h.MainThread.Post(() => { }), RedrawReasons.MainThreadWork },
        { "tween started", (h, _) => h.Tweens.Float(0, 1, 0.5f, _ => { }), RedrawReasons.Tweens },
        { "node asked in its update", (_, p) => p.AskInUpdate = true, RedrawReasons.Requested },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_the_frame_it_happens_in(string change, Action<HeadlessHost, ProbeNode> act, RedrawReasons reason)
    {
        var (host, probe) = Settled();
        int before = probe.Draws;

        act(host, probe);
        host.Step();

        // Exactly one more draw: a missing draw fails here, and so would a count that rose by
        // more.
        Assert.True(probe.Draws == before + 1, $"{change}: the frame was not drawn");
        // Tests for the flag and not for equality, because one change may set off other reasons in
        // the same frame.
        Assert.True(host.Redraw.LastReasons.HasFlag(reason), $"{change}: drawn for {host.Redraw.LastReasons}");
    }

    [Fact]
    public void A_tween_draws_every_frame_up_to_the_one_it_ends_in_and_no_more()
    {
        var (host, probe) = Settled();
        float shown = 0;
        host.Tweens.Float(0, 1, 0.5f, v => shown = v);
        int before = probe.Draws;

        // Half a second is 30 frames of 1/60 s. The frame that sets the final value has to be
        // drawn as well, or the screen would keep the value before it.
        host.Step(30);
        Assert.Equal(1f, shown);
        Assert.Equal(before + 30, probe.Draws);

        host.Step(10);
        Assert.Equal(before + 30, probe.Draws);
    }

    [Fact]
    public void A_waiting_routine_draws_only_the_frame_it_resumes_in()
    {
        var (host, probe) = Settled();
        probe.StartRoutine(Wait(0.5f));
        int before = probe.Draws;

        // The wait ends in frame 30, so the 29 frames before it only pass time and must not draw.
        host.Step(29);
        Assert.Equal(before, probe.Draws);
        host.Step();
        Assert.Equal(before + 1, probe.Draws);
        // Equality is possible here, as nothing but the resumed routine changed in that frame.
        Assert.Equal(RedrawReasons.Routines, host.Redraw.LastReasons);
        host.Step(10);
        Assert.Equal(before + 1, probe.Draws);
    }

    [Fact]
    public void A_request_made_while_drawing_draws_the_next_frame_only()
    {
        var (host, probe) = Settled();
        // The probe asks again in its first three draws. The draws run with 3, 2, 1 and 0 requests
        // left, so the fourth asks for nothing and the remaining six frames are skipped.
        probe.AskWhileDrawing = 3;
        host.RequestRedraw();
        int before = probe.Draws;

        host.Step(10);

        // The request before the frame, then one frame for each of the three asked for while drawing.
        Assert.Equal(before + 4, probe.Draws);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    public void A_timed_request_draws_the_first_frame_at_or_after_its_time_at_any_frame_rate(float dt)
    {
        var (host, probe) = Settled();
        // The due time is measured on the unscaled clock, so the test reads the same one.
        double asked = host.Clock.UnscaledNow;
        host.RequestRedrawIn(0.3);
        int before = probe.Draws;
        // NaN stands for "not drawn yet" and also ends the loop once a draw has set it. The other
        // limit, about one second of frames, keeps a lost request from looping forever.
        double drawnAt = double.NaN;

        for (int i = 0; i < 1f / dt && double.IsNaN(drawnAt); i++)
        {
            host.Step(1, dt);
            if (probe.Draws > before) drawnAt = host.Clock.UnscaledNow - asked;
        }

        // A frame can only fall on a multiple of dt, so the draw may come up to one frame late. At
        // 1/144 s, frame 43 is at 0.2986 s, too early, and frame 44 at 0.3056 s draws. The 1e-6
        // allows for rounding.
        Assert.InRange(drawnAt, 0.3 - 1e-6, 0.3 + dt + 1e-6);
        host.Step(10, dt);
        Assert.Equal(before + 1, probe.Draws);
    }

    [Fact]
    public void A_new_scene_is_drawn_when_it_becomes_active()
    {
        var (host, probe) = Settled();
        host.Scenes.Register("Next", () => new TestScene("Next"));
        // Counts the host's frames and not the probe's draws, because the probe belongs to the
        // scene that is being replaced.
        int frames = (int)host.Redraw.FramesDrawn;

        host.Scenes.Load("Next");
        host.Step();

        Assert.Equal(frames + 1, host.Redraw.FramesDrawn);
        Assert.True(host.Redraw.LastReasons.HasFlag(RedrawReasons.Requested));
    }

    [Fact]
    public void A_wheel_notch_draws_every_frame_of_the_zoom_it_starts()
    {
        var (host, probe) = Settled();
        int before = probe.Draws;

        host.HeadlessBackend.NextInput.WheelDelta = 1;
        host.Step();
        int frames = 1;
        // Steps until the emulated pinch is over, counting the frame that ends it; the limit of
        // 120 stops a pinch that would not end.
        while (host.Input.IsEmulatingPinch && frames < 120)
        {
            host.Step();
            frames++;
        }

        // Guards the comparison below, which a single frame drawn for the wheel input alone would
        // also satisfy.
        Assert.True(frames > 2, "the wheel made no emulated pinch");
        Assert.Equal(before + frames, probe.Draws);
    }

    [Fact]
    public void A_focused_text_field_draws_its_caret_blink_on_a_still_screen()
    {
        var (host, _) = Settled();
        var canvas = host.Scenes.Active!.AddChild(new Canvas());
        var field = canvas.AddChild(new TextField());
        field.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(300, 48));
        field.Focus();
        // Lets the draws caused by adding and focusing the field happen before counting starts.
        host.Step(2);
        long before = host.Redraw.FramesDrawn;

        host.StepSeconds(2.12f);

        // The caret turns on or off every 0.53 s: four times in 2.12 s, beside the two safety redraws.
        long blinks = host.Redraw.FramesDrawn - before;
        Assert.InRange(blinks, 4, 6);
    }

    private static (HeadlessHost Host, ProbeNode Probe) Settled()
    {
        var (host, scene) = Hosts.WithScene();
        host.Redraw.SkipUnchangedFrames = true;
        // Safety redraws would blur what each change draws.
        host.Redraw.SafetySeconds = 1000;
        var probe = scene.AddChild(new ProbeNode());
        // Uses up the draws that the new scene and probe cause, so that a test's own change is the
        // only thing left to draw.
        host.Step(3);
        return (host, probe);
    }

    private static (HeadlessHost Host, List<long> Draws, List<long> Updates) Still(bool skip)
    {
        var (host, scene) = Hosts.WithScene();
        host.Redraw.SkipUnchangedFrames = skip;
        var probe = scene.AddChild(new ProbeNode());
        host.Step();
        return (host, probe.DrawFrames, probe.UpdateFrames);
    }

    private static System.Collections.IEnumerator Wait(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }

    /// <summary>Counts its updates and draws; asks for frames as told.</summary>
    public sealed class ProbeNode() : Node("Probe")
    {
        public List<long> UpdateFrames { get; } = new();
        /// <summary>
        /// Holds the clock's frame number for each draw, so its length is the number of draws.
        /// </summary>
        public List<long> DrawFrames { get; } = new();
        public int Draws => DrawFrames.Count;
        public bool AskInUpdate { get; set; }
        public int AskWhileDrawing { get; set; }

        protected internal override void Update()
        {
            UpdateFrames.Add(Host!.Clock.FrameCount);
            if (!AskInUpdate) return;
            // Cleared before asking, so one setting makes one request and later updates stay
            // quiet.
            AskInUpdate = false;
            RequestRedraw();
        }

        protected internal override void Draw(IWorldGraphics g)
        {
            DrawFrames.Add(Host!.Clock.FrameCount);
            if (AskWhileDrawing <= 0) return;
            // Counts down once per draw, which makes a chain of requests come to an end.
            AskWhileDrawing--;
            RequestRedraw();
        }
    }
}
