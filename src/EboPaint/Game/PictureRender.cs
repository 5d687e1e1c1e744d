using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Routines;

namespace EboPaint.Game;

/// <summary>
/// One off-screen picture of the artwork, made during the next frame's drawing (where the graphics can draw into a
/// render target) and read back at once. Yield it from a routine to wait for its pixels.
/// </summary>
public sealed class PictureRender : IRoutineWait
{
    internal PictureRender(int width, int height, Vector2 center, float orthographicSize, Color background)
    {
        Width = width;
        Height = height;
        Center = center;
        OrthographicSize = orthographicSize;
        Background = background;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The world point at the picture's centre.</summary>
    public Vector2 Center { get; }

    /// <summary>Half the picture's height in world units.</summary>
    public float OrthographicSize { get; }

    public Color Background { get; }

    /// <summary>The rendered pixels once done; null before, and when the graphics could not render.</summary>
    public ImageData? Image { get; private set; }

    public bool IsDone { get; private set; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    /// <summary>
    /// Draws the picture into a render target twice the asked size where that stays within the graphics' limits, and
    /// scales it down, so edges come out smooth without a multisampled target.
    /// </summary>
    internal void Run(IWorldGraphics g, Action<IWorldGraphics> draw)
    {
        try
        {
            int scale = Math.Max(Width, Height) * 2 <= MaxTargetSide ? 2 : 1;
            using var target = g.CreateRenderTarget(Width * scale, Height * scale);
            var camera = new Camera2D { Position = Center, OrthographicSize = OrthographicSize };
            g.BeginRenderTarget(target, Background);
            g.BeginWorld(camera);
            draw(g);
            g.EndWorld();
            g.EndRenderTarget();
            var pixels = g.ReadPixels(target);
            Image = scale == 1 ? pixels : ImageScaler.Resize(pixels, Width, Height);
        }
        catch (Exception e)
        {
            Engine.Core.EngineLog.Error("game: the picture could not be rendered", e);
            Image = null;
        }
        IsDone = true;
    }

    internal void Fail()
    {
        Image = null;
        IsDone = true;
    }

    /// <summary>The largest render target side asked of the graphics.</summary>
    public const int MaxTargetSide = 8192;
}
