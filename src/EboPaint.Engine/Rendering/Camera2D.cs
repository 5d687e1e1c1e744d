using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// An orthographic camera over the world plane. World units have y up; the screen has y down.
/// The graphics sets <see cref="TargetSize"/> whenever the camera begins a world pass, so conversions
/// made between frames use the size of the surface it last drew to.
/// </summary>
public sealed class Camera2D
{
    /// <summary>The world point at the centre of the view.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The part of the target the camera draws into, in pixels; empty means the whole target.</summary>
    public RectF Viewport { get; set; }

    /// <summary>Size in pixels of the surface the camera draws to (the window, or a render target).</summary>
    public Vector2 TargetSize { get; set; } = new(1280, 720);

    public RectF PixelRect => Viewport.Width > 0 && Viewport.Height > 0
        ? Viewport
        : new RectF(0, 0, TargetSize.X, TargetSize.Y);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelRect.Height / (2f * MathF.Max(OrthographicSize, 1e-6f));

    public Vector2 WorldToScreen(Vector2 world)
    {
        var rect = PixelRect;
        float ppu = PixelsPerUnit;
        return new Vector2(rect.Center.X + (world.X - Position.X) * ppu, rect.Center.Y - (world.Y - Position.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var rect = PixelRect;
        float ppu = PixelsPerUnit;
        return new Vector2(Position.X + (screen.X - rect.Center.X) / ppu, Position.Y - (screen.Y - rect.Center.Y) / ppu);
    }

    /// <summary>The visible world rectangle: X, Y are its left and bottom edges (world y up).</summary>
    public RectF WorldBounds
    {
        get
        {
            var rect = PixelRect;
            float halfH = MathF.Max(OrthographicSize, 1e-6f);
            float halfW = halfH * rect.Width / MathF.Max(rect.Height, 1f);
            return new RectF(Position.X - halfW, Position.Y - halfH, 2 * halfW, 2 * halfH);
        }
    }

    /// <summary>Keeps the world point under <paramref name="screenPoint"/> fixed while changing the size (zoom about a cursor).</summary>
    public void ZoomAbout(Vector2 screenPoint, float newOrthographicSize)
    {
        var before = ScreenToWorld(screenPoint);
        OrthographicSize = newOrthographicSize;
        var after = ScreenToWorld(screenPoint);
        Position += before - after;
    }
}
