/*
 * Exercises TextEditBuffer on its own, without a host, a font or a clipboard: each test builds a
 * buffer, feeds it text, caret moves and deletions, then checks the text, caret or selection.
 * Positions count UTF-16 code units, so an emoji takes up two of them. ContentType and MaxLength
 * are set in the object initialiser, so the filter is in force before any text goes in. Edits
 * return whether they changed anything, and several tests check that answer along with the text.
 */
using EboPaint.Engine.UI;

namespace EboPaint.Engine.Tests.UI;

public class TextEditBufferTests
{
    /// <summary>
    /// A character is judged against what was accepted before it: "--5" keeps its first minus and
    /// drops the second, and "1-2" loses its minus because a digit already stands in front. A limit
    /// of 0 means no limit. With a limit of 2, "a🎨" gives only "a", since the emoji needs two units
    /// and half a pair must not be kept.
    /// </summary>
    [Theory]
    [InlineData(TextContentType.Standard, 0, "héllo 🎨", "héllo 🎨")]
    [InlineData(TextContentType.Standard, 0, "two\r\nlines\tand\ttabs", "two lines and tabs")]
    [InlineData(TextContentType.Standard, 0, "bell\u0007less", "bellless")]
    [InlineData(TextContentType.Standard, 5, "abcdefg", "abcde")]
    [InlineData(TextContentType.Standard, 2, "a🎨", "a")]
    [InlineData(TextContentType.IntegerNumber, 0, "-12a3", "-123")]
    [InlineData(TextContentType.IntegerNumber, 0, "1-2", "12")]
    [InlineData(TextContentType.IntegerNumber, 0, "--5", "-5")]
    [InlineData(TextContentType.IntegerNumber, 0, "3.5", "35")]
    [InlineData(TextContentType.IntegerNumber, 0, "٣4", "4")]
    [InlineData(TextContentType.DecimalNumber, 0, "3.1.4", "3.14")]
    [InlineData(TextContentType.DecimalNumber, 0, "-0.5e3", "-0.53")]
    [InlineData(TextContentType.DecimalNumber, 3, "12345", "123")]
    public void Inserted_text_is_filtered_by_content_type_and_cut_at_the_limit(TextContentType type, int maxLength, string typed, string expected)
    {
        var buffer = new TextEditBuffer { ContentType = type, MaxLength = maxLength };
        buffer.Insert(typed);
        Assert.Equal(expected, buffer.Text);
        // Length counts UTF-16 units as the caret does, so "héllo 🎨" puts the caret at 8, not 7.
        Assert.Equal(expected.Length, buffer.Caret);
    }

    /// <summary>
    /// The first row refuses "5" at position 0 because it would land before the sign and give
    /// "5-12". A minus is accepted only at the front, and a second decimal point nowhere.
    /// </summary>
    [Theory]
    [InlineData(TextContentType.IntegerNumber, "-12", 0, "5", "-12")]
    [InlineData(TextContentType.IntegerNumber, "12", 1, "-", "12")]
    [InlineData(TextContentType.IntegerNumber, "12", 0, "-", "-12")]
    [InlineData(TextContentType.DecimalNumber, "1.5", 3, ".", "1.5")]
    [InlineData(TextContentType.DecimalNumber, "15", 1, ".", "1.5")]
    public void What_a_number_accepts_depends_on_where_the_caret_is(TextContentType type, string text, int caret, string typed, string expected)
    {
        var buffer = new TextEditBuffer { ContentType = type };
        buffer.SetText(text);
        // Has to follow SetText, which moves the caret to the end.
        buffer.Caret = caret;
        buffer.Insert(typed);
        Assert.Equal(expected, buffer.Text);
    }

    [Fact]
    public void Typing_replaces_the_selection_and_a_rejected_key_keeps_it()
    {
        var buffer = new TextEditBuffer { ContentType = TextContentType.IntegerNumber };
        buffer.SetText("12345");
        buffer.Select(1, 4);
        // The filter leaves nothing of "x", so the selection must survive; otherwise a wrong key
        // would delete "234".
        Assert.False(buffer.Insert("x"));
        Assert.Equal("234", buffer.SelectedText);

        Assert.True(buffer.Insert("9"));
        Assert.Equal("195", buffer.Text);
        Assert.Equal(2, buffer.Caret);
        Assert.False(buffer.HasSelection);
    }

    [Fact]
    public void A_full_field_still_takes_text_in_place_of_its_selection()
    {
        var buffer = new TextEditBuffer { MaxLength = 4 };
        buffer.SetText("abcd");
        Assert.False(buffer.Insert("e"));
        // The selection is given end first and still covers "cd". Removing it frees two of the
        // four units, so X and Y fit and Z is cut.
        buffer.Select(4, 2);
        buffer.Insert("XYZ");
        Assert.Equal("abXY", buffer.Text);
    }

    [Fact]
    public void Backspace_delete_and_moves_never_split_a_surrogate_pair()
    {
        var buffer = new TextEditBuffer();
        buffer.SetText("a🎨b");
        buffer.MoveLeft();
        Assert.Equal(3, buffer.Caret);
        buffer.MoveLeft();
        Assert.Equal(1, buffer.Caret);
        // Index 2 lies between the two halves of the emoji, so the caret settles at 1, in front of
        // the pair.
        buffer.Caret = 2;
        Assert.Equal(1, buffer.Caret);
        buffer.MoveRight();
        Assert.Equal(3, buffer.Caret);
        buffer.Backspace();
        Assert.Equal("ab", buffer.Text);

        buffer.SetText("🎨🎨");
        // Without this the caret would stand at the end, where Delete has nothing to remove.
        buffer.MoveHome();
        buffer.Delete();
        Assert.Equal("🎨", buffer.Text);
    }

    [Fact]
    public void Edits_at_the_ends_do_nothing_and_say_so()
    {
        var buffer = new TextEditBuffer();
        Assert.False(buffer.Backspace());
        Assert.False(buffer.Delete());
        buffer.SetText("ab");
        Assert.False(buffer.Delete());
        buffer.MoveHome();
        Assert.False(buffer.Backspace());
        Assert.Equal("ab", buffer.Text);
    }

    [Fact]
    public void Shifted_moves_grow_the_selection_and_plain_moves_collapse_it_to_its_side()
    {
        var buffer = new TextEditBuffer();
        buffer.SetText("hello world");
        buffer.MoveWordLeft(extend: true);
        Assert.Equal("world", buffer.SelectedText);
        buffer.MoveLeft(extend: true);
        Assert.Equal(" world", buffer.SelectedText);
        // A plain move with a selection only collapses it: the caret goes to the right side at 11,
        // not one step on from 5.
        buffer.MoveRight();
        Assert.Equal(11, buffer.Caret);
        Assert.False(buffer.HasSelection);

        buffer.MoveHome(extend: true);
        buffer.MoveLeft();
        Assert.Equal(0, buffer.Caret);
        // A word move to the right stops at the end of "hello", not at the start of "world", which
        // is why the extended move below picks up the space too.
        buffer.MoveWordRight();
        Assert.Equal(5, buffer.Caret);
        buffer.MoveEnd(extend: true);
        Assert.Equal(" world", buffer.SelectedText);
        Assert.True(buffer.Backspace());
        Assert.Equal("hello", buffer.Text);
    }

    [Fact]
    public void Setting_the_text_filters_it_and_puts_the_caret_at_the_end()
    {
        var buffer = new TextEditBuffer { ContentType = TextContentType.IntegerNumber, MaxLength = 3 };
        // Filtering leaves "1234", and the limit then cuts it to three digits.
        Assert.True(buffer.SetText("a1b2c3d4"));
        Assert.Equal("123", buffer.Text);
        Assert.Equal(3, buffer.Caret);
        // The same text again counts as no change, while null is taken as empty text and does
        // change "123".
        Assert.False(buffer.SetText("123"));
        Assert.True(buffer.SetText(null));
        Assert.Equal("", buffer.Text);
    }
}
