/*
 * Allocates a premultiplied RGBA Skia surface at construction, throwing if Skia returns none, and
 * frees it in Release.
 */
using EboPaint.Engine.Rendering;
using SkiaSharp;

namespace EboPaint.Engine.Headless;

/// <summary>An off-screen Skia surface.</summary>
internal sealed class HeadlessRenderTarget : RenderTarget
{
    public HeadlessRenderTarget(int width, int height) : base(width, height)
    {
        Surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Skia could not make a surface");
        // Comes from the textures' counter, so a target and a texture get different ids.
        Id = HeadlessTexture.NewId();
    }

    public SKSurface Surface { get; }
    public uint Id { get; }

    protected override void Release() => Surface.Dispose();
}
