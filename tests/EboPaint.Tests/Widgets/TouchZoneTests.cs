/*
 * Drives a touch zone with synthetic mouse, wheel and finger input and checks which gestures reach
 * its delegate. Each test builds a Zone, which wires a TouchZoneController to a GestureLog;
 * stepping the host makes the controller call the log, and the test reads the log in order of
 * arrival along with the controller's own flags. Touch and Next only set the input for the next
 * frame, so nothing happens until a Step, Wait or Over runs frames. Several tests repeat at
 * different frame lengths, because the totals of a gesture must not depend on them.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.Widgets;

namespace EboPaint.Tests.Widgets;

public class TouchZoneTests
{
    /// <summary>
    /// Centre of the zone: 100 + 800 / 2 = 500 and 100 + 500 / 2 = 350.
    /// </summary>
    private static readonly Vector2 Middle = new(500, 350);

    /// <summary>A zone over (100, 100)–(900, 600) with a delegate that writes down every gesture.</summary>
    private sealed class Zone
    {
        /// <summary>
        /// The log is created by its property initialiser before this body runs, so it can be
        /// handed over here. Its own Zone link stays null unless a test sets it.
        /// </summary>
        public Zone(float frameSeconds = 1f / 60f)
        {
            Ui = new WidgetHost(frameSeconds);
            Controller = Ui.Canvas.AddChild(new TouchZoneController());
            Controller.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(800, 500));
            Controller.SetTouchZoneDelegate(Gestures);
            Ui.Step();
        }

        public WidgetHost Ui { get; }
        public TouchZoneController Controller { get; }
        public GestureLog Gestures { get; } = new();
    }

    internal sealed record Gesture(string Name, Vector3 Position, float Delta, float Ratio, bool Emulated);

    internal sealed class GestureLog : TouchZoneDelegate
    {
        public List<Gesture> All { get; } = new();
        /// <summary>
        /// While this is null, entries get ratio 1 and not emulated, so a test that checks either
        /// value has to link the controller first.
        /// </summary>
        public TouchZoneController? Zone { get; set; }

        public IEnumerable<Gesture> Named(string name) => All.Where(g => g.Name == name);
        public int Count(string name) => Named(name).Count();

        private void Add(string name, Vector3 position, float delta = 0) =>
            All.Add(new Gesture(name, position, delta, Zone?.PinchRatio ?? 1, Zone?.IsEmulatedPinch ?? false));

        public void OnStartZoom(Vector3 zoomPosition) => Add(nameof(OnStartZoom), zoomPosition);
        public void OnZoomChanged(Vector3 zoomCenter, float deltaScale) => Add(nameof(OnZoomChanged), zoomCenter, deltaScale);
        public void OnStartDrag(Vector3 position) => Add(nameof(OnStartDrag), position);
        public void OnDrag(Vector3 position) => Add(nameof(OnDrag), position);
        public void OnEndDrag(Vector3 position) => Add(nameof(OnEndDrag), position);
        public void OnClicked(Vector3 position) => Add(nameof(OnClicked), position);
        public void OnHold(Vector3 position) => Add(nameof(OnHold), position);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // Taps -----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 0.1f, true)]
    [InlineData(14f, 0.1f, true)] // 196 px²
    [InlineData(15f, 0.1f, false)] // 225 px²
    [InlineData(0f, 0.45f, true)]
    [InlineData(0f, 0.55f, false)]
    public void A_tap_moves_less_than_200_square_pixels_and_lifts_within_500_ms(float moved, float seconds, bool tap)
    {
        var zone = new Zone();
        // Even with no drag reported, distance alone decides.
        zone.Ui.Host.EventSystem.DragThreshold = 1000;
        zone.Ui.Press(Middle);
        // Press and Release are given a frame length of their own, so one frame comes off the wait
        // to keep the press close to the stated time: 0.1 s becomes a wait of about 0.083 s.
        zone.Ui.Wait(seconds - zone.Ui.FrameSeconds);
        zone.Ui.Release(Middle + new Vector2(moved, 0));

        Assert.Equal(tap ? 1 : 0, zone.Gestures.Count("OnClicked"));
        // The tap is reported where the pointer lifted, not where it came down.
        if (tap) Assert.Equal(Middle + new Vector2(moved, 0), Flat(zone.Gestures.Named("OnClicked").Single().Position));
        Assert.Empty(zone.Gestures.Named("OnStartDrag"));
    }

    [Fact]
    public void A_press_that_begins_outside_the_zone_or_on_a_panel_above_it_is_never_a_tap()
    {
        // The panel covers y 500 to 600 of the zone and is added after it, so it lies on top. The
        // last press, at the middle, proves that the two refused ones leave the zone able to tap.
        var zone = new Zone();
        var panel = zone.Ui.Canvas.AddChild(new Button("panel"));
        panel.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(800, 100));
        zone.Ui.Step();

        zone.Ui.Press(new Vector2(50, 50));
        zone.Ui.Release(new Vector2(50, 50));
        zone.Ui.Press(new Vector2(500, 550));
        zone.Ui.Release(new Vector2(500, 550));
        zone.Ui.Press(Middle);
        zone.Ui.Release(Middle);

        Assert.Equal(new[] { Middle }, zone.Gestures.Named("OnClicked").Select(g => Flat(g.Position)));
    }

    // Drags ----------------------------------------------------------------------------------------------

    [Fact]
    public void A_single_finger_drags_only_after_the_event_system_reported_begin_drag()
    {
        var zone = new Zone();
        zone.Ui.Press(Middle);
        zone.Ui.Glide(Middle, Middle + new Vector2(5, 0), 0.2f);
        Assert.False(zone.Controller.dragEnable);
        Assert.Empty(zone.Gestures.All);

        zone.Ui.Glide(Middle + new Vector2(5, 0), Middle + new Vector2(100, 0), 0.2f);
        Assert.True(zone.Controller.dragEnable);
        var start = zone.Gestures.Named("OnStartDrag").Single();
        // The drag starts where the threshold was passed, not at the press, and originPosition
        // takes that same point.
        Assert.True(start.Position.X >= Middle.X + zone.Ui.Host.EventSystem.DragThreshold);
        Assert.Equal(Flat(start.Position), zone.Controller.originPosition);
        Assert.NotEmpty(zone.Gestures.Named("OnDrag"));
        Assert.Equal(Middle + new Vector2(100, 0), zone.Controller.dragPosition);

        zone.Ui.Release(Middle + new Vector2(100, 0));
        zone.Ui.Step();
        Assert.False(zone.Controller.dragEnable);
        Assert.False(zone.Controller.startDrag);
        // Releasing clears both flags without an OnEndDrag, so a delegate cannot count on that
        // call after an ordinary one-finger drag.
        Assert.Empty(zone.Gestures.Named("OnEndDrag"));
        Assert.Empty(zone.Gestures.Named("OnClicked"));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_drag_released_in_full_motion_ends_where_the_button_came_up_at_any_frame_rate(float dt)
    {
        var zone = new Zone(dt);
        var rest = Middle + new Vector2(40, 0);
        var end = rest + new Vector2(300, 120);
        zone.Ui.Press(Middle);
        // One jump of 40 pixels passes the threshold in a single frame, so the drag starts at
        // exactly this point at each frame rate; a glide would start it at a point that varies
        // with the frame length.
        zone.Ui.Next.MousePosition = rest;
        zone.Ui.Wait(0.1f);
        zone.Ui.Glide(rest, end, 0.5f);
        // Still moving as the button comes up, in a frame that may hold no fixed step.
        var lift = end + new Vector2(6, 2);
        zone.Ui.Release(lift);
        // The last drag position may be passed on in a frame after the release, so it is read only
        // after this wait.
        zone.Ui.Wait(0.1f);

        Assert.Equal(rest, Flat(zone.Gestures.Named("OnStartDrag").Single().Position));
        Assert.Equal(lift, Flat(zone.Gestures.Named("OnDrag").Last().Position));
        Assert.Empty(zone.Gestures.Named("OnClicked"));
    }

    // Pinches --------------------------------------------------------------------------------------------

    /// <summary>Two real fingers come down about the middle, rest, spread from 200 to 400 pixels apart over half a second, rest, lift.</summary>
    private static void Spread(Zone zone, float from = 200, float to = 400)
    {
        var ui = zone.Ui;
        void Place(float distance) => ui.Touch((7, Middle - new Vector2(distance / 2, 0)), (9, Middle + new Vector2(distance / 2, 0)));
        // The fingers sit still first so that 200 pixels is taken as the starting distance, and
        // again at the end so that the last movement is taken in before they lift. Both move
        // equally, which keeps the centre on the middle.
        Place(from);
        ui.Wait(0.1f);
        ui.Over(0.5f, t => Place(from + (to - from) * t));
        ui.Wait(0.1f);
        ui.Touch();
        ui.Wait(0.1f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_pinch_adds_up_to_the_fingers_whole_spread_at_any_frame_rate(float dt)
    {
        var zone = new Zone(dt);
        zone.Gestures.Zone = zone.Controller;
        Spread(zone);

        var steps = zone.Gestures.All.Where(g => g.Name is "OnStartZoom" or "OnZoomChanged").ToList();
        Assert.Equal("OnStartZoom", steps[0].Name);
        Assert.Single(steps, g => g.Name == "OnStartZoom");
        Assert.All(steps, g => Assert.Equal(Middle, Flat(g.Position)));
        Assert.All(steps, g => Assert.False(g.Emulated));
        // Every step's spread multiplied together is the whole spread, however the steps fell between frames.
        Assert.Equal(2.0, steps.Aggregate(1.0, (product, g) => product * g.Ratio), 3);
        // Deltas add up at 0.03 a pixel, so 200 pixels give 6. The step that opens the zoom
        // carries no delta, and the range allows 20 pixels for it, down to 5.4; at 400 pixels a
        // second one 1/30 s frame already covers about 13.
        float passedOn = steps.Sum(g => g.Delta);
        Assert.InRange(passedOn, (200 - 20) * 0.03f, 200 * 0.03f);
        Assert.Empty(zone.Gestures.Named("OnStartDrag"));
        Assert.False(zone.Controller.startZoom);
    }

    /// <summary>
    /// One finger moves once, making a single step: 0.3 pixels at 0.03 a pixel is 0.009, under
    /// 0.01, while 0.4 gives 0.012.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.4f, true)]
    public void A_pinch_step_must_pass_a_hundredth_to_start_a_zoom(float spread, bool starts)
    {
        var zone = new Zone();
        zone.Ui.Touch((7, Middle - new Vector2(100, 0)), (9, Middle + new Vector2(100, 0)));
        zone.Ui.Wait(0.1f);
        zone.Ui.Touch((7, Middle - new Vector2(100, 0)), (9, Middle + new Vector2(100 + spread, 0)));
        zone.Ui.Wait(0.1f);

        Assert.Equal(starts ? 1 : 0, zone.Gestures.Count("OnStartZoom"));
        Assert.Equal(starts, zone.Controller.startZoom);
    }

    [Fact]
    public void A_slow_pinch_whose_every_step_stays_below_the_threshold_never_zooms()
    {
        // Added together the 12 pixels would come to 0.36, far beyond 0.01, so the test shows that
        // steps below the limit are not saved up.
        var zone = new Zone(1f / 60f);
        // 0.1 pixel a frame: at most 0.2 between two fixed steps, a step of 0.006; 12 pixels in all.
        zone.Ui.Over(2f, t => zone.Ui.Touch((7, Middle - new Vector2(100, 0)), (9, Middle + new Vector2(100 + 12 * t, 0))));

        Assert.DoesNotContain(zone.Gestures.All, g => g.Name is "OnStartZoom" or "OnZoomChanged");
        Assert.False(zone.Controller.startZoom);
    }

    [Fact]
    public void A_third_finger_stops_the_steps_without_ending_the_zoom()
    {
        var zone = new Zone();
        var ui = zone.Ui;
        // The third finger moves too, so that lifting it is no tap.
        void Fingers(float spread, bool third) => ui.Touch(third
            ? [(7, Middle - new Vector2(spread, 0)), (9, Middle + new Vector2(spread, 0)), (11, Middle + new Vector2(spread - 120, 100))]
            : [(7, Middle - new Vector2(spread, 0)), (9, Middle + new Vector2(spread, 0))]);
        // Spread here is each finger's distance from the middle, so 100 means 200 pixels between
        // them.
        Fingers(100, third: false);
        ui.Wait(0.1f);
        ui.Over(0.2f, t => Fingers(100 + 20 * t, third: false));
        int before = zone.Gestures.All.Count;
        Assert.True(zone.Controller.startZoom);

        ui.Over(0.3f, t => Fingers(120 + 50 * t, third: true));
        // The outer fingers keep spreading from 120 to 170 all this while, yet the log stays as it
        // was and startZoom stays set.
        Assert.Equal(before, zone.Gestures.All.Count);
        Assert.True(zone.Controller.startZoom);

        ui.Over(0.1f, t => Fingers(170 + 10 * t, third: false));
        Assert.Equal(1, zone.Gestures.Count("OnStartZoom"));
        Assert.True(zone.Gestures.All.Count > before);
        Assert.All(zone.Gestures.All.Skip(before), g => Assert.Equal("OnZoomChanged", g.Name));
    }

    [Theory]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(1f / 30f, -1f)]
    [InlineData(1f / 144f, -3f)]
    public void A_wheel_notch_zooms_about_the_cursor_by_its_whole_glide_at_any_frame_rate(float dt, float notches)
    {
        var zone = new Zone(dt);
        zone.Gestures.Zone = zone.Controller;
        var cursor = new Vector2(300, 200);
        zone.Ui.Host.Wheel(notches, cursor, dt: dt);
        zone.Ui.Wait(0.1f);

        var steps = zone.Gestures.All;
        Assert.Equal("OnStartZoom", steps[0].Name);
        Assert.Single(steps, g => g.Name == "OnStartZoom");
        Assert.All(steps, g => Assert.True(g.Emulated));
        Assert.All(steps, g => Assert.Equal(cursor, Flat(g.Position)));
        // Only the opening half pixel goes to start the zoom; the rest of the notch arrives as steps.
        float scale = MathF.Pow(zone.Ui.Host.Input.PinchScalePerNotch, notches);
        // The emulated fingers start 200 pixels apart. At a scale of 1.1, say, they would glide 20
        // pixels, of which 0.5 opens the zoom and 19.5 is passed on. The sign makes the opening
        // shrink the glide for negative notches too, where scale - 1 is below zero.
        float glide = 200 * (scale - 1) - MathF.Sign(notches) * Engine.Input.InputSystem.EmulatedPinchOpening;
        Assert.Equal(glide * TouchZoneController.PinchStepPerPixel, steps.Sum(g => g.Delta), 3);
        Assert.Equal(scale, steps.Aggregate(1.0, (product, g) => product * g.Ratio), 3);
        Assert.False(zone.Controller.startZoom);
    }

    [Fact]
    public void The_wheel_over_a_panel_that_lies_above_the_zone_does_not_zoom()
    {
        var zone = new Zone();
        // The strip only scrolls sideways and still takes the wheel from the zone beneath.
        var panel = zone.Ui.Canvas.AddChild(new ScrollView("strip") { Horizontal = true, Vertical = false });
        panel.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(800, 100));
        zone.Ui.Step();

        zone.Ui.Host.Wheel(1, new Vector2(500, 550));
        zone.Ui.Host.Wheel(1, new Vector2(95, 300));
        Assert.Empty(zone.Gestures.All);

        zone.Ui.Host.Wheel(1, new Vector2(500, 300));
        Assert.Equal(1, zone.Gestures.Count("OnStartZoom"));
    }

    // Holds ----------------------------------------------------------------------------------------------

    [Fact]
    public void A_press_held_still_for_more_than_half_a_second_holds_once_where_it_came_down_and_is_no_tap()
    {
        var zone = new Zone();
        zone.Ui.Press(Middle);
        // Wait runs whole frames, so 0.48 s becomes 29 frames, about 0.483 s, which still keeps
        // within the half second.
        zone.Ui.Wait(0.48f);
        Assert.Empty(zone.Gestures.All);
        zone.Ui.Wait(0.1f);
        Assert.Equal(new[] { Middle }, zone.Gestures.Named("OnHold").Select(g => Flat(g.Position)));

        zone.Ui.Wait(1f);
        zone.Ui.Release(Middle);
        // The extra second and the release add nothing: a hold does not repeat, and its press no
        // longer counts as a tap.
        Assert.Single(zone.Gestures.All);
    }

    [Fact]
    public void A_hold_is_cancelled_by_lifting_by_dragging_and_by_a_newer_press()
    {
        var zone = new Zone();
        zone.Ui.Press(Middle);
        zone.Ui.Release(Middle);
        zone.Ui.Wait(1f);
        Assert.Equal(new[] { "OnClicked" }, zone.Gestures.All.Select(g => g.Name));

        zone.Ui.Press(Middle);
        zone.Ui.Glide(Middle, Middle + new Vector2(30, 0), 0.1f);
        zone.Ui.Wait(1f);
        zone.Ui.Release(Middle + new Vector2(30, 0));
        Assert.Empty(zone.Gestures.Named("OnHold"));

        // A second finger 0.3 s after the first: only the second one's hold fires, 0.5 s after it came down.
        zone.Gestures.All.Clear();
        var second = Middle + new Vector2(200, 0);
        zone.Ui.Touch((7, Middle));
        zone.Ui.Wait(0.3f);
        zone.Ui.Touch((7, Middle), (9, second));
        // The first finger has now been down 0.7 s and the second 0.4 s; an uncancelled first hold
        // would already be in the log.
        zone.Ui.Wait(0.4f);
        Assert.Empty(zone.Gestures.Named("OnHold"));
        zone.Ui.Wait(0.2f);
        Assert.Equal(new[] { second }, zone.Gestures.Named("OnHold").Select(g => Flat(g.Position)));
    }

    // Gating ---------------------------------------------------------------------------------------------

    [Fact]
    public void Switching_the_listener_off_stops_drag_and_pinch_but_not_taps_and_holds()
    {
        var zone = new Zone();
        zone.Controller.SetTouchEnable(false);
        zone.Ui.Press(Middle);
        zone.Ui.Glide(Middle, Middle + new Vector2(200, 0), 0.3f);
        zone.Ui.Release(Middle + new Vector2(200, 0));
        zone.Ui.Host.Wheel(2, Middle);
        // These movements are too long for a tap and do not rest long enough for a hold, so the
        // empty log shows that drag, wheel and pinch are all blocked.
        Spread(zone);
        Assert.Empty(zone.Gestures.All);

        zone.Ui.Press(Middle);
        zone.Ui.Release(Middle);
        zone.Ui.Press(Middle);
        zone.Ui.Wait(0.6f);
        zone.Ui.Release(Middle);
        Assert.Equal(new[] { "OnClicked", "OnHold" }, zone.Gestures.All.Select(g => g.Name));

        // Fingers that moved while nobody listened do not arrive as one big step.
        zone.Gestures.All.Clear();
        zone.Controller.enableTouchListener = true;
        zone.Ui.Touch((7, Middle - new Vector2(100, 0)), (9, Middle + new Vector2(100, 0)));
        zone.Ui.Wait(0.1f);
        zone.Controller.enableTouchListener = false;
        // The distance grows from 200 to 300 pixels while the listener is off. Carried over, that
        // would be a step of 100 * 0.03 = 3, well past the 0.01 that starts a zoom.
        zone.Ui.Touch((7, Middle - new Vector2(150, 0)), (9, Middle + new Vector2(150, 0)));
        zone.Ui.Step();
        zone.Controller.enableTouchListener = true;
        zone.Ui.Wait(0.1f);
        Assert.Empty(zone.Gestures.Named("OnStartZoom"));
    }

    [Fact]
    public void Without_a_delegate_nothing_is_reported_but_the_gesture_state_is_kept()
    {
        var zone = new Zone();
        // Dropping the delegate leaves the log unconnected, so the checks on startDrag and
        // dragPosition read the controller directly.
        zone.Controller.touchZoneDelegate = null;
        zone.Ui.Press(Middle);
        zone.Ui.Glide(Middle, Middle + new Vector2(100, 0), 0.2f);
        Assert.True(zone.Controller.startDrag);
        Assert.Equal(Middle + new Vector2(100, 0), zone.Controller.dragPosition);
        zone.Ui.Release(Middle + new Vector2(100, 0));
        zone.Ui.Press(Middle);
        // 0.6 s is enough for a hold, so that path also runs with no delegate to call.
        zone.Ui.Wait(0.6f);
        zone.Ui.Release(Middle);
        Assert.Empty(zone.Gestures.All);
    }
}
