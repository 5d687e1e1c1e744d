using EboPaint.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// A GPU texture; mipmapped ones are filtered trilinearly, so pictures shown smaller than their size stay smooth
/// instead of shimmering.
/// </summary>
internal sealed unsafe class RaylibTexture : ITexture
{
    public RaylibTexture(ImageData image, TextureSampling sampling)
    {
        Width = image.Width;
        Height = image.Height;
        var pixels = TextureBleed.Apply(image);
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(img);
            if (sampling == TextureSampling.Mipmapped) RL.GenTextureMipmaps(ref texture);
            Texture = texture;
        }
        RL.SetTextureFilter(Texture, Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    public int Width { get; }
    public int Height { get; }
    public Texture2D Texture { get; private set; }

    public void Dispose()
    {
        if (Texture.Id != 0 && GpuContext.IsAlive) RL.UnloadTexture(Texture);
        Texture = default;
    }
}

/// <summary>An off-screen framebuffer with a colour texture.</summary>
internal sealed class RaylibRenderTarget : RenderTarget
{
    public RaylibRenderTarget(int width, int height) : base(width, height)
    {
        Target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
    }

    public RenderTexture2D Target { get; private set; }

    protected override void Release()
    {
        if (Target.Id != 0 && GpuContext.IsAlive) RL.UnloadRenderTexture(Target);
        Target = default;
    }
}

/// <summary>A typeface of the window backend: shared metrics, glyphs from the atlas.</summary>
internal sealed class RaylibFont(FontMetrics metrics, bool bold) : IFont
{
    public FontMetrics Metrics { get; } = metrics;
    public bool Bold { get; } = bold;
    public System.Numerics.Vector2 Measure(string text, float pixelSize) => Metrics.Measure(text, pixelSize);
}
