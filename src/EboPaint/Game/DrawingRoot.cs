using System.Numerics;

namespace EboPaint.Game;

/// <summary>The root the picture hangs from: its position (world units) moves the whole picture, which is how the player pans.</summary>
public sealed class DrawingRoot
{
    public Vector2 Position { get; set; }

    /// <summary>The point of the root's own space under a world point.</summary>
    public Vector2 ToLocal(Vector2 world) => world - Position;

    public Vector2 ToWorld(Vector2 local) => local + Position;
}
