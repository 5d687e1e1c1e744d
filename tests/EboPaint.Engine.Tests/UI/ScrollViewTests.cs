/*
 * Checks how one vertical scroll view moves under drags, flings, the wheel and calls from code.
 * Swipe turns a movement and a duration into evenly spaced points, and Drag plays points as one
 * press, a frame per point, and a release. Settle then runs frames until the glide or spring-back
 * should be over, and tests compare offsets and velocity before and after. Frame length is a
 * parameter of these helpers because several tests require the same motion at different frame
 * rates. Moving the finger up raises the offset.
 */
using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Tests.UI;

public class ScrollViewTests
{
    private readonly UiFixture ui = new();
    private readonly ScrollView list;

    public ScrollViewTests()
    {
        // A 400-unit viewport over 3000 units of content: offsets run from 0 to 2600.
        list = ui.Place(new ScrollView("List") { ContentFillsWidth = true }, 440, 160, 400, 400);
        list.ContentSize = new Vector2(400, 3000);
        ui.Host.Step();
    }

    /// <summary>
    /// Middle of the viewport, which spans 440 to 840 across and 160 to 560 down.
    /// </summary>
    private static readonly Vector2 Center = new(640, 360);

    /// <summary>Drags the pointer by <paramref name="move"/> at a steady speed over <paramref name="seconds"/>, then releases.</summary>
    private void Swipe(Vector2 move, float seconds, float dt = 1f / 60f, bool holdBeforeRelease = false)
    {
        // At least one frame, so that a very short swipe still moves. 0.1 s at 60 frames per
        // second gives 6 points; at 144 it is 14.4, rounded to 14, so the duration is only roughly
        // kept. The last point is the full movement in either case.
        int frames = Math.Max(1, (int)MathF.Round(seconds / dt));
        Drag(Enumerable.Range(1, frames).Select(i => Center + move * (i / (float)frames)), dt, holdBeforeRelease);
    }

    /// <summary>
    /// Presses at the centre, moves the pointer to each point in turn, a frame of <paramref name="dt"/> each, and
    /// releases; <paramref name="afterMove"/> runs after every move's frame.
    /// </summary>
    private void Drag(IEnumerable<Vector2> points, float dt = 1f / 60f, bool holdBeforeRelease = false, Action? afterMove = null)
    {
        var host = ui.Host;
        // NextInput is the input state that the following frames read, so each change below takes
        // effect at the next Step.
        var next = host.HeadlessBackend.NextInput;
        next.MousePosition = Center;
        next.LeftButtonDown = true;
        // The press gets a frame of its own before any movement, so the drag starts from the
        // centre.
        host.Step(1, dt);
        foreach (var point in points)
        {
            next.MousePosition = point;
            host.Step(1, dt);
            afterMove?.Invoke();
        }
        // Holding still for about 0.3 s lets the finger's recent speed fall to nothing, so that
        // the release does not start a fling.
        if (holdBeforeRelease) host.Step((int)MathF.Ceiling(0.3f / dt), dt);
        next.LeftButtonDown = false;
        host.Step(1, dt);
    }

    /// <summary>Flings the list, taps it while it still glides and waits half a second; gives where the tap found it.</summary>
    private float TapWhileGliding()
    {
        Swipe(new Vector2(0, -300), 0.1f);
        ui.Host.Step(3);
        // Guards the callers: if the list had already stopped, the tap would prove nothing.
        Assert.True(list.IsMoving);
        ui.Host.Click(Center);
        // Read before the extra frames, so that a caller can compare it with the offset afterwards
        // and notice any movement left over.
        float tappedAt = list.Offset.Y;
        ui.Host.Step(30);
        return tappedAt;
    }

    private void Settle(float seconds = 3f, float dt = 1f / 60f) => ui.Host.StepSeconds(seconds, dt);

    [Fact]
    public void The_content_follows_the_finger_and_stays_where_it_was_let_go_after_a_still_hold()
    {
        Swipe(new Vector2(0, -200), 0.2f, holdBeforeRelease: true);
        float atRelease = list.Offset.Y;
        Settle();

        // The first few pixels only cross the drag threshold; after that the content moves with the finger.
        Assert.Equal(200 - ui.Host.EventSystem.DragThreshold, atRelease, 2);
        Assert.Equal(atRelease, list.Offset.Y, 2);
        // On screen the content lies above the viewport's top by exactly the offset, so the three
        // terms cancel out.
        Assert.Equal(0, list.Content.ScreenRect.Y - list.ScreenRect.Y + list.Offset.Y, 2);
        Assert.False(list.IsMoving);
    }

    [Fact]
    public void A_fling_carries_on_after_release_and_slows_down_to_a_stop()
    {
        Swipe(new Vector2(0, -300), 0.1f);
        float atRelease = list.Offset.Y;
        float speedAtRelease = list.Velocity.Y;
        ui.Host.Step(6);
        float speedLater = list.Velocity.Y;
        Settle(4f);

        // The finger itself ran at 300 / 0.1 = 3000 units per second, so the bound leaves a wide
        // margin for how the release speed is measured.
        Assert.True(speedAtRelease > 1000, $"release speed {speedAtRelease}");
        // Six frames later the list must be clearly slower but still gliding.
        Assert.InRange(speedLater, 1, speedAtRelease * 0.9f);
        Assert.True(list.Offset.Y > atRelease + 300, $"travelled {list.Offset.Y - atRelease} after release");
        Assert.Equal(0, list.Velocity.Y, 1);
        Assert.False(list.IsMoving);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_fling_started_from_code_leaves_at_its_speed_and_travels_it_times_the_fling_time(float dt)
    {
        list.Fling(new Vector2(0, 2000));
        ui.Host.Step(1, dt);
        // The speed is read after one frame of slowing down. With a time constant of 0.35 s, a
        // frame of 1/30 s leaves about 91 % of it and a frame of 1/144 s about 98 %.
        Assert.InRange(list.Velocity.Y, 2000 * 0.85f, 2000 * 1.02f);
        Settle(4f, dt);
        // An exponential slow-down covers speed × time constant in total. At 0.35 s that is 700
        // units, well short of the end at 2600, so the edge does not interfere.
        Assert.Equal(2000 * list.FlingTime, list.Offset.Y, 1);
        Assert.False(list.IsMoving);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_fling_ends_in_the_same_place_at_any_frame_rate(float dt)
    {
        Swipe(new Vector2(0, -300), 0.1f, 1f / 60f);
        Settle(4f, 1f / 60f);
        float at60 = list.Offset.Y;

        // Back to the start, so that both final offsets are measured from the same place.
        list.ScrollTo(Vector2.Zero);
        Swipe(new Vector2(0, -300), 0.1f, dt);
        Settle(4f, dt);

        // The finger's path is sampled at other points at each rate, so the release speeds differ
        // slightly; hence 5 % either way and not equality.
        Assert.InRange(list.Offset.Y, at60 * 0.95f, at60 * 1.05f);
    }

    /// <summary>Flings at <paramref name="dt"/> and gives how much of its whole glide it has covered 0.2 s after the release.</summary>
    private float GlideCoveredAfterAFifth(float dt)
    {
        // The method is called twice on the same list, so it first clears the offset left by the
        // previous run.
        list.ScrollTo(Vector2.Zero);
        Swipe(new Vector2(0, -300), 0.1f, dt);
        float released = list.Offset.Y;
        ui.Host.StepSeconds(0.2f, dt);
        float later = list.Offset.Y;
        Settle(4f, dt);
        // Dividing by the whole glide removes the release speed from the result, leaving only the
        // shape of the slow-down to compare.
        return (later - released) / (list.Offset.Y - released);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_fling_slows_down_along_the_same_course_in_time_at_any_frame_rate(float dt)
    {
        float at60 = GlideCoveredAfterAFifth(1f / 60f);
        float atRate = GlideCoveredAfterAFifth(dt);

        // An exponential slow-down with the fling time as its time constant covers 1 - e^(-0.2 / 0.35) in 0.2 s.
        Assert.InRange(at60, 0.38f, 0.52f);
        Assert.InRange(atRate, at60 - 0.06f, at60 + 0.06f);
    }

    [Fact]
    public void The_fling_follows_the_finger_s_last_moments_not_the_whole_gesture()
    {
        // Six frames of 40 units are 2400 units per second; the twelve that follow move 1 unit
        // each, from 241 to 252.
        var fast = Enumerable.Range(1, 6).Select(i => Center - new Vector2(0, 40 * i));
        var slow = Enumerable.Range(1, 12).Select(i => Center - new Vector2(0, 240 + i));
        Drag(fast.Concat(slow));
        float atRelease = list.Offset.Y;
        Settle(4f);

        // The last 0.2 s ran at 60 units per second: the content glides on about that speed times the fling time.
        Assert.InRange(list.Offset.Y - atRelease, 5, 60 * list.FlingTime * 2);
    }

    [Fact]
    public void Without_elasticity_the_content_never_leaves_its_ends()
    {
        list.Elastic = false;
        // Pulls the content down from its start, which would make the offset negative if it could
        // stretch.
        ui.Host.Drag(Center, Center + new Vector2(0, 300), 10);
        Assert.Equal(0, list.Offset.Y);
        list.ScrollTo(new Vector2(0, 2500));
        Swipe(new Vector2(0, -300), 0.08f);
        float furthest = 0;
        for (int i = 0; i < 120; i++)
        {
            ui.Host.Step();
            furthest = MathF.Max(furthest, list.Offset.Y);
        }
        // From 2500 a 300-unit swipe aims past the end. Equality checks both that the list gets to
        // 2600 and that no frame goes beyond it.
        Assert.Equal(2600, furthest, 2);
    }

    [Fact]
    public void Scrolling_into_view_moves_the_least_distance_that_shows_the_item()
    {
        list.ScrollIntoView(new Engine.Mathx.RectF(0, 1000, 400, 90), animated: false);
        // The item's lower edge is at 1090, so the smallest move that shows it puts that edge at
        // the viewport's bottom: 1090 - 400 = 690.
        Assert.Equal(690, list.Offset.Y, 2);
        list.ScrollIntoView(new Engine.Mathx.RectF(0, 800, 400, 90), animated: false);
        // Rows 690 to 1090 are showing and the item spans 800 to 890, so nothing has to move.
        Assert.Equal(690, list.Offset.Y, 2);
        list.ScrollIntoView(new Engine.Mathx.RectF(0, 100, 400, 90), animated: true);
        Settle(1f);
        // An item above the view is brought to its top edge, so the offset equals the item's own
        // position.
        Assert.Equal(100, list.Offset.Y, 1);

        list.NormalizedPosition = new Vector2(0, 0.5f);
        // The normalized position is a share of the scroll range, not of the content: 0.5 × 2600 =
        // 1300.
        Assert.Equal(1300, list.Offset.Y, 2);
        Assert.Equal(0.5f, list.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Dragging_past_the_start_stretches_by_at_most_the_cap_and_springs_back()
    {
        float deepest = 0;
        // The finger travels 1200 units down. The offset is sampled after each move because the
        // stretch is gone once the list has settled.
        Drag(Enumerable.Range(1, 40).Select(i => Center + new Vector2(0, 30 * i)), afterMove: () => deepest = MathF.Min(deepest, list.Offset.Y));
        Settle(1f);

        // Being past the start means a negative offset. The stretch must come close to the cap
        // without passing it, however far the finger goes.
        Assert.True(deepest < -list.OverscrollCap * 0.8f, $"stretched to {deepest}");
        Assert.True(deepest >= -list.OverscrollCap, $"stretched to {deepest}");
        Assert.Equal(0, list.Offset.Y, 1);
    }

    [Fact]
    public void A_fling_into_the_end_overshoots_a_capped_amount_and_comes_back_to_the_end()
    {
        // Only 200 units are left before the end, fewer than the swipe covers, so the list is
        // bound to run into it.
        list.ScrollTo(new Vector2(0, 2400));
        ui.Host.Step();
        Swipe(new Vector2(0, -300), 0.08f);
        float furthest = 0;
        for (int i = 0; i < 120; i++)
        {
            ui.Host.Step();
            furthest = MathF.Max(furthest, list.Offset.Y);
        }

        Assert.True(furthest > 2600, $"furthest {furthest}");
        Assert.True(furthest <= 2600 + list.OverscrollCap, $"furthest {furthest}");
        Assert.Equal(2600, list.Offset.Y, 1);
        // The range stays 3000 - 400 even after stretching; overscroll is not part of MaxOffset. X
        // is 0 because the content is as wide as the view.
        Assert.Equal(new Vector2(0, 2600), list.MaxOffset);
    }

    [Fact]
    public void A_tap_on_a_moving_list_stops_it_without_clicking_and_a_tap_at_rest_clicks()
    {
        var clicks = 0;
        // The button is as tall as the content, so it lies under the pointer wherever the list has
        // stopped. Swipe and tap both land on it, and neither may count as a click.
        var row = list.Content.AddChild(UiFixture.At(new Button("Row"), 0, 0, 400, 3000));
        row.OnClick.AddListener(() => clicks++);
        float stoppedAt = TapWhileGliding();
        Assert.Equal(0, clicks);
        Assert.Equal(stoppedAt, list.Offset.Y, 1);
        Assert.False(list.IsMoving);

        // The same tap on the resting list goes through to the button, so the first one was
        // swallowed only because of the motion.
        ui.Host.Click(Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_on_a_text_field_in_a_moving_list_stops_the_list()
    {
        // A text field reacts to a press in its own way, unlike the button above; the press must
        // still stop the list beneath it.
        list.Content.AddChild(UiFixture.At(new TextField("Field"), 0, 0, 400, 3000));
        float stoppedAt = TapWhileGliding();
        Assert.Equal(stoppedAt, list.Offset.Y, 1);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_instead_of_clicking()
    {
        var clicks = 0;
        var row = list.Content.AddChild(UiFixture.At(new Button("Row"), 0, 0, 400, 3000));
        row.OnClick.AddListener(() => clicks++);
        Swipe(new Vector2(0, -100), 0.3f, holdBeforeRelease: true);
        Assert.Equal(0, clicks);
        // Most of the 100 units must arrive as scrolling, even after the part used up by the drag
        // threshold.
        Assert.True(list.Offset.Y > 50);
    }

    [Fact]
    public void Wheel_notches_glide_by_the_wheel_step_and_stop_at_the_ends()
    {
        ui.Host.Wheel(-2, Center);
        Settle(1f);
        Assert.Equal(2 * list.WheelStep, list.Offset.Y, 1);

        // Ten notches back are far more than the two steps just scrolled, so the offset must stop
        // at 0.
        ui.Host.Wheel(10, Center);
        Settle(1f);
        Assert.Equal(0, list.Offset.Y, 1);
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_from_hit_tests()
    {
        var clicks = 0;
        var row = list.Content.AddChild(UiFixture.At(new Button("Row"), 0, 0, 400, 3000));
        row.OnClick.AddListener(() => clicks++);
        // The viewport ends at 560. The button reaches on to 3160 in screen units, so only
        // clipping keeps this click from hitting it.
        ui.Host.Click(new Vector2(640, 600));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_horizontal_only_view_leaves_vertical_drags_to_the_list_around_it()
    {
        var strip = list.Content.AddChild(UiFixture.At(new ScrollView("Strip") { Horizontal = true, Vertical = false, ContentFillsHeight = true }, 0, 100, 400, 150));
        strip.ContentSize = new Vector2(2000, 150);
        ui.Host.Step();

        // The press at the centre is at row 360 - 160 = 200 of the content, inside the strip's
        // rows 100 to 250, so the strip sees the drag first and must leave it to the list.
        Swipe(new Vector2(0, -150), 0.3f, holdBeforeRelease: true);
        Assert.True(list.Offset.Y > 100, $"list at {list.Offset.Y}");
        Assert.Equal(0, strip.Offset.X, 1);

        // Brings the strip back to its first place on screen, where onStrip points at its middle
        // row.
        list.ScrollTo(Vector2.Zero);
        ui.Host.Step();
        var onStrip = new Vector2(640, 160 + 175);
        ui.Host.Drag(onStrip, onStrip + new Vector2(-200, 0), 20);
        Settle(0.5f);
        Assert.True(strip.Offset.X > 100, $"strip at {strip.Offset.X}");
        // The sideways drag belongs to the strip alone, so the list around it must not move.
        Assert.Equal(0, list.Offset.Y, 1);
    }
}
