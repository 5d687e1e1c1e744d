/*
 * Builds one page of the pager as a button: a gradient with promotional words and an empty frame,
 * over which the page's own picture appears once it has loaded. The constructor lays out the
 * placeholder and wires up a RemotePicture but loads nothing; LoadSprites starts that. The loader
 * calls back for the request parameters, for whether the page still wants the answer and for the
 * pixel size, then has the file decoded on the thread pool and raises Loaded on the main thread.
 * Destroying the page gives up its instance number and its texture.
 */
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.Widgets.Pictures;

namespace EboPaint.Widgets.Pager;

/// <summary>
/// One promoted page of the pager: its picture, fetched once from the content service and kept as "page_{0}.png",
/// and a tap that reports the page and opens its link in the browser.
/// </summary>
public sealed class UIPageItem : Button
{
    public const string FeaturedText = "FEATURED";
    public const string HeadlineText = "Discover new art";
    public const string TapText = "Tap to find out more";

    private static readonly Isolated<CardRegistry> Registry = new(() => new CardRegistry());

    /// <summary>The pages' backgrounds, top and bottom of a gradient, taken in turn.</summary>
    private static readonly (uint Top, uint Bottom)[] Gradients =
    [
        (0xFF8A65, 0xFF6B5B), (0xFFC145, 0xFF9F43), (0x4FD1A5, 0x2FB58A), (0x6FB7FF, 0x4A8DFF), (0xB18CFF, 0x8E6BEF),
    ];

    private readonly Image _frame;
    private readonly Image _picture;
    private readonly UINode _words;
    private readonly RemotePicture _loader;
    /// <summary>
    /// Written by the decode callback on the thread pool and read by ShowPicture on the main
    /// thread, which the loader runs only after that decode has finished.
    /// </summary>
    private bool _isBanner;

    public UIPageItem(PageItem pageItem, int itemIndex) : base($"UIPageItem {pageItem.ItemID}")
    {
        this.pageItem = pageItem;
        this.itemIndex = itemIndex;
        // Must come before the loader is built, which takes this number as its request tag.
        instanceIndex = registry.Register();
        // The index wraps round the five gradients, so page 7 takes entry 2. It must not be
        // negative, as the remainder would then fall outside the array.
        var (top, bottom) = Gradients[itemIndex % Gradients.Length];
        Color = Theme.Hex(top);
        GradientBottom = Theme.Hex(bottom);
        // Hover and press keep the resting colour, so a press shows through PressedScale instead.
        HoverColor = Theme.Hex(top);
        PressedColor = Theme.Hex(top);
        CornerRadius = SnapPagerController.PAGE_RADIUS;
        ShadowColor = Theme.ShadowColor.WithAlpha(0.18f);
        ShadowBlur = 24;
        ShadowOffset = new Vector2(0, 8);
        PressedScale = 0.98f;

        _frame = AddChild(new Image("frame")
        {
            Color = Theme.Panel.WithAlpha(0.35f),
            CornerRadius = SnapPagerController.PAGE_RADIUS * 0.8f,
            RaycastTarget = false,
            ShadowColor = Theme.ShadowColor.WithAlpha(0.25f),
            ShadowBlur = 20,
            ShadowOffset = new Vector2(0, 6),
        });
        float side = SnapPagerController.PAGE_HEIGHT * PageArt.ArtShare;
        // The offset leaves the same gap on the right as above and below the frame, plus 12 units.
        _frame.Place(new Vector2(1, 0.5f), new Vector2(-(SnapPagerController.PAGE_HEIGHT - side) / 2 - 12, 0), new Vector2(side, side));
        _frame.Pivot = new Vector2(1, 0.5f);
        // Stays transparent until ShowPicture gives it a texture, so only the frame shows
        // meanwhile.
        _picture = _frame.AddChild(new Image("imageThumb") { RaycastTarget = false, Color = Engine.Mathx.Color.Clear });
        _picture.Fill();

        _words = AddChild(new UINode("words"));
        _words.Fill(44, 0, 0, 0);
        var pill = _words.AddChild(new Image("featured") { Color = Theme.Panel, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        pill.Place(new Vector2(0, 0.5f), new Vector2(0, -58), new Vector2(150, 40));
        pill.Pivot = new Vector2(0, 0.5f);
        pill.AddChild(new Label(FeaturedText, 20, Theme.Hex(bottom), bold: true)).Fill();
        var headline = _words.AddChild(new Label(HeadlineText, 46, Theme.TextOnAccent, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        headline.Place(new Vector2(0, 0.5f), new Vector2(0, 6), new Vector2(440, 60));
        headline.Pivot = new Vector2(0, 0.5f);
        var tap = _words.AddChild(new Label(TapText, 26, Theme.TextOnAccent.WithAlpha(0.9f)) { HorizontalAlignment = HorizontalAlignment.Left });
        tap.Place(new Vector2(0, 0.5f), new Vector2(0, 58), new Vector2(440, 36));
        tap.Pivot = new Vector2(0, 0.5f);

        _loader = new RemotePicture(this, PageItem.GetThumbUrl(pageItem.ItemID), PictureRequest, pageItem.ItemID, instanceIndex,
            IsWanted, PixelSize, (path, size) =>
            {
                // An exception or a null image here makes the loader delete the file and request
                // it once more.
                var (image, banner) = PageArt.Decode(path, size);
                _isBanner = banner;
                return image;
            });
        _loader.Loaded += ShowPicture;
        OnClick.AddListener(OnPageClicked);
    }

    /// <summary>The instance numbers of the living pages.</summary>
    public static CardRegistry registry => Registry.Value;

    public readonly PageItem pageItem;
    public readonly int itemIndex;
    public readonly int instanceIndex;

    /// <summary>Set by the pager: where a tap is reported.</summary>
    public IBannerAnalytics analytics = LoggedBannerAnalytics.Instance;

    public Image imageThumb => _picture;
    public bool spriteLoad => _loader.spriteLoad;
    public bool requestLoadSprite => _loader.requestLoadSprite;

    /// <summary>Loads the page's picture from the data folder, or asks the content service for it; once.</summary>
    public void LoadSprites() => _loader.Load();

    /// <summary>Reports the tap and opens the page's link (web addresses only) in the browser.</summary>
    public void OnPageClicked()
    {
        analytics.AnalyticsClickBanner(pageItem.EventName);
        // The comparison with true also covers a page without a host, where the result is null.
        if (Host?.Platform.OpenUrl(pageItem.TargetUrl) != true)
            Engine.Core.EngineLog.Info($"pager: the link of page {pageItem.ItemID} could not be opened");
    }

    protected override void OnDestroy()
    {
        // Unregistering makes IsWanted false for a late answer; Release then disposes the texture
        // and invalidates a decode still running.
        registry.Unregister(instanceIndex);
        _loader.Release();
        base.OnDestroy();
    }

    private FormParameters? PictureRequest()
    {
        // Without a game config the loader ends this attempt and the placeholder stays; a later
        // LoadSprites can try again.
        if (GlobalData.gameConfig is not { } config) return null;
        var parameters = ServerUtil.GetParameters(config.RQTopPageThumb);
        pageItem.FetchParameters(parameters);
        return parameters;
    }

    private bool IsWanted()
    {
        // Asked when an answer arrives, after its file was written, so an inactive page skips the
        // decode and can load from disk later.
        lock (registry.syncKey) return registry.IsRegistered(instanceIndex) && ActiveInHierarchy;
    }

    private PictureSize PixelSize()
    {
        var rect = ScreenRect;
        // Scales the corner radius with the page: drawn at half of CARD_WIDTH, it gets half of
        // PAGE_RADIUS.
        float scale = rect.Width / MathF.Max(1, SnapPagerController.CARD_WIDTH);
        return new PictureSize((int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), SnapPagerController.PAGE_RADIUS * scale);
    }

    /// <summary>A banner fills the page; an artwork's picture sits in its frame beside the words.</summary>
    private void ShowPicture(ITexture texture)
    {
        _words.SetActive(!_isBanner);
        if (_isBanner)
        {
            _frame.SetActive(false);
            // The texture still belongs to the loader, which disposes it on release.
            var banner = AddChild(new Image("banner") { RaycastTarget = false, Texture = texture });
            banner.Fill();
            return;
        }
        _frame.Color = Theme.Panel;
        _picture.Texture = texture;
        _picture.Color = Engine.Mathx.Color.White;
    }
}
