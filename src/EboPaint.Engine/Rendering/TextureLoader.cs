using EboPaint.Engine.Hosting;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// Loads textures from local files addressed as "file://" followed by a path (or the path alone).
/// Reading and decoding run on the thread pool so the frame loop never waits for the disk; the texture
/// itself is made on the main thread, where the graphics lives.
/// </summary>
public sealed class TextureLoader
{
    public const string FileScheme = "file://";

    private readonly IGraphics graphics;
    private readonly MainThreadQueue mainThread;
    private readonly Action<string, Exception> onError;

    internal TextureLoader(IGraphics graphics, MainThreadQueue mainThread, Action<string, Exception> onError)
    {
        this.graphics = graphics;
        this.mainThread = mainThread;
        this.onError = onError;
    }

    /// <summary>Loads the picture file at <paramref name="url"/>; one larger than <paramref name="limits"/> (default <see cref="ImageLimits.Picture"/>) fails.</summary>
    public TextureRequest Request(string url, ImageLimits? limits = null) => Start(url, limits, pixelsOnly: false);

    /// <summary>
    /// Reads and decodes a local image in the background without making a texture: the request completes on the
    /// main thread with its <see cref="TextureRequest.Image"/> (pixels that are data, such as a map of codes).
    /// </summary>
    public TextureRequest RequestImage(string url, ImageLimits? limits = null) => Start(url, limits, pixelsOnly: true);

    private TextureRequest Start(string url, ImageLimits? limits, bool pixelsOnly)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new TextureRequest(url);
        var path = ToPath(url);
        if (path is null)
        {
            mainThread.Post(() => Complete(request, null, $"'{url}' is not a local file address"));
            return request;
        }
        Task.Run(() =>
        {
            var image = ImageCodec.TryDecodeFile(path, limits ?? ImageLimits.Picture, out string reason);
            string? error = image is null ? $"{path}: {reason}" : null;
            mainThread.Post(() =>
            {
                if (pixelsOnly) Finish(request, null, error, image);
                else Complete(request, image, error);
            });
        });
        return request;
    }

    /// <summary>The file a "file://" address (or a bare rooted path) names; null for anything else.</summary>
    internal static string? ToPath(string url)
    {
        if (url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            // Callers build the address by putting the path after the scheme as it is, so the literal path
            // wins; a percent-encoded address still works when no file has the literal name.
            var literal = url[FileScheme.Length..];
            if (literal.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) literal = literal["localhost".Length..];
            if (!Path.IsPathRooted(literal)) return null;
            if (File.Exists(literal)) return literal;
            try
            {
                return Uri.UnescapeDataString(literal);
            }
            catch (UriFormatException)
            {
                return literal;
            }
        }
        return Path.IsPathRooted(url) ? url : null;
    }

    private void Complete(TextureRequest request, ImageData? image, string? error)
    {
        ITexture? texture = null;
        if (image is not null && !request.IsAbandoned)
        {
            try
            {
                texture = graphics.CreateTexture(image);
            }
            catch (Exception e)
            {
                error = $"could not make a texture of {request.Url}: {e.Message}";
            }
        }
        Finish(request, texture, error);
    }

    private void Finish(TextureRequest request, ITexture? texture, string? error, ImageData? image = null)
    {
        try
        {
            request.Finish(texture, error, image);
        }
        catch (Exception e)
        {
            onError($"completing the texture request for {request.Url}", e);
        }
    }
}
