using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.Widgets.Pictures;

namespace EboPaint.Catalog.Cards;

/// <summary>
/// The copy of a tapped card that is lifted out of the grid: the card's picture without its button, on a white
/// card with a deep shadow. It shows the card's own texture at first, then a sharper one decoded from the picture
/// file for its lifted size.
/// </summary>
public sealed class LiftedCard : Image
{
    private readonly string? _picturePath;
    private ITexture? _sharp;

    public LiftedCard(ArtworkCard source) : base($"Lifted {source.GetKey()}")
    {
        Color = Theme.Panel;
        CornerRadius = ArtworkCard.CornerRadius;
        ShadowColor = Theme.ShadowColor.WithAlpha(0.35f);
        ShadowBlur = 40;
        ShadowOffset = new Vector2(0, 14);
        RaycastTarget = false;
        picture = AddChild(new Image("picture") { RaycastTarget = false, Texture = source.Thumbnail, Color = source.Thumbnail is null ? Color.Clear : Color.White });
        picture.Fill();
        _picturePath = source.gameData is { } game ? GlobalData.PathOf(game.GetThumbUrl()) : null;
    }

    public readonly Image picture;

    /// <summary>Decodes the picture in the background for <paramref name="size"/> pixels and swaps it in when ready.</summary>
    public void LoadSharp(PictureSize size)
    {
        if (_picturePath is not { } path || Host is not { } host) return;
        Task.Run(() => File.Exists(path) ? PictureDecoding.Decode(path, size.Width, size.Height, size.CornerRadius) : null)
            .ContinueWith(task =>
            {
                var image = task.IsCompletedSuccessfully ? task.Result : null;
                host.MainThread.Post(() =>
                {
                    if (image is null || IsDestroyed) return;
                    _sharp?.Dispose();
                    _sharp = host.Graphics.CreateTexture(image, TextureSampling.AtSize);
                    picture.Texture = _sharp;
                    picture.Color = Color.White;
                });
            }, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        _sharp?.Dispose();
        _sharp = null;
    }
}
