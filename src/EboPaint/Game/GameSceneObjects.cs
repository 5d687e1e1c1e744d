using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.Widgets;

namespace EboPaint.Game;

/// <summary>
/// Everything the game scene lays out for its controller: the canvas with the top bar, the drawing area with its
/// touch zone, the palette, the dialogs and the finished controls, the camera and the drawing root, and the
/// scene's settings (highlight colours, grey weights, flash colours). The controller reaches the scene through it.
/// </summary>
public sealed class GameSceneObjects
{
    public const float PaletteHeight = 148f;
    public const float CardSize = 112f;

    /// <summary>Room between the fitted picture and the bars.</summary>
    public const float ContentMargin = 20f;

    /// <summary>The highlight swatches; the second highlight colour defaults to index 3.</summary>
    public static readonly Color[] HighlightPalette =
    [
        Theme.Hex(0xFF8A7A), Theme.Hex(0x7C83FD), Theme.Hex(0x3FBF94), Theme.Hex(0xFFFFFF),
        Theme.Hex(0xFFC145), Theme.Hex(0x3B2F3F), Theme.Hex(0x4FC3F7), Theme.Hex(0xC084FC),
    ];

    public readonly Canvas canvas;
    public readonly Camera2D camera = new();
    public readonly DrawingRoot currentMap = new();
    public readonly PictureView pictureView;
    public readonly UINode pnlContent;
    public readonly TouchZoneController touchZoneController;
    public readonly GameTopBar pnlTop;
    public readonly Image panelBottom;
    public readonly HScrollViewController hscrollViewController;
    public readonly FinishedControls pnlFinishedControls;
    public readonly TouchBlocker pnlHighlightBlockTouch;
    public readonly HighlightColorsPanel pnlHighlightColors;
    public readonly BlockLayer pnlBonus;
    public readonly BonusDialog bonusDialog;
    public readonly SharePanel sharePanel;
    public readonly MPlayer.MPlayerBar pnlMPlayer;
    public readonly MPlayer.MPlayerListUserController pnlMPlayerUsers;
    public readonly MPlayer.MPlayerSessionEndDialog pnlMPlayerSessionEnd;
    public readonly PictureGallery gallery;
    public readonly Material highlightMaterial = new();
    public readonly List<Color> highlightColors = new(HighlightPalette);

    public GreyWeights greyWeights = GreyWeights.Standard;
    public Color textHighlightColor = Theme.TextStrong;
    public Color textHaloColor = Color.White;
    public int flashCount = 3;
    public float flashDelay = 0.12f;
    public Color blackColor = Theme.TextStrong;
    public Color whiteColor = Color.White;
    public float cardSize = CardSize;

    private readonly Action leave;

    public GameSceneObjects(Canvas canvas, PictureGallery gallery, Action leave)
    {
        this.canvas = canvas;
        this.gallery = gallery;
        this.leave = leave;

        pictureView = canvas.AddChild(new PictureView(camera, currentMap));

        // The touch zone takes the whole space between the bars; the picture is fitted a little inside it.
        touchZoneController = canvas.AddChild(new TouchZoneController());
        touchZoneController.Fill(0, GameTopBar.BarHeight, 0, PaletteHeight);
        pnlContent = canvas.AddChild(new UINode("pnlContent"));
        pnlContent.Fill(ContentMargin, GameTopBar.BarHeight + ContentMargin, ContentMargin, PaletteHeight + ContentMargin);

        panelBottom = canvas.AddChild(new Image("panelBottom")
        {
            Color = Theme.Panel,
            ShadowColor = Theme.ShadowColor.WithAlpha(0.14f),
            ShadowBlur = Theme.ShadowBlur,
            ShadowOffset = new Vector2(0, -4),
            RaycastTarget = true,
        });
        panelBottom.AnchorMin = new Vector2(0, 1);
        panelBottom.AnchorMax = new Vector2(1, 1);
        panelBottom.Pivot = new Vector2(0.5f, 1);
        panelBottom.SizeDelta = new Vector2(0, PaletteHeight);
        hscrollViewController = panelBottom.AddChild(new HScrollViewController("hscrollViewController")
        {
            paddingLeft = 24,
            paddingRight = 24,
            itemSpacing = 8,
            itemHeight = (int)CardSize,
            extendViewPort = 240,
        });
        hscrollViewController.Fill(0, (PaletteHeight - CardSize) / 2 - 6, 0, (PaletteHeight - CardSize) / 2 + 6);

        pnlTop = canvas.AddChild(new GameTopBar());
        pnlMPlayer = canvas.AddChild(new MPlayer.MPlayerBar());
        pnlMPlayer.AnchoredPosition = new Vector2(0, GameTopBar.BarHeight + 10);
        pnlMPlayer.SetActive(false);
        btnHint = pnlTop.btnHint;
        btnFill = pnlTop.btnFill;

        pnlFinishedControls = canvas.AddChild(new FinishedControls());

        pnlHighlightBlockTouch = canvas.AddChild(new TouchBlocker("pnlHighlightBlockTouch"));
        pnlHighlightBlockTouch.Fill();
        pnlHighlightColors = canvas.AddChild(new HighlightColorsPanel(highlightColors));
        pnlHighlightColors.AnchorMin = pnlHighlightColors.AnchorMax = new Vector2(1, 0);
        pnlHighlightColors.Pivot = new Vector2(1, 0);
        pnlHighlightColors.AnchoredPosition = new Vector2(-20, GameTopBar.BarHeight + 12);

        pnlBonus = canvas.AddChild(new BlockLayer("pnlBonus"));
        bonusDialog = canvas.AddChild(new BonusDialog());
        sharePanel = canvas.AddChild(new SharePanel(gallery, Data.Constant.AlbumName));
        pnlMPlayerUsers = canvas.AddChild(new MPlayer.MPlayerListUserController());
        pnlMPlayerSessionEnd = canvas.AddChild(new MPlayer.MPlayerSessionEndDialog());
    }

    public TopFunctionButtonController btnHint { get; }
    public TopFunctionButtonController btnFill { get; }

    public List<ColorButtonController> leftColors => pnlHighlightColors.leftColors;
    public List<ColorButtonController> rightColors => pnlHighlightColors.rightColors;
    public Image leftImage => pnlHighlightColors.leftImage;
    public Image rightImage => pnlHighlightColors.rightImage;

    /// <summary>The drawing area's pivot on the screen, in pixels.</summary>
    public Vector2 ContentPivotScreen
    {
        get
        {
            var r = pnlContent.ScreenRect;
            return r.Position + pnlContent.Pivot * r.Size;
        }
    }

    /// <summary>On a tablet the drawing area keeps a margin from the bars and the window's sides.</summary>
    public void InsetContentForTablet(float sides, float topAndBottom)
    {
        pnlContent.SizeDelta -= new Vector2(sides * 2, topAndBottom * 2);
    }

    /// <summary>
    /// Sizes the finished controls for the window (one row of buttons, or two in a narrow one) and puts them just
    /// under the picture's bottom edge, but never lower than their anchor near the window's bottom.
    /// </summary>
    public void LayOutFinishedControls(float pictureBottomScreenY)
    {
        float scale = canvas.ScaleFactor;
        if (scale <= 0) return;
        pnlFinishedControls.Arrange(canvas.Size.X - 32f);
        float anchor = canvas.Size.Y - 24f - pnlFinishedControls.SizeDelta.Y;
        pnlFinishedControls.AnchorMin = pnlFinishedControls.AnchorMax = new Vector2(0.5f, 0);
        pnlFinishedControls.Pivot = new Vector2(0.5f, 0);
        pnlFinishedControls.AnchoredPosition = new Vector2(0, MathF.Min(pictureBottomScreenY / scale + 16f, anchor));
    }

    /// <summary>Where the finished picture goes: the window above the finished controls, with a margin (pixels).</summary>
    public RectF FinishedPictureArea()
    {
        float scale = canvas.ScaleFactor;
        var size = canvas.Size;
        float margin = 28f;
        float bottom = pnlFinishedControls.AnchoredPosition.Y - 20f;
        return new RectF(margin * scale, margin * scale, (size.X - 2 * margin) * scale, (bottom - margin) * scale);
    }

    /// <summary>Slides the top bar up and the palette down out of the window.</summary>
    public void HideBarsForFinishedView(float seconds)
    {
        Slide(pnlTop, new Vector2(0, -(GameTopBar.BarHeight + 24)), seconds);
        pnlMPlayer.SetActive(false);
        Slide(panelBottom, new Vector2(0, PaletteHeight + 24), seconds);
    }

    /// <summary>Fades the finished controls in, then lets them take clicks.</summary>
    public void FadeInFinishedControls()
    {
        var panel = pnlFinishedControls;
        panel.SetActive(true);
        if (canvas.Host is not { } host)
        {
            panel.Alpha = 1f;
            panel.Interactable = panel.BlocksRaycasts = true;
            return;
        }
        host.Tweens.Float(panel.Alpha, 1f, 0.3f, a => panel.Alpha = a).SetOwner(panel).OnComplete(() =>
        {
            panel.Interactable = true;
            panel.BlocksRaycasts = true;
        });
    }

    public void SetPickerArmed(bool armed) => pnlTop.SetPickerArmed(armed);

    /// <summary>Shows where the last export went, under the finished controls' buttons.</summary>
    public void ShowSavedPicture(string path) => pnlFinishedControls.savedLine.Text = $"Saved to {DesktopFolders.Friendly(path)}";

    /// <summary>Loads the screen the game goes back to.</summary>
    public void LeaveScene() => leave();

    private void Slide(UINode node, Vector2 to, float seconds)
    {
        if (seconds <= 0f || canvas.Host is not { } host)
        {
            node.AnchoredPosition = to;
            return;
        }
        host.Tweens.Vector(node.AnchoredPosition, to, seconds, p => node.AnchoredPosition = p, Ease.InCubic).SetOwner(node);
    }
}
