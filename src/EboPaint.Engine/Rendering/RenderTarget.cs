namespace EboPaint.Engine.Rendering;

/// <summary>
/// An off-screen drawing surface. It can be drawn like a texture once rendered, and read back through
/// <see cref="IWorldGraphics.ReadPixels"/>. Dispose releases it.
/// </summary>
public abstract class RenderTarget : ITexture
{
    protected RenderTarget(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Release();
        GC.SuppressFinalize(this);
    }

    protected abstract void Release();
}
