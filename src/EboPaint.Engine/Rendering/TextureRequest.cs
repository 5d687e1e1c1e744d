using EboPaint.Engine.Routines;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// A texture on its way in from a file. The file is read and decoded in the background; the texture is
/// made and the request completes on the main thread, at the start of a frame. Yield it from a routine
/// to wait for it. When it fails, <see cref="Texture"/> stays null and <see cref="Error"/> says why.
/// </summary>
public sealed class TextureRequest : IRoutineWait
{
    private Action<TextureRequest>? completed;

    internal TextureRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }
    public bool IsDone { get; private set; }

    /// <summary>The loaded texture, owned by the caller from completion on; null while loading or after a failure.</summary>
    public ITexture? Texture { get; private set; }

    /// <summary>The decoded pixels, for a request made with <see cref="TextureLoader.RequestImage"/>; null otherwise.</summary>
    public ImageData? Image { get; private set; }

    public string? Error { get; private set; }

    /// <summary>True once <see cref="Abandon"/> was called.</summary>
    public bool IsAbandoned { get; private set; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    /// <summary>Runs on the main thread when the request completes; at once when it already has.</summary>
    public event Action<TextureRequest> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>The caller no longer wants the texture: a request still loading then completes without making one.</summary>
    public void Abandon() => IsAbandoned = true;

    internal void Finish(ITexture? texture, string? error, ImageData? image = null)
    {
        if (IsAbandoned)
        {
            texture?.Dispose();
            texture = null;
            image = null;
            error ??= "the request was abandoned";
        }
        Texture = texture;
        Image = image;
        Error = texture is null && image is null ? error ?? "no texture" : null;
        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
