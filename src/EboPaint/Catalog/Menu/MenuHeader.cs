/*
 * Builds the header that lies over the grid and positions its parts from a MenuMetrics. The
 * constructor creates the tree once, while LayOut sets sizes and anchors and can run again for new
 * metrics. SetRaise then moves the whole header up and fades the title row. The category bar hangs
 * from the header's bottom edge, so it is what remains in view once the header has moved up by the
 * metrics' HideHeight.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.Game;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Widgets.Pager;

namespace EboPaint.Catalog.Menu;

/// <summary>
/// The menu's header over the top of the grid: the tab's title with the download and settings buttons, the
/// promoted pages (online) and the category bar. It slides up as the grid scrolls until only the category bar
/// remains, pinned at the top with a soft shadow under it; the title row fades as it goes.
/// </summary>
public sealed class MenuHeader : Image
{
    public const float ShadowHeight = 14f;
    private const float RoundButton = 56f;

    public MenuHeader() : base("panelHeader")
    {
        Color = Theme.Background;
        // The background takes raycasts itself because the grid lies beneath it; the title row
        // stops taking them once it has faded.
        RaycastTarget = true;
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1, 0);
        Pivot = new Vector2(0.5f, 0);

        panelTopShadow = AddChild(new Image("panelTopShadow")
        {
            Color = Theme.ShadowColor.WithAlpha(0.16f),
            GradientBottom = Theme.ShadowColor.WithAlpha(0f),
            RaycastTarget = false,
        });
        panelTopShadow.AnchorMin = new Vector2(0, 1);
        panelTopShadow.AnchorMax = Vector2.One;
        // A top pivot on the parent's bottom edge makes the shadow hang below the header, outside
        // its rectangle. It starts inactive, since at rest the header has nothing to be set off
        // from.
        panelTopShadow.Pivot = new Vector2(0.5f, 0);
        panelTopShadow.SizeDelta = new Vector2(0, ShadowHeight);
        panelTopShadow.SetActive(false);

        // Title, icon and both buttons share this group so that SetRaise can fade them, and switch
        // off their raycasts, in one place. The pager and category bar are outside it and keep
        // their full alpha.
        titleGroup = AddChild(new AlphaGroup("titleGroup"));
        imgHeader = titleGroup.AddChild(new Image("imgHeader") { Color = Theme.Accent, GradientBottom = Theme.Hex(0xFF9A6B), CornerRadius = 16, RaycastTarget = false });
        imgHeaderIcon = imgHeader.AddChild(new Icon(IconKind.Grid, Theme.TextOnAccent) { DetailColor = Theme.Accent });
        imgHeaderIcon.Fill(12, 12, 12, 12);
        lbHeader = titleGroup.AddChild(new Label("", Theme.FontTitle, Theme.TextStrong, bold: true) { Name = "lbHeader", HorizontalAlignment = HorizontalAlignment.Left });
        lbSubHeader = titleGroup.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { Name = "lbSubHeader", HorizontalAlignment = HorizontalAlignment.Left });

        panelTopControls = titleGroup.AddChild(new UINode("panelTopControls"));
        btnSettings = panelTopControls.AddChild(GameTopBar.RoundIconButton("btnSettings", IconKind.Gear, Theme.TextStrong));
        btnSettings.FindChild<Icon>()!.DetailColor = Theme.Secondary;
        btnDownload = panelTopControls.AddChild(GameTopBar.RoundIconButton("btnDownload", IconKind.Download, Theme.Accent));

        pagerArea = AddChild(new UINode("pagerArea"));
        snapPagerController = pagerArea.AddChild(new SnapPagerController("snapPagerController"));
        categoryController = AddChild(new CategoryController("categoryController") { padding = 8 });
    }

    public readonly Image panelTopShadow;
    public readonly AlphaGroup titleGroup;
    public readonly Image imgHeader;
    public readonly Icon imgHeaderIcon;
    public readonly Label lbHeader;
    public readonly Label lbSubHeader;
    public readonly UINode panelTopControls;
    public readonly Button btnSettings;
    public readonly Button btnDownload;
    public readonly UINode pagerArea;
    public readonly SnapPagerController snapPagerController;
    public readonly CategoryController categoryController;

    /// <summary>Arranges the parts for the layout; the header's height comes with it.</summary>
    public void LayOut(in MenuMetrics metrics)
    {
        // The anchors span the parent's width, so a width of 0 here means exactly as wide as the
        // parent.
        SizeDelta = new Vector2(0, metrics.HeaderHeight);
        float m = metrics.Margin;
        var row = MenuMetrics.TitleRowHeight;
        titleGroup.AnchorMin = Vector2.Zero;
        titleGroup.AnchorMax = new Vector2(1, 0);
        titleGroup.Pivot = new Vector2(0.5f, 0);
        titleGroup.SizeDelta = new Vector2(0, row);

        imgHeader.Place(new Vector2(0, 0.5f), new Vector2(m, 4), new Vector2(52, 52));
        imgHeader.Pivot = new Vector2(0, 0.5f);
        imgHeader.SetActive(!metrics.Rail);
        // With the rail the icon is hidden and the text starts at the margin. Otherwise it clears
        // the 52-unit icon and a 16-unit gap: a margin of 20 gives 88.
        float textLeft = metrics.Rail ? m : m + 68;
        // Keeps long titles off the buttons: their group is 2 * 56 + 12 = 124 wide, and this
        // reserves 132 beyond the margin, leaving 8 between them.
        float textRight = m + 2 * RoundButton + 20;
        // The last argument is the inset from the bottom. In a row of 96 the title runs from 16 to
        // 62 and the subtitle from 62 to 88, so the two meet without overlapping.
        lbHeader.Fill(textLeft, 16, textRight, row - 62);
        lbSubHeader.Fill(textLeft, 62, textRight, row - 88);

        panelTopControls.Place(new Vector2(1, 0.5f), new Vector2(-m, 4), new Vector2(2 * RoundButton + 12, RoundButton));
        panelTopControls.Pivot = new Vector2(1, 0.5f);
        btnSettings.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(RoundButton, RoundButton));
        btnSettings.Pivot = new Vector2(1, 0.5f);
        btnDownload.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(RoundButton, RoundButton));
        btnDownload.Pivot = new Vector2(0, 0.5f);

        // PagerHeight is 0 offline, which removes the promoted pages; the header height from the
        // metrics then has no room for them either.
        pagerArea.SetActive(metrics.PagerHeight > 0);
        pagerArea.AnchorMin = Vector2.Zero;
        pagerArea.AnchorMax = new Vector2(1, 0);
        pagerArea.Pivot = new Vector2(0.5f, 0);
        pagerArea.AnchoredPosition = new Vector2(0, row);
        // On stretched anchors a negative width is an inset, here one margin on each side.
        pagerArea.SizeDelta = new Vector2(-2 * m, metrics.PagerHeight);

        categoryController.AnchorMin = new Vector2(0, 1);
        categoryController.AnchorMax = Vector2.One;
        categoryController.Pivot = new Vector2(0.5f, 1);
        categoryController.AnchoredPosition = Vector2.Zero;
        // The bar reaches past the margin by its own padding on each side: with a margin of 20 and
        // a padding of 8 it is inset by 12. Change the padding in the constructor and this
        // follows.
        categoryController.SizeDelta = new Vector2(-2 * (m - categoryController.padding), MenuMetrics.BarHeight);
    }

    /// <summary>Shows the tab's title, its subtitle and its icon.</summary>
    public void ShowTitle(string title, string subtitle, IconKind icon)
    {
        lbHeader.Text = title;
        lbSubHeader.Text = subtitle;
        imgHeaderIcon.Kind = icon;
    }

    /// <summary>How far the header has slid up (0 at rest), with the title row fading as it goes.</summary>
    public void SetRaise(float raise, float hideHeight)
    {
        AnchoredPosition = new Vector2(0, -raise);
        // Offline the hide height is 96, so a raise of 48 gives an alpha of 0.5 and 96 gives 0.
        // The absolute value fades the row for a negative raise too, and a hide height of 0 or
        // less skips the division and keeps it opaque.
        titleGroup.Alpha = hideHeight <= 0 ? 1 : Math.Clamp(1 - MathF.Abs(raise / hideHeight), 0, 1);
        // Once nearly invisible, the row lets go of touches, so buttons the player can't see don't
        // react.
        titleGroup.BlocksRaycasts = titleGroup.Alpha > 0.05f;
    }
}
