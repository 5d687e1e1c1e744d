using System.Numerics;

namespace EboPaint.Engine.Input;

/// <summary>
/// One finger this frame. Positions are window pixels, origin top-left, y down. <see cref="IsEmulated"/> marks
/// the two fingers the engine makes up from the wheel or a trackpad pinch; they never press on the UI.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, bool IsEmulated = false)
{
    /// <summary>True while the finger is on the surface (not in its last frame).</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
