/*
 * Drives tweens through a headless host and checks the values, callbacks and counts they produce.
 * A test starts tweens on host.Tweens, advances time with host.Step(frames, seconds per frame),
 * then reads the variables that the setters wrote. Time passes only in Step, so the expected
 * values can be worked out exactly from the elapsed fraction. xUnit builds a new instance, and
 * with it a new host, for each test case, so no tween or clock setting carries over.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Testing;
using EboPaint.Engine.Tweens;

namespace EboPaint.Engine.Tests.Tweens;

public class TweenTests
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    [Theory]
    [InlineData(Ease.Linear, 15f)]
    [InlineData(Ease.InQuad, 12.5f)]
    [InlineData(Ease.OutCubic, 18.75f)]
    [InlineData(Ease.OutBack, 20.876975f)]
    public void A_float_follows_its_easing_over_absolute_time_and_lands_exactly_on_the_end(Ease ease, float atHalf)
    {
        // Starting from NaN makes the assertions fail if the setter is not called.
        float value = float.NaN;
        host.Tweens.Float(10, 20, 1f, v => value = v, ease);
        host.Step(1, 0.5f);
        // Halfway the value is 10 + 10 × the eased fraction: InQuad gives 10 + 10 × 0.25 = 12.5,
        // while OutBack overshoots the end with 10 + 10 × 1.0876975.
        Assert.Equal(atHalf, value, 3);
        // Total time is now 1.25 s for a 1 s tween; the surplus must neither carry the value past
        // 20 nor leave the tween in the list.
        host.Step(1, 0.75f);
        Assert.Equal(20f, value);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void Vectors_and_colours_interpolate_per_component()
    {
        var vector = Vector2.Zero;
        var color = Color.Clear;
        host.Tweens.Vector(new Vector2(0, 10), new Vector2(100, -10), 2f, v => vector = v);
        host.Tweens.Color(new Color(1, 0, 0, 0), new Color(0, 0, 1, 1), 2f, c => color = c);
        // Half a second of two is a quarter of the way. No ease is passed, and the expected values
        // are those of a linear course: Y goes from 10 to 10 - 0.25 × 20 = 5.
        host.Step(1, 0.5f);
        Assert.Equal(25f, vector.X, 3);
        Assert.Equal(5f, vector.Y, 3);
        Assert.Equal(0.75f, color.R, 3);
        Assert.Equal(0.25f, color.B, 3);
        Assert.Equal(0.25f, color.A, 3);
    }

    [Fact]
    public void Step_callbacks_run_each_frame_and_the_completion_callback_once_at_the_end()
    {
        var steps = new List<float>();
        var completions = 0;
        host.Tweens.Float(0, 1, 0.1f, _ => { }).OnStep(steps.Add).OnComplete(() => completions++);
        // Ten frames are stepped but the tween lasts four of them (0.1 / 0.025), so callbacks in
        // the other six would show up as extra entries.
        host.Step(10, 0.025f);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, steps.Select(s => MathF.Round(s, 3)));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Killing_by_id_stops_the_group_where_it_stands_without_callbacks()
    {
        float a = 0, b = 0, other = 0;
        var callbacks = 0;
        host.Tweens.Float(0, 1, 1, v => a = v).SetId("panel").OnComplete(() => callbacks++);
        host.Tweens.Float(0, 1, 1, v => b = v).SetId("panel").OnComplete(() => callbacks++);
        host.Tweens.Float(0, 1, 1, v => other = v).SetId("toast");
        host.Step(1, 0.25f);

        // Kill returns how many tweens it stopped, here the two that share the id.
        Assert.Equal(2, host.Tweens.Kill("panel"));
        host.Step(1, 1f);

        Assert.Equal(0.25f, a, 3);
        Assert.Equal(0.25f, b, 3);
        Assert.Equal(1f, other);
        Assert.Equal(0, callbacks);
        Assert.False(host.Tweens.IsTweening("panel"));
    }

    [Fact]
    public void Completing_by_id_jumps_to_the_end_and_runs_the_callbacks_at_once()
    {
        float value = 0;
        var order = new List<string>();
        host.Tweens.Float(0, 5, 1, v => value = v).SetId(42).OnStep(_ => order.Add("step")).OnComplete(() => order.Add("done"));
        host.Step(1, 0.1f);
        // Drops the entry from the ordinary step above, leaving only what Complete itself causes.
        order.Clear();

        Assert.Equal(1, host.Tweens.Complete(42));
        Assert.Equal(5f, value);
        Assert.Equal(new[] { "step", "done" }, order);
        // A further frame must not run the callbacks again, and the id no longer finds a tween.
        host.Step();
        Assert.Equal(new[] { "step", "done" }, order);
        Assert.Equal(0, host.Tweens.Complete(42));
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_is_paused()
    {
        float scaled = 0, unscaled = 0;
        host.Tweens.Float(0, 1, 1, v => scaled = v);
        host.Tweens.Float(0, 1, 1, v => unscaled = v).SetUnscaled();
        host.Clock.TimeScale = 0;
        host.Step(1, 0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void A_delay_holds_the_value_until_it_has_passed()
    {
        var values = new List<float>();
        host.Tweens.Float(0, 1, 1, values.Add).SetDelay(0.5f);
        host.Step(1, 0.25f);
        Assert.Empty(values);
        host.Step(1, 0.5f);
        // At 0.75 s the delay has used up 0.5 s, leaving 0.25 s of movement. Single also checks
        // that the setter has run just once.
        Assert.Equal(0.25f, values.Single(), 3);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_the_next_step()
    {
        float value = 0;
        var done = false;
        host.Tweens.Float(0, 3, 0, v => value = v).OnComplete(() => done = true);
        host.Step();
        // Progress taken as elapsed over duration would be undefined at a length of 0; the end
        // value is expected instead.
        Assert.Equal(3f, value);
        Assert.True(done);
    }

    [Fact]
    public void A_failing_setter_kills_its_tween_and_is_reported()
    {
        // With rethrowing off, the setter's exception reaches the Error event and Step returns
        // normally, so the assertions can run.
        host.RethrowErrors = false;
        var errors = new List<string>();
        host.Error += (where, _) => errors.Add(where);
        var ok = 0f;
        var bad = host.Tweens.Float(0, 1, 1, _ => throw new InvalidOperationException("broken"));
        host.Tweens.Float(0, 1, 1, v => ok = v);
        host.Step(1, 0.5f);
        Assert.False(bad.IsActive);
        Assert.Equal(new[] { "a tween step" }, errors);
        // The healthy tween, started after the failing one, still gets its update in the same
        // frame.
        Assert.Equal(0.5f, ok, 3);
    }

    [Fact]
    public void A_callback_may_start_a_follow_up_tween_which_begins_from_that_moment()
    {
        float second = -1;
        host.Tweens.Float(0, 1, 0.5f, _ => { }).OnComplete(() => host.Tweens.Float(0, 1, 1, v => second = v));
        host.Step(1, 0.5f);
        // The change from -1 to 0 shows that the follow-up's setter already ran in the frame that
        // started it, with no time counted yet.
        Assert.Equal(0f, second, 3);
        host.Step(1, 0.5f);
        Assert.Equal(0.5f, second, 3);
    }
}
