using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Rendering;
using EboPaint.Foundation.Files;
using EboPaint.Net;

namespace EboPaint.Widgets.Pictures;

/// <summary>
/// The picture of a card or a page: a file in the data folder, asked from the content service when the folder
/// does not hold it. The file is decoded in the background to the size the card needs (see
/// <see cref="PictureDecoding"/>) and becomes a texture on the main thread, within the frames' paced budget. An
/// answer that is no picture is deleted and asked for once more; when that fails too the card keeps its
/// placeholder. The picture is loaded at most once until <see cref="Release"/>.
/// </summary>
public sealed class RemotePicture : WebRequestHandler
{
    private readonly Node _owner;
    private readonly string _fileName;
    private readonly Func<FormParameters?> _request;
    private readonly int _key;
    private readonly int _tag;
    private readonly Func<bool> _isWanted;
    private readonly Func<PictureSize> _size;
    private readonly Func<string, PictureSize, ImageData?> _decode;
    private int _generation;
    private bool _refetched;

    /// <param name="owner">The card: pictures arrive only while it lives.</param>
    /// <param name="fileName">The picture's file in the data folder.</param>
    /// <param name="request">The request that fetches the file, or null when there is no service to ask.</param>
    /// <param name="key">The request's key (the artwork or page id).</param>
    /// <param name="tag">The request's tag (the card's instance number).</param>
    /// <param name="isWanted">Whether the card still wants an answer that arrived: it is registered and active.</param>
    /// <param name="size">The pixel size and corner radius to decode for.</param>
    /// <param name="decode">Makes the pixels from the file (on the thread pool); a card's picture by default.</param>
    public RemotePicture(Node owner, string fileName, Func<FormParameters?> request, int key, int tag, Func<bool> isWanted, Func<PictureSize> size,
        Func<string, PictureSize, ImageData?>? decode = null)
    {
        _decode = decode ?? ((path, s) => PictureDecoding.Decode(path, s.Width, s.Height, s.CornerRadius));
        _owner = owner;
        _fileName = fileName;
        _request = request;
        _key = key;
        _tag = tag;
        _isWanted = isWanted;
        _size = size;
    }

    /// <summary>Raised on the main thread when the picture is shown.</summary>
    public event Action<ITexture>? Loaded;

    /// <summary>
    /// Raised on the main thread when a load ends without a picture: no file and no service to ask (offline), a
    /// failed request, or an answer that is no picture twice. A later <see cref="Load"/> tries again.
    /// </summary>
    public event Action? Unavailable;

    /// <summary>True once the picture is in <see cref="Texture"/>.</summary>
    public bool spriteLoad { get; private set; }

    /// <summary>True while a load (a request or a decode) is under way.</summary>
    public bool requestLoadSprite { get; private set; }

    public ITexture? Texture { get; private set; }

    public string FilePath => GlobalData.PathOf(_fileName);

    /// <summary>Starts loading unless a load is under way or the picture is shown.</summary>
    public void Load()
    {
        if (requestLoadSprite || spriteLoad || _owner.IsDestroyed) return;
        requestLoadSprite = true;
        if (File.Exists(FilePath)) LoadFile();
        else Request();
    }

    /// <summary>Forgets a load under way; an answer still writes its file, and a decode that finishes is dropped.</summary>
    public void Cancel()
    {
        requestLoadSprite = false;
        _generation++;
    }

    /// <summary>Drops the picture (and any load under way), so the next <see cref="Load"/> loads it again.</summary>
    public void Release()
    {
        Cancel();
        Texture?.Dispose();
        Texture = null;
        spriteLoad = false;
    }

    public void OnRequestDone(int key, int tag, byte[] resultBuffer)
    {
        string path = FilePath;
        Task.Run(() => WriteUnlessPresent(path, resultBuffer)).ContinueWith(_ => Post(() =>
        {
            if (_owner.IsDestroyed || !_isWanted() || spriteLoad)
            {
                requestLoadSprite = false;
                return;
            }
            LoadFile();
        }), TaskScheduler.Default);
    }

    public void OnNetworkError(int key, int tag, string message)
    {
        requestLoadSprite = false;
        if (!_owner.IsDestroyed) Unavailable?.Invoke();
    }

    private void Request()
    {
        if (_request() is not { } parameters)
        {
            requestLoadSprite = false;
            Unavailable?.Invoke();
            return;
        }
        WebUtil.SendWebRequest(ServerUtil.GetRQ(), parameters, _key, _tag, this);
    }

    private void LoadFile()
    {
        int generation = ++_generation;
        var size = _size();
        string path = FilePath;
        Task.Run(() => _decode(path, size)).ContinueWith(task =>
        {
            var image = task.IsCompletedSuccessfully ? task.Result : null;
            // Pictures arrive in bursts as a fling slows down: their uploads are spread over frames.
            if (_owner.Host is { } host) host.MainThread.PostPaced(() => Show(generation, image, path));
        }, TaskScheduler.Default);
    }

    private void Show(int generation, ImageData? image, string path)
    {
        if (generation != _generation || _owner.IsDestroyed || _owner.Host is not { } host) return;
        if (image is null)
        {
            TryDelete(path);
            if (_refetched)
            {
                requestLoadSprite = false;
                Unavailable?.Invoke();
                return;
            }
            _refetched = true;
            Request();
            return;
        }
        Texture?.Dispose();
        Texture = host.Graphics.CreateTexture(image, TextureSampling.AtSize);
        requestLoadSprite = false;
        spriteLoad = true;
        Loaded?.Invoke(Texture);
    }

    private void Post(Action action)
    {
        if (_owner.Host is { } host) host.MainThread.Post(action);
    }

    private static void WriteUnlessPresent(string path, byte[] bytes)
    {
        try
        {
            if (!File.Exists(path)) AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"picture {Path.GetFileName(path)} could not be stored: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Info($"picture {Path.GetFileName(path)} could not be deleted: {e.Message}");
        }
    }
}

/// <summary>The size in window pixels a picture is decoded for, and its corner radius in pixels.</summary>
public readonly record struct PictureSize(int Width, int Height, float CornerRadius);
