using System.Numerics;
using EboPaint.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Reads raylib's mouse, wheel, touch points and keyboard into the engine's raw input. Where the window's own
/// events can be heard (<see cref="GlfwInputTap"/>), clicks quicker than a frame and every wheel notch of a frame
/// come through too.
/// </summary>
internal sealed class RaylibInput
{
    private const int LeftButton = 0, RightButton = 1;

    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Space, Key.Space),
        // '+' shares its key with '=' on most layouts.
        (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.A, Key.A), (KeyboardKey.Z, Key.Z),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3),
        (KeyboardKey.H, Key.H), (KeyboardKey.F, Key.F), (KeyboardKey.P, Key.P), (KeyboardKey.J, Key.J),
    };

    private readonly ButtonLatch left = new();
    private readonly ButtonLatch right = new();
    private readonly List<(int Button, bool Down)> buttonEvents = new();

    /// <summary>
    /// Fills <paramref name="input"/> (cleared first) from the events raylib read for this frame; true when the
    /// full-screen key (F11) was pressed, which the window itself handles.
    /// </summary>
    public bool Read(RawInput input)
    {
        input.Clear();
        input.WindowFocused = RL.IsWindowFocused();
        input.WindowMinimized = RL.IsWindowMinimized();
        input.WindowExposed = GlfwInputTap.TakeExposed();
        // Mouse positions come in window coordinates; drawing uses the framebuffer's pixels.
        var scale = PixelScale();
        var mouse = RL.GetMousePosition() * scale;
        input.MousePosition = mouse;
        ReadButtons(input);
        // Both axes apart: the single-value call reports whichever is larger, which would zoom on a sideways swipe.
        var wheel = GlfwInputTap.IsActive ? GlfwInputTap.TakeWheel() : RL.GetMouseWheelMoveV();
        input.WheelDelta = wheel.Y;
        input.WheelDeltaX = wheel.X;

        // GLFW mirrors the mouse as touch point 0 on desktops without touch; only several points are real touch.
        int touches = RL.GetTouchPointCount();
        if (touches > 1)
            for (int i = 0; i < touches; i++) input.TouchPoints.Add((RL.GetTouchPointId(i), RL.GetTouchPosition(i) * scale));

        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c != 127) input.TypedChars.Add(c);

        // The queue keeps a key pressed and released within one frame, which the key states miss.
        bool fullScreenKey = false;
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            AddPressed(input, (KeyboardKey)k);
            fullScreenKey |= (KeyboardKey)k == KeyboardKey.F11;
        }
        foreach (var (from, to) in KeyMap)
        {
            if (RL.IsKeyPressedRepeat(from)) AddPressed(input, from);
            if (RL.IsKeyDown(from)) input.KeysDown.Add(to);
        }
        return fullScreenKey;
    }

    private void ReadButtons(RawInput input)
    {
        buttonEvents.Clear();
        if (GlfwInputTap.IsActive) GlfwInputTap.TakeButtonEvents(buttonEvents);
        input.LeftButtonDown = left.Next(ChangesOf(LeftButton), RL.IsMouseButtonDown(MouseButton.Left));
        input.RightButtonDown = right.Next(ChangesOf(RightButton), RL.IsMouseButtonDown(MouseButton.Right));
    }

    private IEnumerable<bool> ChangesOf(int button)
    {
        foreach (var (b, down) in buttonEvents)
            if (b == button) yield return down;
    }

    private static void AddPressed(RawInput input, KeyboardKey key)
    {
        foreach (var (from, to) in KeyMap)
            if (from == key && !input.KeysPressed.Contains(to)) input.KeysPressed.Add(to);
    }

    private static Vector2 PixelScale()
    {
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return Vector2.One;
        return new Vector2(RL.GetRenderWidth() / (float)sw, RL.GetRenderHeight() / (float)sh);
    }
}
