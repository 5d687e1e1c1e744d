/*
 * Checks which widget receives a click, hover, drag or wheel when widgets overlap, are disabled,
 * hidden or grouped. Tests place widgets on the fixture's canvas, feed pointer input through the
 * host, and compare the click log or the widget's state. Buttons made by AddButton append their
 * name to the shared clicks list, so its order shows who was clicked and when. Widgets added later
 * to the same parent lie in front, which most overlap tests build on.
 */
using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Tests.UI;

public class PointerRoutingTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = new();

    /// <summary>
    /// Adds a button at a fixed place and registers its logging listener first, so its name comes
    /// before whatever a test's later listeners record for the same click.
    /// </summary>
    private Button AddButton(Node parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var button = parent.AddChild(UiFixture.At(new Button(name), x, y, w, h));
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void The_front_most_of_overlapping_widgets_takes_the_click()
    {
        AddButton(ui.Canvas, "back", 100, 100);
        AddButton(ui.Canvas, "front", 150, 150);
        // This point is inside both buttons; the next one, (120, 120), is inside the back one
        // only.
        ui.Host.Click(new Vector2(200, 180));
        ui.Host.Click(new Vector2(120, 120));
        Assert.Equal(new[] { "front", "back" }, clicks);
    }

    [Fact]
    public void A_persistent_canvas_lies_in_front_of_the_scene_and_non_targets_let_hits_through()
    {
        AddButton(ui.Canvas, "scene", 100, 100);
        var overlay = new Canvas("Overlay");
        ui.Host.Scenes.DontDestroyOnLoad(overlay);
        AddButton(overlay, "overlay", 100, 100);
        // The label covers the whole screen and is added after the button, so it is in front of
        // it. The click gets through because a label is not a raycast target.
        overlay.AddChild(UiFixture.At(new Label("caption"), 0, 0, 1280, 720));
        ui.Host.Step();

        ui.Host.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "overlay" }, clicks);
        // Child 0 is the overlay's button, the first node added to it.
        Assert.Same(overlay.Children[0], ui.Host.EventSystem.Raycast(new Vector2(150, 150)));
    }

    [Fact]
    public void A_touch_blocker_stops_everything_under_it_and_reports_its_own_taps()
    {
        AddButton(ui.Canvas, "under", 100, 100);
        var blocker = ui.Canvas.AddChild(new TouchBlocker());
        var taps = 0;
        blocker.OnClick.AddListener(() => taps++);
        ui.Host.Step();

        ui.Host.Click(new Vector2(150, 150));
        ui.Host.Wheel(-1, new Vector2(150, 150));
        Assert.Empty(clicks);
        // The click counts as a tap on the blocker, while the wheel event does not add another.
        Assert.Equal(1, taps);
        Assert.True(ui.Host.EventSystem.PointerOverUI);

        // An inactive blocker must drop out of hit tests at once, so the same click now reaches
        // the button.
        blocker.SetActive(false);
        ui.Host.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "under" }, clicks);
    }

    [Fact]
    public void A_button_clicks_only_when_released_over_it_without_a_drag()
    {
        AddButton(ui.Canvas, "ok", 100, 100);
        // Three gestures follow, of which one may click. The first is released far outside the
        // button, the second stays inside it but travels far enough to be a drag, and the third
        // moves by only (3, 2), which still counts as a click.
        ui.Host.Press(new Vector2(150, 150));
        ui.Host.Release(new Vector2(600, 600));
        ui.Host.Drag(new Vector2(110, 110), new Vector2(190, 190));
        ui.Host.Press(new Vector2(150, 150));
        ui.Host.Release(new Vector2(153, 152));
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Fact]
    public void Removed_listeners_no_longer_run_even_when_removed_during_the_click()
    {
        var button = AddButton(ui.Canvas, "first", 100, 100);
        var log = new List<string>();
        void Second() => log.Add("second");
        // Declared before the lambda is assigned because the lambda refers to its own variable in
        // order to remove itself.
        Action? once = null;
        once = () =>
        {
            log.Add("once");
            // Changes the listener list while the click is still going through it; this must not
            // throw or disturb the other listeners.
            button.OnClick.RemoveListener(once!);
        };
        button.OnClick.AddListener(Second);
        button.OnClick.AddListener(once);

        ui.Host.Click(new Vector2(150, 150));
        // Naming the local function again may create a new delegate object. It is still found,
        // because delegates with the same method and target compare equal. The result tells
        // whether a listener was removed, hence false at the end.
        Assert.True(button.OnClick.RemoveListener(Second));
        ui.Host.Click(new Vector2(150, 150));

        // One entry each: the second click finds only the listener from AddButton.
        Assert.Equal(new[] { "second", "once" }, log);
        Assert.Equal(new[] { "first", "first" }, clicks);
        Assert.False(button.OnClick.RemoveListener(Second));
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        var button = AddButton(ui.Canvas, "ok", 100, 100);
        // Sits between the two logging listeners, so "after" proves that the round goes on past
        // the failure. The exception must not come out of Click either, or the test would end
        // there.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        ui.Host.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "ok", "after" }, clicks);
    }

    [Fact]
    public void A_disabled_button_neither_clicks_nor_lets_the_click_through()
    {
        AddButton(ui.Canvas, "under", 100, 100);
        var top = AddButton(ui.Canvas, "top", 100, 100);
        top.Interactable = false;
        ui.Host.Click(new Vector2(150, 150));
        // Both buttons fill the same rectangle. The disabled one still absorbs the click, so the
        // lower button stays silent too.
        Assert.Empty(clicks);
        Assert.Equal(top.DisabledAlpha, top.EffectiveAlpha);
    }

    [Fact]
    public void An_alpha_group_fades_its_subtree_and_can_disable_or_unblock_it()
    {
        AddButton(ui.Canvas, "behind", 100, 100);
        var group = ui.Canvas.AddChild(new AlphaGroup("group"));
        group.Fill();
        var inside = AddButton(group, "inside", 100, 100);
        group.Alpha = 0.5f;
        // The button's own alpha is untouched; the effective value includes the group's 0.5.
        Assert.Equal(0.5f, inside.EffectiveAlpha);

        // Three clicks at one point, each with other group settings. A non-interactable group
        // still blocks, so nobody is clicked; once it stops blocking, the click falls through to
        // "behind"; with both settings restored, "inside" gets it.
        group.Interactable = false;
        ui.Host.Click(new Vector2(150, 150));
        group.BlocksRaycasts = false;
        ui.Host.Click(new Vector2(150, 150));
        group.Interactable = true;
        group.BlocksRaycasts = true;
        ui.Host.Click(new Vector2(150, 150));

        Assert.Equal(new[] { "behind", "inside" }, clicks);
    }

    [Fact]
    public void An_alpha_group_fades_what_is_drawn()
    {
        ui.Host.ClearColor = Engine.Mathx.Color.White;
        var group = ui.Canvas.AddChild(new AlphaGroup("group"));
        group.Fill();
        group.AddChild(UiFixture.At(new Image("black") { Color = Engine.Mathx.Color.Black }, 0, 0, 100, 100));
        group.Alpha = 0.5f;
        ui.Host.Step();
        var pixel = ui.Host.HeadlessBackend.HeadlessGraphics.CaptureScreen().GetPixel(50, 50);
        // Black at half alpha over white gives about 255 × 0.5 = 127.5. The range leaves room for
        // rounding in the blend.
        Assert.InRange(pixel.R, 120, 135);
    }

    [Fact]
    public void Hovering_enters_and_leaves_the_widgets_under_the_pointer()
    {
        var button = AddButton(ui.Canvas, "hover", 100, 100);
        ui.Host.Move(new Vector2(150, 150));
        Assert.True(button.IsHovered);
        ui.Host.Move(new Vector2(700, 500));
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_notifies_while_setting_it_from_code_does_not()
    {
        var toggle = ui.Canvas.AddChild(UiFixture.At(new Toggle("sound"), 100, 100, 76, 44));
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();

        ui.Host.Click(new Vector2(130, 120));
        Assert.True(toggle.IsOn);
        // The knob slides to its new place over several frames, so the test waits before reading
        // it.
        ui.Host.StepSeconds(0.5f);
        Assert.Equal(1f, toggle.KnobPosition);

        toggle.IsOn = false;
        ui.Host.StepSeconds(0.5f);
        Assert.Equal(0f, toggle.KnobPosition);
        toggle.SetIsOnWithoutNotify(true);
        // No frame has run since the call, so this setter must place the knob at once instead of
        // sliding it.
        Assert.Equal(1f, toggle.KnobPosition);

        toggle.Interactable = false;
        ui.Host.Click(new Vector2(130, 120));
        Assert.True(toggle.IsOn);
        // Only the user's click is in the log: neither setter call from code, nor the click on the
        // disabled toggle, adds to it.
        Assert.Equal(new[] { true }, changes);
    }

    [Fact]
    public void A_drag_handler_hidden_mid_drag_hears_no_more_of_it()
    {
        var pad = ui.Canvas.AddChild(UiFixture.At(new DragPad(), 100, 100, 300, 300));
        ui.Host.Press(new Vector2(150, 150));
        // Five moves of 10 units carry the pointer far enough to turn the press into a drag; a
        // begin event must come before the drag events.
        for (int i = 1; i <= 5; i++) ui.Host.Move(new Vector2(150 + 10 * i, 150));
        int beforeHiding = pad.Events.Count;
        Assert.Equal("begin", pad.Events[0]);

        // The button is still held here. From now on the pad must receive nothing, not even the
        // end event, so code that cleans up in OnEndDrag cannot count on it when the node is
        // hidden.
        pad.SetActive(false);
        for (int i = 1; i <= 5; i++) ui.Host.Move(new Vector2(200 + 10 * i, 150));
        ui.Host.Release(new Vector2(250, 150));

        Assert.Equal(beforeHiding, pad.Events.Count);
    }

    /// <summary>
    /// Records the drag events it receives, in order.
    /// </summary>
    private sealed class DragPad : Image, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void World_input_is_told_when_the_pointer_is_on_the_ui()
    {
        AddButton(ui.Canvas, "panel", 100, 100);
        var events = ui.Host.EventSystem;
        ui.Host.Move(new Vector2(600, 600));
        Assert.False(events.PointerOverUI);
        ui.Host.Press(new Vector2(150, 150));
        Assert.True(events.IsFingerOnUI(0));
        // Over empty space, but with the press that began on the panel still held: the pointer
        // goes on counting as on the UI, so a drag from a panel does not turn into world input
        // halfway.
        ui.Host.Move(new Vector2(600, 600));
        Assert.True(events.PointerOverUI);
        ui.Host.Release(new Vector2(600, 600));
        // The answer is read a frame after the release, when the press no longer holds the pointer
        // on the UI.
        ui.Host.Step();
        Assert.False(events.PointerOverUI);
    }
}
