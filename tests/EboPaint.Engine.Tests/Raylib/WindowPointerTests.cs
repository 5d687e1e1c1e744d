using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Raylib;

namespace EboPaint.Engine.Tests.Raylib;

/// <summary>
/// Mouse input under a real X server, sent faster than the frames: no click and no wheel notch is lost, however
/// many land between two frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPointerTests
{
    [MouseFact]
    public void A_click_quicker_than_a_frame_is_pressed_in_one_frame_and_released_in_the_next()
    {
        var frames = Run(mouse => mouse.Click(FakeMouse.Left, FakeMouse.Left), input => input.LeftButtonDown ? 1 : 0);

        // Two clicks between two frames: down, up, down, up over four frames in a row.
        int first = frames.IndexOf(1);
        Assert.True(first >= 0, "no frame saw the button down");
        Assert.Equal(new[] { 1, 0, 1, 0 }, frames.Skip(first).Take(4));
        Assert.Equal(2, frames.Sum());
    }

    [MouseFact]
    public void Wheel_notches_between_two_frames_add_up_and_keep_their_axes()
    {
        float down = Run(mouse => mouse.Click(FakeMouse.WheelDown, FakeMouse.WheelDown, FakeMouse.WheelDown), input => input.WheelDelta).Sum();
        float sideways = Run(mouse => mouse.Click(FakeMouse.WheelRight, FakeMouse.WheelRight), input => input.WheelDeltaX).Sum();

        Assert.Equal(-3, down);
        Assert.Equal(-2, sideways);
    }

    /// <summary>Opens a window, lets <paramref name="act"/> use the mouse over it while a frame is being made, and reads every frame after.</summary>
    private static List<T> Run<T>(Action<FakeMouse> act, Func<RawInput, T> read)
    {
        using var window = new RaylibBackend("pointer test", 640, 480, targetFps: 0, withAudio: false);
        using var mouse = FakeMouse.Open();
        Assert.True(mouse != null, "the test display cannot be opened");
        Assert.True(GlfwInputTap.IsActive, "the window's own mouse events cannot be heard");
        var input = new RawInput();
        var frames = new List<T>();
        for (int frame = 0; frame < 40; frame++)
        {
            window.PollInput(input);
            if (frame >= 10) frames.Add(read(input));
            if (frame == 5) mouse.MoveTo(window.WindowHandle, 320, 240);
            if (frame == 10) act(mouse);
            Thread.Sleep(5);
            window.Graphics.BeginFrame(new Color(1, 1, 1));
            window.Graphics.EndFrame();
        }
        return frames;
    }
}
