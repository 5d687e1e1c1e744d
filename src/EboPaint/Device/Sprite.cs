using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Device;

/// <summary>
/// A picture made from a whole texture, pivot at its centre, 100 texture pixels per world unit.
/// It is a run-time value only: nothing of it is ever written to disk.
/// </summary>
public sealed class Sprite
{
    public const float PIXELS_PER_UNIT = 100f;

    public Sprite(ITexture texture)
    {
        Texture = texture;
        Rect = new RectF(0, 0, texture.Width, texture.Height);
    }

    public ITexture Texture { get; }

    /// <summary>The texture pixels the sprite covers: all of them.</summary>
    public RectF Rect { get; }

    /// <summary>Pivot in 0..1 of the sprite's size: the centre.</summary>
    public Vector2 Pivot => new(0.5f, 0.5f);

    public float PixelsPerUnit => PIXELS_PER_UNIT;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Texture.Width / PIXELS_PER_UNIT, Texture.Height / PIXELS_PER_UNIT);
}
