/*
 * Checks how raw mouse, wheel, touch and keyboard state becomes the touches, pointer and keys that
 * a frame sees. Tests fill the backend's next input, directly or through host helpers such as
 * Press and Wheel, and read host.Input once a frame has been stepped. Finger 0 is the mouse, real
 * touch points keep their own ids, and a wheel turn appears as a pair of emulated fingers numbered
 * from 1000. The test framework creates the class anew for each test case, so no input carries
 * over.
 */
using System.Numerics;
using EboPaint.Engine.Input;
using EboPaint.Engine.Core;
using EboPaint.Engine.Testing;
using EboPaint.Engine.Tests.Core;

namespace EboPaint.Engine.Tests.Input;

public class InputTests
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private RawInput Next => host.HeadlessBackend.NextInput;

    /// <summary>
    /// Fails on no touch as well as on two, so each use also checks that the mouse makes one finger
    /// only.
    /// </summary>
    private Touch Single() => Assert.Single(host.Input.Touches);

    [Fact]
    public void The_left_button_is_finger_0_through_began_moved_stationary_and_ended()
    {
        host.Press(new Vector2(100, 100));
        Assert.Equal(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), Single());
        Assert.True(host.Input.PointerPressedThisFrame);

        host.Move(new Vector2(110, 95));
        // The delta is the movement since the previous frame: 110 - 100 = 10 and 95 - 100 = -5.
        Assert.Equal(new Touch(0, new Vector2(110, 95), new Vector2(10, -5), TouchPhase.Moved), Single());
        Assert.False(host.Input.PointerPressedThisFrame);

        host.Step();
        Assert.Equal(TouchPhase.Stationary, Single().Phase);
        Assert.True(host.Input.PointerDown);

        host.Release(new Vector2(110, 95));
        // An ended touch is still listed in the frame of its release, so code can react to it, and
        // is gone one frame later.
        Assert.Equal(TouchPhase.Ended, Single().Phase);
        Assert.True(host.Input.PointerReleasedThisFrame);

        host.Step();
        Assert.Empty(host.Input.Touches);
        Assert.False(host.Input.PointerDown);
    }

    [Fact]
    public void A_release_after_a_fast_move_ends_where_the_button_came_up()
    {
        host.Press(new Vector2(100, 100));
        host.Release(new Vector2(400, 300));
        // Movement and release fall into one frame, so the Ended touch itself has to carry the new
        // position and the whole delta of (300, 200).
        Assert.Equal(new Touch(0, new Vector2(400, 300), new Vector2(300, 200), TouchPhase.Ended), Single());
    }

    [Fact]
    public void A_hovering_mouse_is_a_pointer_without_touches()
    {
        host.Move(new Vector2(50, 60));
        host.Move(new Vector2(80, 60));
        Assert.Empty(host.Input.Touches);
        Assert.Equal(new Vector2(80, 60), host.Input.PointerPosition);
        Assert.Equal(new Vector2(30, 0), host.Input.PointerDelta);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(3f)]
    public void A_wheel_turn_is_a_two_finger_pinch_about_the_cursor_scaled_per_notch(float notches)
    {
        var cursor = new Vector2(400, 300);
        var frames = new List<IReadOnlyList<Touch>>();
        Next.MousePosition = cursor;
        Next.WheelDelta = notches;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // Copies the touches, so that later frames cannot alter what was recorded for this
            // one.
            frames.Add(host.Input.Touches.ToArray());
        }

        var began = frames[0];
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Began }, began.Select(t => t.Phase));
        Assert.Equal(new[] { 1000, 1001 }, began.Select(t => t.FingerId));
        Assert.All(frames.SelectMany(f => f), t => Assert.True(t.IsEmulated));
        // The fingers stay symmetric about the cursor, so the zoom keeps its centre in place.
        foreach (var frame in frames.Where(f => f.Count == 2))
            Assert.Equal(cursor, (frame[0].Position + frame[1].Position) / 2);

        // Picks the last frame that still has both fingers, which must be the one that lifts them;
        // its distance is the final one.
        var last = frames.Last(f => f.Count == 2 && f[0].Phase != TouchPhase.Began);
        Assert.All(last, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        float startDistance = Vector2.Distance(began[0].Position, began[1].Position);
        float endDistance = Vector2.Distance(last[0].Position, last[1].Position);
        // Notches multiply: three turns scale by the factor cubed, and one turn back by its
        // inverse. Only the ratio to the starting distance is fixed.
        Assert.Equal(MathF.Pow(host.Input.PinchScalePerNotch, notches), endDistance / startDistance, 3);
        Assert.Empty(frames[^1]);
    }

    [Fact]
    public void A_sideways_swipe_scrolls_without_starting_a_pinch()
    {
        Next.MousePosition = new Vector2(200, 200);
        Next.WheelDeltaX = -2;
        host.Step();

        // The sideways amount is passed on in its own value and must not leak into the vertical
        // wheel, which is what starts a pinch.
        Assert.Equal(-2, host.Input.WheelDeltaX);
        Assert.Equal(0, host.Input.WheelDelta);
        Assert.False(host.Input.IsEmulatingPinch);
        Assert.Equal(0, host.Input.TouchCount);
    }

    [Fact]
    public void Wheel_turns_during_a_pinch_extend_it_instead_of_starting_another()
    {
        Next.MousePosition = new Vector2(200, 200);
        Next.WheelDelta = 1;
        host.Step();
        var began = host.Input.Touches.ToArray();
        float widest = 0;
        for (int i = 0; i < 30; i++)
        {
            // Both turns must come while the first pinch is still running. Afterwards they would
            // start a new one, and the check for Began below would fail.
            if (i is 1 or 5) Next.WheelDelta = 1;
            host.Step();
            Assert.DoesNotContain(host.Input.Touches, t => t.Phase == TouchPhase.Began);
            if (host.Input.TouchCount == 2)
                widest = MathF.Max(widest, Vector2.Distance(host.Input.Touches[0].Position, host.Input.Touches[1].Position));
        }
        Assert.False(host.Input.IsEmulatingPinch);
        Assert.Equal(0, host.Input.TouchCount);
        // Three notches in all, the first and these two, so the widest distance is the start times
        // the factor cubed.
        Assert.Equal(MathF.Pow(host.Input.PinchScalePerNotch, 3), widest / Vector2.Distance(began[0].Position, began[1].Position), 3);
    }

    /// <summary>The finger distances that fixed steps read during one wheel notch, stepped at <paramref name="dt"/>.</summary>
    private List<float> DistancesSeenByFixedSteps(float dt, float notches)
    {
        var seen = new List<float>();
        var (probeHost, scene) = Hosts.WithScene();
        scene.AddChild(new FixedProbe(() =>
        {
            // Reads from inside a fixed step, where game code would, and takes only emulated
            // fingers.
            var down = probeHost.Input.Touches.Where(t => t.IsEmulated).ToArray();
            if (down.Length == 2) seen.Add(Vector2.Distance(down[0].Position, down[1].Position));
        }));
        // Wheel steps at the given frame time until the pinch is over, so the list covers all of
        // it.
        probeHost.Wheel(notches, new Vector2(300, 300), dt: dt);
        return seen;
    }

    [Theory]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(1f / 144f, -2f)]
    [InlineData(1f / 30f, -2f)]
    public void Fixed_steps_see_a_wheel_pinch_come_down_open_slightly_and_reach_its_scale_at_any_frame_rate(float dt, float notches)
    {
        var seen = DistancesSeenByFixedSteps(dt, notches);

        // Several fixed steps can run in one frame and read the same distance, as at 1/30 s, so
        // repeats are dropped before the stages are compared. At 1/144 s nearly three frames pass
        // per fixed step, and a stage that lasted a single frame could be missed.
        var distinct = seen.Distinct().ToList();
        float start = distinct[0];
        // The second distance is the start moved by the opening amount in the direction of the
        // turn: wider for a positive one, narrower for -2.
        Assert.Equal(start + MathF.Sign(notches) * InputSystem.EmulatedPinchOpening, distinct[1], 3);
        // The probe ran in a host of its own, so the factor is read from this test's host, which
        // has the same default.
        Assert.Equal(start * MathF.Pow(host.Input.PinchScalePerNotch, notches), seen[^1], 3);
        Assert.True(distinct.Count >= 3, $"seen {string.Join(", ", seen)}");
    }

    [Fact]
    public void A_pinch_that_follows_another_comes_down_on_fingers_of_its_own()
    {
        host.Wheel(1, new Vector2(300, 300));
        Next.WheelDelta = 1;
        host.Step();
        // New ids keep code that tracks fingers by number from taking the second pinch for a
        // continuation of the first.
        Assert.Equal(new[] { 1002, 1003 }, host.Input.Touches.Select(t => t.FingerId));
        Assert.All(host.Input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
    }

    [Fact]
    public void The_mouse_and_real_touch_points_are_not_emulated()
    {
        host.Press(new Vector2(10, 10));
        Assert.False(Single().IsEmulated);
        Next.TouchPoints.Add((7, new Vector2(300, 300)));
        host.Step();
        Assert.All(host.Input.Touches, t => Assert.False(t.IsEmulated));
    }

    private sealed class FixedProbe(Action onFixedStep) : Node
    {
        protected internal override void FixedUpdate() => onFixedStep();
    }

    [Fact]
    public void Real_touch_points_take_over_from_the_mouse_and_keep_their_ids()
    {
        host.Press(new Vector2(10, 10));
        Next.TouchPoints.Add((7, new Vector2(300, 300)));
        Next.TouchPoints.Add((9, new Vector2(500, 300)));
        host.Step();

        var touches = host.Input.Touches;
        // The button is still held, yet its finger ends as Canceled and not Ended, so the handover
        // does not read as a release.
        Assert.Contains(touches, t => t.FingerId == 0 && t.Phase == TouchPhase.Canceled);
        Assert.Contains(touches, t => t.FingerId == 7 && t.Phase == TouchPhase.Began);
        Assert.Contains(touches, t => t.FingerId == 9 && t.Phase == TouchPhase.Began);
        Assert.Equal(new Vector2(300, 300), host.Input.PointerPosition);

        // Removes point 7. The list carries over between frames, so point 9 stays down without
        // being added again.
        Next.TouchPoints.RemoveAt(0);
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.Input.FindTouch(7)!.Value.Phase);
        Assert.Equal(TouchPhase.Stationary, host.Input.FindTouch(9)!.Value.Phase);
        Assert.Null(host.Input.FindTouch(0));
    }

    [Fact]
    public void Typed_characters_and_key_presses_last_one_frame_and_held_keys_stay_down()
    {
        Next.KeysDown.Add(Key.Shift);
        host.Type("a🎨");
        // The emoji is two chars in the string but arrives as one code point.
        Assert.Equal(new[] { 'a', 0x1F3A8 }, host.Input.TypedChars);
        Assert.True(host.Input.IsKeyDown(Key.Shift));
        // Held and pressed keys are separate inputs; putting a key into KeysDown does not count as
        // pressing it.
        Assert.False(host.Input.IsKeyPressed(Key.Shift));

        host.Key(Key.Enter);
        Assert.True(host.Input.IsKeyPressed(Key.Enter));
        host.Step();
        Assert.Empty(host.Input.TypedChars);
        Assert.False(host.Input.IsKeyPressed(Key.Enter));
        Assert.True(host.Input.IsKeyDown(Key.Shift));
    }
}
