/*
 * Builds the download screen's node tree and positions it for a given canvas size. The constructor
 * creates the nodes once and fixes what does not depend on the window; LayOut then places the
 * controls, the drop-down list, the note and the grid's columns, and has to run before the screen
 * is usable. The controller drives the nodes through the public fields and moves the progress
 * panel with SetPanelY. Positions count from the top left with y growing downwards, so offsets
 * from a right or bottom anchor are negative to point inwards.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.Game;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Widgets.Collection;

namespace EboPaint.Catalog.Download;

/// <summary>
/// The download scene's screen: a top bar with the way back, the title, the category drop-down and the download
/// button; the grid of cards to mark; the drop-down's list; and the progress panel of a batch that slides up from
/// the bottom over a touch blocker.
/// </summary>
public sealed class DownloadSceneObjects
{
    public const string TitleText = "Download for offline play";
    public const string HintText = "Tap artworks to choose them, then download them to play without a connection.";
    public const string OfflineText = "Downloads need a connection: the list shows once the app is online again.";
    public const string DownloadText = "DOWNLOAD";
    public const string ProgressTitle = "Downloading artworks";
    public const string CancelText = "Cancel";

    public const float TopBarHeight = 150f;
    public const float PanelWidth = 520f;
    public const float PanelHeight = 170f;

    /// <summary>Where the progress panel rests: its top this far above the bottom edge; hidden, 200 below it.</summary>
    public const float PanelShownY = PanelHeight + 28;

    public const float PanelHiddenY = -200f;

    /// <summary>
    /// The order in which children join root is their stacking order, later ones on top: grid,
    /// note, top bar, drop-down, touch blocker, progress panel. Moving an AddChild call changes
    /// what covers what and which node gets the touches.
    /// </summary>
    public DownloadSceneObjects(Canvas canvas)
    {
        this.canvas = canvas;
        root = canvas.AddChild(new UINode("root"));
        root.Fill();

        collectionViewController = root.AddChild(new CollectionViewController("collectionViewController")
        {
            extendViewPort = 320,
            verticalSpacing = 24,
            paddingBottom = 60,
        });
        collectionViewController.Fill();
        lbNote = root.AddChild(new Label("", Theme.FontCaption + 1, Theme.TextMuted) { Name = "lbNote", Wrap = true });
        lbNote.SetActive(false);

        topBar = root.AddChild(new Image("topBar")
        {
            Color = Theme.Panel,
            ShadowColor = Theme.ShadowColor.WithAlpha(0.12f),
            ShadowBlur = Theme.ShadowBlurSmall,
            ShadowOffset = new Vector2(0, 3),
        });
        // Both anchors lie on the top edge, from left to right, so a SizeDelta width of 0 means
        // the full width, while the height is the fixed TopBarHeight.
        topBar.AnchorMin = Vector2.Zero;
        topBar.AnchorMax = new Vector2(1, 0);
        topBar.Pivot = new Vector2(0.5f, 0);
        topBar.SizeDelta = new Vector2(0, TopBarHeight);
        btnBack = topBar.AddChild(GameTopBar.RoundIconButton("btnBack", IconKind.Back, Theme.TextStrong));
        // With the pivot at the top left, the button covers x 28 to 84, which leaves 16 before the
        // title at 100.
        btnBack.Place(new Vector2(0, 0), new Vector2(28, 16), new Vector2(56, 56));
        btnBack.Pivot = Vector2.Zero;
        title = topBar.AddChild(new Label(TitleText, Theme.FontHeading, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        title.Place(Vector2.Zero, new Vector2(100, 16), new Vector2(620, 56));
        title.Pivot = Vector2.Zero;
        lbHint = topBar.AddChild(new Label(HintText, Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        // Sits in the bar's second row, the one the drop-down and download button take in a narrow
        // window; LayOut hides the hint then.
        lbHint.Place(Vector2.Zero, new Vector2(100, 84), new Vector2(700, 50));
        lbHint.Pivot = Vector2.Zero;

        pnlCategory = topBar.AddChild(new Button("pnlCategory")
        {
            Color = Theme.PanelSoft,
            HoverColor = Theme.Secondary,
            PressedColor = Theme.SecondaryPressed,
            CornerRadius = Theme.RadiusPill,
            OutlineColor = Theme.PanelLine,
            OutlineWidth = 2,
        });
        lbCategoryName = pnlCategory.AddChild(new Label("", Theme.FontCaption + 2, Theme.TextStrong, bold: true) { Name = "lbCategoryName", HorizontalAlignment = HorizontalAlignment.Left });
        // The right inset of 52 keeps a long name clear of the arrow, which takes 26 plus a margin
        // of 16 and so leaves a gap of 10.
        lbCategoryName.Fill(22, 0, 52, 0);
        imgComboCategory = pnlCategory.AddChild(new Chevron(Theme.Accent, "imgComboCategory"));
        imgComboCategory.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(26, 26));
        imgComboCategory.Pivot = new Vector2(1, 0.5f);

        btnDownload = topBar.AddChild(PopupStyle.PrimaryButton("btnDownload", DownloadText, 200));

        // Groups the blocker and the list, so that one SetActive opens or closes both. The blocker
        // is added first and lies under the list, so a tap beside the list reaches it and closes
        // the drop-down.
        pnlCategoryDetailAnchor = root.AddChild(new UINode("pnlCategoryDetailAnchor"));
        pnlCategoryDetailAnchor.Fill();
        categoryBlocker = pnlCategoryDetailAnchor.AddChild(new TouchBlocker("categoryBlocker") { Color = Theme.Dim.WithAlpha(0.12f) });
        pnlCategoryDetail = pnlCategoryDetailAnchor.AddChild(new Image("pnlCategoryDetail")
        {
            Color = Theme.Panel,
            CornerRadius = Theme.RadiusMedium,
            ShadowColor = Theme.ShadowColor,
            ShadowBlur = Theme.ShadowBlur,
            ShadowOffset = new Vector2(0, 8),
        });
        listCategory = pnlCategoryDetail.AddChild(new ScrollView("listCategory") { Vertical = true, Horizontal = false, ContentFillsWidth = true });
        listCategory.Fill(8, 8, 8, 8);
        pnlCategoryDetailAnchor.SetActive(false);

        // Added after everything but the progress panel, so while it is active the panel's cancel
        // button stays within reach and the controls below do not.
        pnlDownloadBlockTouch = root.AddChild(new TouchBlocker("pnlDownloadBlockTouch") { Color = Theme.Dim.WithAlpha(0.25f) });
        pnlDownloadBlockTouch.SetActive(false);

        pnlDownloadInfo = root.AddChild(PopupStyle.Card("pnlDownloadInfo", new Vector2(PanelWidth, PanelHeight)));
        // Anchored to the bottom edge with the pivot on the panel's own top, so its anchored y is
        // the distance from that edge to its top; SetPanelY relies on this.
        pnlDownloadInfo.AnchorMin = pnlDownloadInfo.AnchorMax = new Vector2(0.5f, 1);
        pnlDownloadInfo.Pivot = new Vector2(0.5f, 0);
        var heading = pnlDownloadInfo.AddChild(new Label(ProgressTitle, Theme.FontBody, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        heading.Place(Vector2.Zero, new Vector2(32, 26), new Vector2(300, 34));
        heading.Pivot = Vector2.Zero;
        lbProgress = pnlDownloadInfo.AddChild(new Label("", Theme.FontBody, Theme.Accent, bold: true) { Name = "lbProgress", HorizontalAlignment = HorizontalAlignment.Right });
        lbProgress.Place(new Vector2(1, 0), new Vector2(-32, 26), new Vector2(160, 34));
        lbProgress.Pivot = new Vector2(1, 0);
        pnlProgressBg = pnlDownloadInfo.AddChild(new Image("pnlProgressBg") { Color = Theme.PanelSoft, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        // 520 - 64 makes the track 456 wide, 32 in from each side, in line with the heading and
        // the progress text.
        pnlProgressBg.Place(new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(PanelWidth - 64, 18));
        pnlProgressBg.Pivot = new Vector2(0.5f, 0);
        pnlProgress = pnlProgressBg.AddChild(new Image("pnlProgress") { Color = Theme.Accent, GradientBottom = Theme.AccentPressed, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        // The bar is pinned to the track's left end and stretched over its height, so the X of
        // SizeDelta is its width and the bar grows to the right. It starts at 64, the controller's
        // DEFAULT_MIN_PROGRESS_SIZE, and 456 fills the track.
        pnlProgress.AnchorMin = Vector2.Zero;
        pnlProgress.AnchorMax = new Vector2(0, 1);
        pnlProgress.Pivot = new Vector2(0, 0.5f);
        pnlProgress.SizeDelta = new Vector2(64, 0);
        btnCancelDownload = pnlDownloadInfo.AddChild(PopupStyle.SecondaryButton("btnCancelDownload", CancelText, 180));
        btnCancelDownload.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(180, 48));
        btnCancelDownload.Pivot = new Vector2(0.5f, 1);
        // Goes through SetPanelY, so that PanelY agrees with the panel's real position from the
        // start.
        SetPanelY(PanelHiddenY);
    }

    public readonly Canvas canvas;
    public readonly UINode root;
    public readonly CollectionViewController collectionViewController;
    public readonly Label lbNote;
    public readonly Image topBar;
    public readonly Button btnBack;
    public readonly Label title;
    public readonly Label lbHint;
    public readonly Button pnlCategory;
    public readonly Label lbCategoryName;
    public readonly Chevron imgComboCategory;
    public readonly Button btnDownload;
    public readonly UINode pnlCategoryDetailAnchor;
    public readonly TouchBlocker categoryBlocker;
    public readonly Image pnlCategoryDetail;
    public readonly ScrollView listCategory;
    public readonly TouchBlocker pnlDownloadBlockTouch;
    public readonly Image pnlDownloadInfo;
    public readonly Label lbProgress;
    public readonly Image pnlProgressBg;
    public readonly Image pnlProgress;
    public readonly Button btnCancelDownload;

    /// <summary>The progress panel's height above the bottom edge (its top).</summary>
    public float PanelY { get; private set; }

    /// <summary>
    /// The grid fills the whole root and runs under the bar, so its first row needs the bar's 150
    /// plus a gap of 24, or 174 in all.
    /// </summary>
    public int TopPadding => (int)TopBarHeight + 24;

    /// <summary>
    /// Turns a height above the bottom edge into a downward offset: 198 becomes -198 and shows the
    /// whole panel with 28 below it, while -200 becomes 200 and puts it off the canvas. Move the
    /// panel only through here, or PanelY goes out of step.
    /// </summary>
    public void SetPanelY(float y)
    {
        PanelY = y;
        pnlDownloadInfo.AnchoredPosition = new Vector2(0, -y);
    }

    /// <summary>
    /// Lays the bar and the grid out for the canvas: in a wide window the drop-down and the download button sit at
    /// the right of the title, in a narrow one on a second row in place of the hint. The grid's columns follow the
    /// menu's rule.
    /// </summary>
    public void LayOut(Vector2 size)
    {
        // Called on each controller update, so it only sets values worked out from size and adds
        // no nodes.
        float margin = 28;
        bool narrow = size.X < 1040;
        // The 216 is the download button's 200 plus a gap of 16. At a width of 800 the drop-down
        // gets 800 - 100 - 28 - 216 = 456; at 1200 it gets 22 percent, 264, held between 220 and
        // 300.
        float dropWidth = narrow ? MathF.Max(180, size.X - 100 - margin - 216) : MathF.Min(300, MathF.Max(220, size.X * 0.22f));
        float controlsY = narrow ? 84 : 16;
        btnDownload.Place(new Vector2(1, 0), new Vector2(-margin, controlsY), new Vector2(200, 56));
        btnDownload.Pivot = new Vector2(1, 0);
        float dropRight = margin + 216;
        pnlCategory.Place(new Vector2(1, 0), new Vector2(-dropRight, controlsY), new Vector2(dropWidth, 56));
        pnlCategory.Pivot = new Vector2(1, 0);
        // The title starts at x 100 and takes what is left beside the controls: at 1200 that is
        // 1200 - 100 - 244 - 264 - 20 = 572. In a narrow window the controls are on the row below,
        // so only the margin is taken off.
        title.SizeDelta = new Vector2(MathF.Max(160, narrow ? size.X - 100 - margin : size.X - 100 - dropRight - dropWidth - 20), 56);
        lbHint.SetActive(!narrow);
        lbHint.SizeDelta = new Vector2(MathF.Max(200, size.X - 100 - margin), 50);

        // The controls are 56 high, so the list opens 8 below them, at 80 in a wide window or 148
        // in a narrow one.
        float listTop = controlsY + 64;
        // Leaves 40 free under the list in a low window: with a height of 500 and a top of 148 it
        // is 312 high. Longer content scrolls.
        float listHeight = MathF.Min(520, size.Y - listTop - 40);
        pnlCategoryDetail.Place(new Vector2(1, 0), new Vector2(-dropRight, listTop), new Vector2(dropWidth, listHeight));
        pnlCategoryDetail.Pivot = new Vector2(1, 0);

        var room = MathF.Max(1, size.X - 2 * margin);
        int spacing = 24;
        // Adding one spacing to the room makes up for the last column having none after it. If the
        // least card width came to 200, a room of 1144 would give 1168 / 224 = 5.2, so 5 columns,
        // unless MaxColumns is lower. Two columns are kept even where they get narrower than that
        // width.
        int columns = Math.Clamp((int)MathF.Floor((room + spacing) / (Menu.MenuMetrics.MinCardWidth * 0.85f + spacing)), 2, Menu.MenuMetrics.MaxColumns);
        var grid = collectionViewController;
        grid.columnCount = columns;
        grid.columnSpacing = spacing;
        // Shares out what the gaps leave, rounded down so that a row does not exceed the room: 5
        // columns in 1144 get (1144 - 96) / 5, so 209 each. The lower bound of 1 matters in a tiny
        // window, where the gaps alone exceed the room.
        grid.columnWidth = Math.Max(1, (int)MathF.Floor((room - (columns - 1) * spacing) / columns));
        grid.offsetClientSizeTop = (int)TopBarHeight + 12;
        grid.offsetClientSizeBottom = 12;
        lbNote.Place(new Vector2(0.5f, 0), new Vector2(0, TopBarHeight + 80), new Vector2(MathF.Min(620, size.X - 80), 80));
        lbNote.Pivot = new Vector2(0.5f, 0);
    }
}
