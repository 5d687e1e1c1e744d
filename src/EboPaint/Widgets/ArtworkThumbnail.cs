using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Engine.Core;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Widgets;

/// <summary>
/// A card with a built artwork's thumbnail, its title and its size in pieces and colours. The picture is
/// read and decoded on a worker thread and becomes a texture on the main thread; until then, and when it
/// cannot be read, the card shows a soft empty frame.
/// </summary>
public sealed class ArtworkThumbnail : Image
{
    public const float CardWidth = 168f;
    public const float CardHeight = 214f;

    private readonly BuiltArtwork _artwork;
    private readonly Image _picture;
    private ITexture? _texture;
    private bool _loading;

    public ArtworkThumbnail(BuiltArtwork artwork) : base($"Thumbnail {artwork.ItemID}")
    {
        _artwork = artwork;
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusMedium;
        OutlineColor = Theme.PanelLine;
        OutlineWidth = 2;
        SizeDelta = new Vector2(CardWidth, CardHeight);
        RaycastTarget = false;

        _picture = AddChild(new Image("Picture") { Color = Theme.PanelSoft, CornerRadius = Theme.RadiusSmall, PreserveAspect = true, RaycastTarget = false });
        _picture.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(CardWidth - 20, 138));

        var title = AddChild(new Label(artwork.Title, Theme.FontCaption, Theme.TextStrong, bold: true));
        title.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(CardWidth - 16, 26));
        var facts = AddChild(new Label($"{artwork.TotalPieces} pieces \u00B7 {artwork.TotalColors} colours", Theme.FontSmall, Theme.TextMuted));
        facts.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(CardWidth - 16, 22));
    }

    public BuiltArtwork Artwork => _artwork;

    /// <summary>True once the thumbnail is on the card.</summary>
    public bool HasPicture => _texture is not null;

    protected override void OnEnterTree()
    {
        if (_loading || _texture is not null || Host is not { } host) return;
        _loading = true;
        string path = _artwork.ThumbnailPath;
        Task.Run(() => Decode(path)).ContinueWith(task =>
        {
            var image = task.IsCompletedSuccessfully ? task.Result : null;
            host.MainThread.Post(() => Show(image));
        }, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        _texture?.Dispose();
        _texture = null;
    }

    private void Show(ImageData? image)
    {
        _loading = false;
        if (image is null || IsDestroyed || Host is not { } host) return;
        _texture = host.Graphics.CreateTexture(image);
        _picture.Texture = _texture;
        _picture.Color = Engine.Mathx.Color.White;
    }

    private static ImageData? Decode(string path)
    {
        var image = ImageCodec.TryDecodeFile(path, ImageLimits.Picture, out string error);
        if (image is null) EngineLog.Warn($"thumbnail {Path.GetFileName(path)} could not be shown: {error}");
        return image;
    }
}
