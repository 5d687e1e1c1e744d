/*
 * Builds the menu's whole node tree in the constructor, then gives it geometry in a separate step.
 * The constructor creates each part once under one root and hides the notes, backdrop and card
 * information, but the content area gets its place only from LayOut, so that must run before the
 * screen is of use. LayOut can be called again for new metrics and passes them on to the tab bar
 * and the header. ShowEmpty and ShowLoading then switch the two notes that share the space below
 * the header.
 */
using System.Numerics;
using EboPaint.Catalog.ActionSheet;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Widgets.Collection;
using EboPaint.Widgets.Pager;

namespace EboPaint.Catalog.Menu;

/// <summary>
/// The menu's screen: the tab rail or bar, the grid with the header over its top, the empty and loading notes, and
/// above them the dimming backdrop with the layer where a tapped card is lifted, its information panel, the action
/// sheet, and the daily gift and rate prompt panels. <see cref="LayOut"/> arranges it for a <see cref="MenuMetrics"/>.
/// </summary>
public sealed class MenuSceneObjects
{
    public const string EmptyTitle = "Nothing here yet";
    public const string EmptyMyArts = "Artworks you colour show up here.";
    public const string EmptyCategory = "This list is empty for now.";

    public MenuSceneObjects(Canvas canvas)
    {
        this.canvas = canvas;
        // The root's children are added from back to front: content, tabs, dimming backdrop,
        // lifted card, action sheet, then the two dialogs. Moving one of these blocks changes what
        // covers what.
        root = canvas.AddChild(new UINode("root"));
        root.Fill();

        contentArea = root.AddChild(new UINode("contentArea"));
        collectionViewController = contentArea.AddChild(new CollectionViewController("collectionViewController")
        {
            extendViewPort = 320,
            verticalSpacing = 24,
            paddingBottom = 40,
        });
        collectionViewController.Fill();
        collectionViewController.scrollRect.ScrollbarColor = Theme.TextMuted.WithAlpha(0.35f);
        // The header is a child of the grid's scroll rect rather than of the content area, so it
        // shares the grid's area and lies over its cards.
        panelHeader = collectionViewController.scrollRect.AddChild(new MenuHeader());

        emptyState = contentArea.AddChild(new UINode("emptyState") { RaycastTarget = false });
        var emptyIcon = emptyState.AddChild(new Icon(IconKind.Palette, Theme.AccentSoft) { DetailColor = Theme.Background });
        // Everything in the note hangs from its top centre, with y growing downwards: the icon
        // ends at 84, the title runs from 100 to 134 and the caption from 138 to 166, just inside
        // the height of 170 that LayOut gives the note.
        emptyIcon.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(84, 84));
        emptyIcon.Pivot = new Vector2(0.5f, 0);
        var emptyTitle = emptyState.AddChild(new Label(EmptyTitle, Theme.FontBody, Theme.TextStrong, bold: true));
        emptyTitle.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(520, 34));
        emptyTitle.Pivot = new Vector2(0.5f, 0);
        lbEmpty = emptyState.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted));
        lbEmpty.Place(new Vector2(0.5f, 0), new Vector2(0, 138), new Vector2(520, 28));
        lbEmpty.Pivot = new Vector2(0.5f, 0);
        emptyState.SetActive(false);

        loading = contentArea.AddChild(new ProgressSpinner("loading"));
        loading.SetActive(false);

        bottomMenu = root.AddChild(new MenuTabBar());

        // Starts both inactive and fully transparent, so showing the backdrop takes two steps:
        // activating the group and raising its alpha.
        pnlHigilightBlockTouch = root.AddChild(new AlphaGroup("pnlHigilightBlockTouch") { Alpha = 0 });
        pnlHigilightBlockTouch.Fill();
        backdrop = pnlHigilightBlockTouch.AddChild(new TouchBlocker("backdrop") { Color = Theme.Dim });
        pnlHigilightBlockTouch.SetActive(false);

        // A sibling of the dimming group, not its child, so the group's alpha does not fade the
        // card lifted here. The layer itself stays active; only the information panel in it starts
        // hidden.
        pnlHighlightx3 = root.AddChild(new UINode("pnlHighlightx3"));
        pnlHighlightx3.Fill();
        pnlCardInfo = pnlHighlightx3.AddChild(new CardInfoPanel());
        pnlCardInfo.SetActive(false);

        actionSheetArea = root.AddChild(new UINode("actionSheetArea"));
        actionSheetController = actionSheetArea.AddChild(new ActionSheetController("actionSheetController"));

        pnlDailyReward = root.AddChild(new DailyRewardPanel());
        pnlRateUs = root.AddChild(new RateUsPanel());
    }

    public readonly Canvas canvas;
    public readonly UINode root;
    public readonly UINode contentArea;
    public readonly CollectionViewController collectionViewController;
    public readonly MenuHeader panelHeader;
    public readonly UINode emptyState;
    public readonly Label lbEmpty;
    public readonly ProgressSpinner loading;
    public readonly MenuTabBar bottomMenu;
    public readonly AlphaGroup pnlHigilightBlockTouch;
    public readonly TouchBlocker backdrop;
    public readonly UINode pnlHighlightx3;
    public readonly CardInfoPanel pnlCardInfo;
    public readonly UINode actionSheetArea;
    public readonly ActionSheetController actionSheetController;
    public readonly DailyRewardPanel pnlDailyReward;
    public readonly RateUsPanel pnlRateUs;

    public CategoryController categoryController => panelHeader.categoryController;
    public SnapPagerController snapPagerController => panelHeader.snapPagerController;

    /// <summary>The layout in force, from the last <see cref="LayOut"/>.</summary>
    public MenuMetrics Metrics { get; private set; }

    /// <summary>Arranges the screen; the grid takes the new column settings at its next fill or relayout.</summary>
    public void LayOut(in MenuMetrics metrics)
    {
        Metrics = metrics;
        var content = metrics.Content;
        // With anchors and pivot all at the top left corner, the position and size below are plain
        // canvas coordinates, independent of the root's size.
        contentArea.AnchorMin = contentArea.AnchorMax = contentArea.Pivot = Vector2.Zero;
        contentArea.AnchoredPosition = content.Position;
        contentArea.SizeDelta = content.Size;
        bottomMenu.LayOut(metrics);
        panelHeader.LayOut(metrics);

        var grid = collectionViewController;
        grid.columnCount = metrics.Columns;
        grid.columnWidth = metrics.ColumnWidth;
        grid.columnSpacing = metrics.ColumnSpacing;
        // Rounded up before the gap of 12 is added, so a fractional header edge is never cut into:
        // a pinned bottom of 71.2 gives 72 + 12 = 84.
        grid.offsetClientSizeTop = (int)MathF.Ceiling(metrics.PinnedHeaderBottom) + 12;
        grid.offsetClientSizeBottom = 12;

        // Measured from the full header height, not the pinned one, so the notes clear the header
        // when it is completely down.
        float notesTop = metrics.HeaderHeight + 60;
        emptyState.Place(new Vector2(0.5f, 0), new Vector2(0, notesTop), new Vector2(520, 170));
        emptyState.Pivot = new Vector2(0.5f, 0);
        loading.Place(new Vector2(0.5f, 0), new Vector2(0, notesTop + 20), new Vector2(56, 56));
        loading.Pivot = new Vector2(0.5f, 0);

        // The sheet rises in the right column of a landscape window, full width in a tall one.
        if (metrics.Rail)
        {
            // Two fifths of the canvas width, held between 380 and 560: a canvas of 1200 gives
            // 480, one of 800 gives 380 instead of 320, and one of 1600 gives 560 instead of 640.
            // The anchors then stretch the column over the full height, its right edge 40 in from
            // the right.
            float width = SheetWidth(metrics);
            actionSheetArea.AnchorMin = new Vector2(1, 0);
            actionSheetArea.AnchorMax = Vector2.One;
            actionSheetArea.Pivot = new Vector2(1, 0.5f);
            actionSheetArea.AnchoredPosition = new Vector2(-40, 0);
            actionSheetArea.SizeDelta = new Vector2(width, 0);
        }
        else
        {
            // Needed even though the area may start out this way: after a landscape layout it
            // would otherwise keep the narrow right column.
            actionSheetArea.Fill();
        }
        // In a tall window the sheet follows the canvas up to 760: a width of 600 stays 600, while
        // 900 is cut to 760.
        actionSheetController.maxWidth = metrics.Rail ? SheetWidth(metrics) : MathF.Min(metrics.Canvas.X, 760);
    }

    /// <summary>The width of the action sheet's column in a landscape window.</summary>
    public static float SheetWidth(in MenuMetrics metrics) => MathF.Min(560, MathF.Max(380, metrics.Canvas.X * 0.4f));

    /// <summary>Shows the note of an empty list, or hides it.</summary>
    public void ShowEmpty(string? text)
    {
        // Only null hides the note. An empty string still shows the icon and title, with a blank
        // caption.
        emptyState.SetActive(text is not null);
        lbEmpty.Text = text ?? "";
    }

    /// <summary>
    /// Turning the spinner on hides the empty note, but turning it off does not bring the note
    /// back: a caller whose list turns out empty calls ShowEmpty afterwards. ShowEmpty in turn
    /// leaves the spinner alone.
    /// </summary>
    public void ShowLoading(bool on)
    {
        loading.SetActive(on);
        loading.Play(on ? ProgressSpinner.CIRCLE_DIALOG_PROGRESS : ProgressSpinner.IDLE);
        if (on) emptyState.SetActive(false);
    }
}
