/*
 * Tries the sections of the Widgets page as a user would: buttons, toggles, the scrolling strip,
 * tweens, the alpha group and the text field. Each test opens its own gallery, whose first page is
 * the Widgets page, and takes the section it needs from there. Sections further down are scrolled
 * into view without animation and given two steps before input is sent to them. Descendants walks
 * the node tree to find widgets that the page does not expose directly.
 */
using EboPaint.Gallery.Widgets;
using EboPaint.Engine.Input;
using EboPaint.Engine.Tweens;

namespace EboPaint.Tests.Gallery;

public sealed class WidgetsPageTests
{
    [Fact]
    public void The_counter_counts_clicks_only_while_its_listener_is_attached()
    {
        using var gallery = GalleryFixture.Open();
        var buttons = ((WidgetsPage)gallery.Scene.CurrentPage!).Buttons;

        gallery.Click(buttons.Counter);
        gallery.Click(buttons.Counter);
        var listening = buttons.FindChild("Listening") as Engine.UI.Toggle;
        // Switching the toggle off detaches the listener, so the third click on the counter is not
        // counted and the total stays at 2.
        gallery.Click(listening!);
        gallery.Click(buttons.Counter);

        Assert.False(listening!.IsOn);
        Assert.Equal(2, buttons.Clicks);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 700)]
    [InlineData(760, 900)]
    public void At_any_window_size_the_rows_wrap_inside_their_cards(int width, int height)
    {
        using var gallery = GalleryFixture.Open(width, height);
        gallery.Host.Step(2);
        var page = (WidgetsPage)gallery.Scene.CurrentPage!;

        foreach (var section in new Engine.UI.UINode[] { page.Buttons, page.Toggles, page.TextFields })
        {
            var card = section.ScreenRect;
            var widgets = Descendants(section).OfType<Engine.UI.UINode>()
                .Where(n => n is Engine.UI.Button or Engine.UI.Toggle or Engine.UI.TextField).ToList();
            // Assert.All passes on an empty list, so this makes sure there are widgets to check.
            Assert.NotEmpty(widgets);
            // Tests the left, right and lower edges. The allowance of 0.5 absorbs rounding when
            // scaled positions are compared.
            Assert.All(widgets, w => Assert.True(w.ScreenRect.X >= card.X && w.ScreenRect.Right <= card.Right + 0.5f
                && w.ScreenRect.Bottom <= card.Bottom + 0.5f, $"{w.Name} at {w.ScreenRect} leaves {section.Name} at {card}"));
        }
    }

    /// <summary>
    /// Gives each child followed by its own descendants, without the starting node: children A,
    /// holding A1, and B come out as A, A1, B.
    /// </summary>
    private static IEnumerable<Engine.Core.Node> Descendants(Engine.Core.Node node) =>
        node.Children.SelectMany(c => Descendants(c).Prepend(c));

    [Fact]
    public void The_strip_scrolls_a_hundred_items_and_a_tap_selects_one()
    {
        using var gallery = GalleryFixture.Open();
        var page = (WidgetsPage)gallery.Scene.CurrentPage!;
        page.Scroll.ScrollIntoView(page.Scrolling.LocalRect, animated: false);
        gallery.Host.Step(2);
        var strip = page.Scrolling.Strip;

        // Dragging 400 to the left moves the strip on to later items. The two seconds after it let
        // the movement end, so the chip chosen next stays where it is when clicked.
        gallery.Host.Drag(strip.ScreenRect.Center, strip.ScreenRect.Center - new System.Numerics.Vector2(400, 0), frames: 12);
        gallery.Host.StepSeconds(2);
        // Takes a chip whose centre is inside the strip and whose left edge is not cut off, so the
        // click lands on it and not on something beside the strip.
        var visible = page.Scrolling.Chips.First(c => strip.ScreenRect.Contains(c.ScreenRect.Center) && c.ScreenRect.X > strip.ScreenRect.X);
        gallery.Click(visible);

        Assert.Equal(ScrollSection.ItemCount, page.Scrolling.Chips.Count);
        Assert.True(strip.Offset.X > 300, $"offset {strip.Offset.X}");
        Assert.Same(visible, page.Scrolling.SelectedChip);
        // A number above 1 shows that the tapped chip was reached by scrolling and is not simply
        // the first one.
        Assert.True(visible.Number > 1);
    }

    [Fact]
    public void The_wheel_over_the_strip_scrolls_the_page_and_with_shift_the_strip()
    {
        using var gallery = GalleryFixture.Open();
        var page = (WidgetsPage)gallery.Scene.CurrentPage!;
        page.Scroll.ScrollIntoView(page.Scrolling.LocalRect, animated: false);
        gallery.Host.Step(2);
        var strip = page.Scrolling.Strip;
        float pageBefore = page.Scroll.Offset.Y;

        gallery.Host.Wheel(-1, strip.ScreenRect.Center);
        gallery.Host.StepSeconds(1);
        // Both offsets are stored before Shift goes down, so the effect of the plain wheel can be
        // told from that of the second turn.
        float pageAfterWheel = page.Scroll.Offset.Y;
        float stripAfterWheel = strip.Offset.X;
        // The key has to be down before the wheel turns, as it decides whether the page or the
        // strip takes the movement.
        gallery.Host.HeadlessBackend.NextInput.KeysDown.Add(Key.Shift);
        gallery.Host.Wheel(-1, strip.ScreenRect.Center);
        gallery.Host.StepSeconds(1);

        Assert.True(pageAfterWheel > pageBefore + 50, $"the page moved from {pageBefore} to {pageAfterWheel}");
        Assert.Equal(0, stripAfterWheel, 0.5f);
        Assert.True(strip.Offset.X > 50, $"the strip moved to {strip.Offset.X}");
    }

    [Fact]
    public void The_strip_s_readout_names_its_real_end_before_it_first_moves()
    {
        using var gallery = GalleryFixture.Open();
        gallery.Host.Step(2);
        var scrolling = ((WidgetsPage)gallery.Scene.CurrentPage!).Scrolling;

        // Single throws unless exactly one label starts this way, so a second readout with the
        // same beginning would break the test.
        var readout = Descendants(scrolling).OfType<Engine.UI.Label>().Single(l => l.Text.StartsWith("Offset "));

        // Rules out an end of 0, with which the text below could match without the strip's real
        // length being known.
        Assert.True(scrolling.Strip.MaxOffset.X > 0);
        Assert.Equal($"Offset 0 of {scrolling.Strip.MaxOffset.X:0} \u00B7 none selected", readout.Text);
    }

    [Fact]
    public void Every_easing_has_a_track_whose_dot_follows_its_curve()
    {
        using var gallery = GalleryFixture.Open();
        var tweens = ((WidgetsPage)gallery.Scene.CurrentPage!).Tweens;

        // Starts the tracks from the beginning, so the time stepped from here equals their
        // progress.
        tweens.Restart();
        gallery.Host.StepSeconds(TweensSection.Duration / 4);
        // ToList copies the values now; a lazy query would be read after the tracks had reached
        // their end.
        var quarter = tweens.Tracks.Select(t => t.Value).ToList();
        gallery.Host.StepSeconds(TweensSection.Duration * 3 / 4);

        Assert.Equal(Enum.GetValues<Ease>(), tweens.Tracks.Select(t => t.Ease));
        // The tolerance of 0.02 allows for frames that do not land exactly on a quarter of the
        // duration. At the end each curve must have arrived at 1.
        for (int i = 0; i < quarter.Count; i++)
            Assert.Equal(Easing.Apply(tweens.Tracks[i].Ease, 0.25f), quarter[i], 0.02f);
        Assert.All(tweens.Tracks, t => Assert.Equal(1f, t.Value, 0.001f));
    }

    [Fact]
    public void A_locked_alpha_group_keeps_its_button_from_reacting()
    {
        using var gallery = GalleryFixture.Open();
        var page = (WidgetsPage)gallery.Scene.CurrentPage!;
        page.Scroll.ScrollIntoView(page.Alpha.LocalRect, animated: false);
        gallery.Host.Step(2);
        var tap = page.Alpha.Group.FindChild("Tap me") as Engine.UI.Button;

        gallery.Click(tap!);
        // Locks the group and not the button, so the second click tests that the lock reaches the
        // group's children. The count stays at 1.
        page.Alpha.Group.Interactable = false;
        gallery.Click(tap!);

        Assert.Equal(1, page.Alpha.TapCount);
    }

    [Fact]
    public void The_text_field_greets_the_name_typed_into_it()
    {
        using var gallery = GalleryFixture.Open();
        var page = (WidgetsPage)gallery.Scene.CurrentPage!;
        var fields = page.TextFields;
        page.Scroll.ScrollIntoView(fields.LocalRect, animated: false);
        gallery.Host.Step(2);

        gallery.Click(fields.NameField);
        gallery.Host.Type(" Ada ");

        // The field keeps the spaces as typed, while the greeting uses the name without them.
        // StartsWith leaves the rest of the readout open.
        Assert.Equal(" Ada ", fields.NameField.Text);
        Assert.StartsWith("Hello, Ada", fields.Readout);
    }
}
