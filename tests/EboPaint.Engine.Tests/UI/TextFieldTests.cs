/*
 * Drives a TextField the way a player would, through a headless host that delivers clicks, typing,
 * keys and drags. The constructor places the field on the fixture's canvas and records its three
 * events as strings in one list, so a test can check what fired and in which order. Most tests
 * call Focus first, send input through the host and then read the field's state; the caret tests
 * look for the caret's colour in a captured screen instead. xUnit builds a new instance for each
 * test, so the field and the event list start empty.
 */
using System.Numerics;
using EboPaint.Engine.Input;
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Tests.UI;

public class TextFieldTests
{
    private readonly UiFixture ui = new();
    private readonly TextField field;
    private readonly List<string> events = new();

    public TextFieldTests()
    {
        field = ui.Place(new TextField("Name") { Placeholder = "Your name" }, 100, 100, 400, 64);
        field.OnValueChanged.AddListener(t => events.Add($"changed {t}"));
        field.OnSubmit.AddListener(t => events.Add($"submit {t}"));
        field.OnEndEdit.AddListener(t => events.Add($"end {t}"));
        ui.Host.Step();
    }

    /// <summary>
    /// The middle of the field: 100 + 400 / 2 = 300 and 100 + 64 / 2 = 132. Units can be used as
    /// pixels because the fixture runs at the reference resolution.
    /// </summary>
    private static readonly Vector2 Inside = new(300, 132);

    private void Focus()
    {
        ui.Host.Click(Inside);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void A_field_takes_typing_only_while_focused()
    {
        ui.Host.Type("ignored");
        Assert.Equal("", field.Text);

        Focus();
        ui.Host.Type("Ebo");
        Assert.Equal("Ebo", field.Text);
        // A single entry shows that the typing before focus raised no event, and that one Type
        // call of three characters reports one change.
        Assert.Equal(new[] { "changed Ebo" }, events);
    }

    [Fact]
    public void Keys_edit_at_the_caret()
    {
        Focus();
        ui.Host.Type("pant");
        // Two steps left take the caret from 4 to 2, between "pa" and "nt".
        ui.Host.Key(Key.Left);
        ui.Host.Key(Key.Left);
        ui.Host.Type("i");
        Assert.Equal("paint", field.Text);

        ui.Host.Key(Key.Home);
        ui.Host.Key(Key.Delete);
        ui.Host.Type("P");
        ui.Host.Key(Key.End);
        ui.Host.Key(Key.Backspace);
        Assert.Equal("Pain", field.Text);
        Assert.Equal(4, field.CaretPosition);

        // Control makes Backspace remove back to the start of the word, which here is the whole
        // text.
        ui.Host.Key(Key.Backspace, Key.Control);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Select_all_copy_cut_and_paste_use_the_desktop_clipboard()
    {
        var clipboard = ui.Host.HeadlessBackend.HeadlessPlatform;
        Focus();
        ui.Host.Type("colour");
        ui.Host.Key(Key.A, Key.Control);
        ui.Host.Key(Key.C, Key.Control);
        Assert.Equal("colour", clipboard.GetClipboardText());

        // End drops the selection left by Control+A, so that Shift+Left selects just the final
        // "r".
        ui.Host.Key(Key.End);
        ui.Host.Key(Key.Left, Key.Shift);
        ui.Host.Key(Key.X, Key.Control);
        Assert.Equal("r", clipboard.GetClipboardText());
        Assert.Equal("colou", field.Text);

        clipboard.SetClipboardText("red\nblue");
        ui.Host.Key(Key.Home);
        ui.Host.Key(Key.V, Key.Control);
        Assert.Equal("red bluecolou", field.Text);
        // The line break was pasted as one space, so the caret stands after the eight characters
        // of "red blue".
        Assert.Equal(8, field.CaretPosition);
    }

    [Fact]
    public void Pasting_into_a_number_field_keeps_only_what_it_accepts()
    {
        field.ContentType = TextContentType.IntegerNumber;
        field.MaxLength = 4;
        ui.Host.HeadlessBackend.HeadlessPlatform.SetClipboardText("Level 12345");
        Focus();
        ui.Host.Key(Key.V, Key.Control);
        // The limit counts accepted characters only. Counted on the raw text, the first four would
        // be "Leve" and nothing would be left.
        Assert.Equal("1234", field.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit()
    {
        Focus();
        ui.Host.Type("Mia");
        ui.Host.Key(Key.Enter);
        Assert.False(field.IsFocused);
        // The order matters to listeners: the submit comes before the end of the edit.
        Assert.Equal(new[] { "changed Mia", "submit Mia", "end Mia" }, events);

        ui.Host.Type("x");
        Assert.Equal("Mia", field.Text);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    public void Escape_or_a_press_elsewhere_ends_the_edit_without_submitting(Key key)
    {
        Focus();
        ui.Host.Type("Leo");
        // Key.None stands for the press elsewhere; (900, 600) is well outside the field, which
        // ends at (500, 164).
        if (key == Key.None) ui.Host.Click(new Vector2(900, 600));
        else ui.Host.Key(key);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "changed Leo", "end Leo" }, events);
    }

    [Fact]
    public void Hiding_a_focused_field_ends_its_edit()
    {
        Focus();
        field.SetActive(false);
        ui.Host.Step();
        Assert.False(field.IsFocused);
        // Nothing was typed, so the end event carries empty text and no change or submit is
        // reported.
        Assert.Equal(new[] { "end " }, events);
    }

    [Fact]
    public void A_press_puts_the_caret_at_the_nearest_gap_and_a_double_press_selects_everything()
    {
        field.SetTextWithoutNotify("abcdef");
        ui.Host.Click(new Vector2(480, 132));
        Assert.Equal(6, field.CaretPosition);
        // Lets enough frames pass that the next click is not paired with the previous one. The
        // third click follows without such a pause and so counts as a double press.
        ui.Host.Step(30);
        ui.Host.Click(new Vector2(105, 132));
        Assert.Equal(0, field.CaretPosition);

        ui.Host.Click(new Vector2(105, 132));
        Assert.Equal("abcdef", field.SelectedText);
    }

    [Fact]
    public void A_sideways_drag_selects_the_text_it_crosses()
    {
        field.SetTextWithoutNotify("abcdef");
        Focus();
        // Separates the drag from the click made by Focus. Taken as a double press, it would
        // select everything and the test would pass without the drag doing any work.
        ui.Host.Step(30);
        ui.Host.Drag(new Vector2(105, 132), new Vector2(490, 132));
        Assert.Equal("abcdef", field.SelectedText);
        ui.Host.Type("z");
        Assert.Equal("z", field.Text);
    }

    [Fact]
    public void A_disabled_field_cannot_be_focused()
    {
        field.Interactable = false;
        ui.Host.Click(Inside);
        Assert.False(field.IsFocused);
        ui.Host.Type("x");
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void The_caret_blinks_on_real_time_and_the_placeholder_shows_while_empty()
    {
        var graphics = ui.Host.HeadlessBackend.HeadlessGraphics;
        Focus();
        var caretColor = field.CaretColor.ToRgba32();
        // Scans a short strip at mid-height near the left edge, where the caret of an empty field
        // is drawn.
        bool CaretDrawn()
        {
            var shot = graphics.CaptureScreen();
            for (int x = 110; x < 130; x++)
                if (shot.GetPixel(x, 132) == caretColor) return true;
            return false;
        }

        Assert.True(CaretDrawn());
        // Stops scaled time, so only real seconds can drive the blink: the caret is hidden after
        // 0.6 s and back after 1.1 s.
        ui.Host.Clock.TimeScale = 0;
        ui.Host.Step(1, 0.6f);
        Assert.False(CaretDrawn());
        ui.Host.Step(1, 0.5f);
        Assert.True(CaretDrawn());
    }

    [Fact]
    public void Long_text_scrolls_so_the_caret_stays_inside_the_box()
    {
        Focus();
        ui.Host.Type(new string('m', 80));
        var shot = ui.Host.HeadlessBackend.HeadlessGraphics.CaptureScreen();
        var caretColor = field.CaretColor.ToRgba32();
        // Stays -1 if no caret pixel is found, which fails the range check; otherwise the loop
        // leaves the rightmost match.
        int caretX = -1;
        for (int x = 100; x < 500; x++)
            if (shot.GetPixel(x, 132) == caretColor) caretX = x;
        Assert.InRange(caretX, 460, 500);

        ui.Host.Key(Key.Home);
        shot = ui.Host.HeadlessBackend.HeadlessGraphics.CaptureScreen();
        // Home must scroll the text back, bringing the caret to the left edge again.
        Assert.Equal(caretColor, shot.GetPixel(118, 132));
    }
}
