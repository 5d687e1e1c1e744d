using EboPaint.Engine.Rendering;
using Raylib_cs;

namespace EboPaint.Engine.Raylib;

/// <summary>A GPU texture with linear filtering.</summary>
internal sealed unsafe class RaylibTexture : ITexture
{
    public RaylibTexture(ImageData image)
    {
        Width = image.Width;
        Height = image.Height;
        fixed (byte* p = image.Pixels)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    public int Width { get; }
    public int Height { get; }
    public Texture2D Texture { get; private set; }

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}

/// <summary>An off-screen framebuffer with a colour texture.</summary>
internal sealed class RaylibRenderTarget : RenderTarget
{
    public RaylibRenderTarget(int width, int height) : base(width, height)
    {
        Target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
    }

    public RenderTexture2D Target { get; private set; }

    protected override void Release()
    {
        if (Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(Target);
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
