using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.Net;
using EboPaint.State;
using CardRegistry = EboPaint.Widgets.CardRegistry;
using EboPaint.Widgets.Collection;
using EboPaint.Widgets.Pictures;

namespace EboPaint.Catalog.Cards;

/// <summary>
/// An artwork's card in a grid: its thumbnail ("thumb_{0}.png", the player's own progress picture once they have
/// played it) on a white card with rounded corners and a soft shadow that lifts under the mouse. Until the picture
/// is in, a placeholder shows; the picture then fades in. The thumbnail comes from the data folder, or from the
/// content service when the folder lacks it; when neither has it (offline) the placeholder shows the title. Cards of a kind are registered by instance number while they live
/// (<see cref="CardRegistry"/>), so answers for a card that is gone are dropped.
/// </summary>
public abstract class ArtworkCard : UINode, ICollectionViewCell
{
    public const float CornerRadius = 16f;
    public const float FadeSeconds = 0.5f;
    public const string LoadingText = "Loading...";

    /// <summary>What the placeholder says when the picture cannot be had and the artwork has no title.</summary>
    public const string NoPictureText = "No picture";

    private readonly CardRegistry _registry;
    private Tween? _fadeTweener;
    private RemotePicture? _picture;

    protected ArtworkCard(string name, CardRegistry registry) : base(name)
    {
        _registry = registry;
        instanceIndex = registry.Register();
        button = AddChild(new Button("button")
        {
            Color = Theme.Panel,
            CornerRadius = CornerRadius,
            ShadowColor = Theme.ShadowColor.WithAlpha(0.16f),
            ShadowBlur = 16,
            ShadowOffset = new Vector2(0, 5),
            PressedScale = 0.96f,
        });
        button.Fill();
        button.HoverColor = Theme.Panel;
        button.PressedColor = Theme.Panel;
        imgThumb = button.AddChild(new Image("imgThumb") { Color = Color.Clear, RaycastTarget = false });
        imgThumb.Fill();
        imgFade = button.AddChild(new Image("imgFade") { Color = Theme.PanelSoft, CornerRadius = CornerRadius, RaycastTarget = false });
        imgFade.Fill();
        lbLoading = imgFade.AddChild(new Label(LoadingText, Theme.FontSmall, Theme.TextMuted) { Name = "lbLoading", Wrap = true });
        lbLoading.Fill(12, 12, 12, 12);
    }

    public readonly Button button;
    public readonly Image imgThumb;
    public readonly Image imgFade;
    public readonly Label lbLoading;
    public readonly int instanceIndex;

    public int itemIndex { get; private set; }
    public GameData? gameData { get; private set; }
    public float imgFadeAlpha { get; private set; } = 1f;
    public bool spriteLoad => _picture?.spriteLoad ?? false;
    public bool requestLoadSprite => _picture?.requestLoadSprite ?? false;

    /// <summary>The shown thumbnail's texture, owned by the card; null until it is in.</summary>
    public ITexture? Thumbnail => _picture?.Texture;

    /// <summary>Takes the slot's artwork and position; the picture is loaded anew.</summary>
    public void BindPosition(ItemPosition itemPosition)
    {
        itemIndex = itemPosition.itemIndex;
        gameData = itemPosition.gameData as GameData;
        _picture?.Release();
        _picture = gameData is null ? null : new RemotePicture(this, gameData.GetThumbUrl(), ThumbnailRequest, gameData.itemID, instanceIndex, IsWanted, PixelSize);
        lbLoading.Text = LoadingText;
        if (_picture is null) return;
        _picture.Loaded += OnPictureLoaded;
        _picture.Unavailable += () => lbLoading.Text = string.IsNullOrEmpty(gameData?.title) ? NoPictureText : gameData.title;
    }

    public void BindUI(ItemClickedDelegate callback)
    {
        ShowMarks();
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => callback(itemIndex, gameData));
    }

    public UINode GetView() => this;

    public void LoadSprites()
    {
        if (_picture is not { requestLoadSprite: false, spriteLoad: false }) return;
        lbLoading.Text = LoadingText;
        _picture.Load();
    }

    public Size GetCellSize() => gameData is null ? Data.Size.Empty : new Size(gameData.width, gameData.height);

    public int GetKey() => gameData?.itemID ?? 0;

    public void Show() => SetActive(true);

    public bool IsActive() => ActiveSelf;

    /// <summary>Stops the card's work (a fade ends at once) and deactivates it; a picture on its way is dropped.</summary>
    public void Hide()
    {
        StopAllRoutines();
        CompleteFade();
        _picture?.Cancel();
        SetActive(false);
    }

    /// <summary>Drops the picture and shows the placeholder again.</summary>
    public void Clean()
    {
        StopAllRoutines();
        _fadeTweener?.Kill();
        _fadeTweener = null;
        if (spriteLoad)
        {
            _picture!.Release();
            imgThumb.Texture = null;
            imgThumb.Color = Color.Clear;
            SetFade(1f);
            imgFade.SetActive(true);
        }
    }

    /// <summary>Shows the artwork's marks again.</summary>
    public abstract void Refresh();

    /// <summary>Sets the marks from the artwork when the card is bound.</summary>
    protected abstract void ShowMarks();

    protected override void OnDestroy()
    {
        _registry.Unregister(instanceIndex);
        _fadeTweener?.Kill();
        _picture?.Release();
    }

    /// <summary>The shadow deepens while the mouse is over the card.</summary>
    protected override void Update()
    {
        bool hovered = button.IsHovered && button.IsInteractable;
        button.ShadowBlur = hovered ? 26 : 16;
        button.ShadowOffset = new Vector2(0, hovered ? 9 : 5);
        button.ShadowColor = Theme.ShadowColor.WithAlpha(hovered ? 0.24f : 0.16f);
    }

    private FormParameters? ThumbnailRequest()
    {
        if (GlobalData.gameConfig is not { } config || gameData is null) return null;
        var parameters = ServerUtil.GetParameters(config.RQArticleThumb);
        gameData.FetchParameters(parameters);
        return parameters;
    }

    private bool IsWanted()
    {
        lock (_registry.syncKey) return _registry.IsRegistered(instanceIndex) && ActiveInHierarchy;
    }

    private PictureSize PixelSize()
    {
        var rect = button.ScreenRect;
        float unit = rect.Width / MathF.Max(1, button.Size.X);
        return new PictureSize((int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), CornerRadius * unit);
    }

    private void OnPictureLoaded(ITexture texture)
    {
        imgThumb.Texture = texture;
        imgThumb.Color = Color.White;
        _fadeTweener?.Kill();
        if (Host is not { } host)
        {
            CompleteFade();
            return;
        }
        _fadeTweener = host.Tweens.Float(imgFadeAlpha, 0f, FadeSeconds, SetFade, Ease.InOutQuad).SetOwner(this).SetUnscaled()
            .OnComplete(() =>
            {
                _fadeTweener = null;
                imgFade.SetActive(false);
            });
    }

    private void CompleteFade()
    {
        if (_fadeTweener is null) return;
        _fadeTweener.Kill();
        _fadeTweener = null;
        SetFade(0f);
        imgFade.SetActive(false);
    }

    private void SetFade(float alpha)
    {
        imgFadeAlpha = alpha;
        imgFade.Color = Theme.PanelSoft.WithAlpha(alpha);
        lbLoading.Color = Theme.TextMuted.WithAlpha(alpha);
    }
}
