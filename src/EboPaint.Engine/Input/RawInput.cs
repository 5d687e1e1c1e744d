using System.Numerics;

namespace EboPaint.Engine.Input;

/// <summary>
/// What the backend read from the platform this frame, before the engine turns it into touches and
/// pointer events. Positions are window pixels, origin top-left, y down.
/// </summary>
public sealed class RawInput
{
    public Vector2 MousePosition { get; set; }
    public bool LeftButtonDown { get; set; }
    public bool RightButtonDown { get; set; }

    /// <summary>Wheel notches this frame (positive = away from the user / zoom in).</summary>
    public float WheelDelta { get; set; }

    /// <summary>Sideways wheel or trackpad notches this frame (positive = towards the left).</summary>
    public float WheelDeltaX { get; set; }

    /// <summary>Trackpad pinch as a scale factor this frame (1 = none), where the platform reports one.</summary>
    public float PinchScale { get; set; } = 1f;

    /// <summary>Real touch points the platform reports (id, position); empty on platforms without touch.</summary>
    public List<(int Id, Vector2 Position)> TouchPoints { get; } = new();

    /// <summary>Unicode characters typed this frame, in order.</summary>
    public List<int> TypedChars { get; } = new();

    /// <summary>Keys pressed this frame (including auto-repeat).</summary>
    public List<Key> KeysPressed { get; } = new();

    /// <summary>Keys held down now.</summary>
    public HashSet<Key> KeysDown { get; } = new();

    /// <summary>False while another window has the keyboard focus.</summary>
    public bool WindowFocused { get; set; } = true;

    public bool WindowMinimized { get; set; }

    /// <summary>True when the window's picture was lost since the last poll (uncovered, restored) and must be drawn again.</summary>
    public bool WindowExposed { get; set; }

    public void Clear()
    {
        WindowExposed = false;
        WheelDelta = 0;
        WheelDeltaX = 0;
        PinchScale = 1f;
        TouchPoints.Clear();
        TypedChars.Clear();
        KeysPressed.Clear();
        KeysDown.Clear();
    }
}

/// <summary>The keys the app reacts to. Keyboard use is always an extra; every action also has a pointer way.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, PageUp, PageDown,
    Space, Plus, Minus, Control, Shift, C, V, X, A, Z, F1, F2, F3, H, F, P, J
}
