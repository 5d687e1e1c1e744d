/*
 * Feeds ButtonLatch scripted button changes frame by frame and compares the state it reports with
 * the expected string, one letter per frame. A change that arrives with others in one frame is
 * held back for later frames, so a quick click is still seen as down and then up.
 */
using EboPaint.Engine.Raylib;

namespace EboPaint.Engine.Tests.Raylib;

public class ButtonLatchTests
{
    // The button's changes ('d' down, 'u' up) that arrive before each frame, and what each frame reports.
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "a click inside one frame spans two", new[] { "du", "", "" }, "duu" },
        { "a held press shows as it happens", new[] { "d", "", "u", "" }, "dduu" },
        { "a double click inside one frame is two clicks", new[] { "dudu", "", "", "", "" }, "duduu" },
        { "a release and new press inside one frame both show", new[] { "d", "ud", "", "u" }, "dudu" },
        { "a long burst keeps its latest clicks only", new[] { "dudududu", "", "", "", "", "" }, "duduuu" },
        { "no changes follow the button's state", new[] { "", "", "" }, "uuu" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_change_shows_for_at_least_one_frame(string name, string[] frames, string expected)
    {
        var latch = new ButtonLatch();
        bool now = false;
        var reported = new List<char>();
        foreach (var changes in frames)
        {
            // The last change in a frame is the button's real state, and it carries over frames
            // without changes: after "ud" it is down and stays so until the next "u".
            if (changes.Length > 0) now = changes[^1] == 'd';
            bool down = latch.Next(changes.Select(c => c == 'd'), now);
            reported.Add(down ? 'd' : 'u');
        }

        Assert.True(string.Concat(reported) == expected, $"{name}: {string.Concat(reported)}");
    }
}
