/*
 * Holds the three tab items and the brand block, and arranges the same nodes either as a left rail
 * or as a bottom bar. The constructor creates everything once; LayOut then picks the form from the
 * metrics' Rail flag and can be called again whenever the window changes shape. Both forms reach
 * the tabs through Item, which goes by child order, so that order is the tab index used by the
 * rest of the menu.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Catalog.Menu;

/// <summary>
/// The menu's three tabs: a rail down the left with the app's name in a landscape window, a bar along the bottom in
/// a tall one. <see cref="LayOut"/> switches between the two.
/// </summary>
public sealed class MenuTabBar : Image
{
    public const string LibraryText = "Library";
    public const string DailyText = "Daily Arts";
    public const string MyArtsText = "My Arts";
    public const string AppName = "Ebo Paint";
    public const string AppCaption = "Paint by number";

    private readonly UINode _brand;

    public MenuTabBar() : base("bottomMenu")
    {
        Color = Theme.Panel;
        ShadowColor = Theme.ShadowColor.WithAlpha(0.16f);
        ShadowBlur = Theme.ShadowBlur;
        _brand = AddChild(new UINode("brand"));
        _brand.Place(Vector2.Zero, Vector2.Zero, new Vector2(MenuMetrics.RailWidth, 120));
        _brand.Pivot = Vector2.Zero;
        var logo = _brand.AddChild(new Image("logo") { Color = Theme.Accent, GradientBottom = Theme.Hex(0xFF9A6B), CornerRadius = 16, RaycastTarget = false });
        logo.Place(Vector2.Zero, new Vector2(28, 34), new Vector2(56, 56));
        logo.Pivot = Vector2.Zero;
        logo.AddChild(new Icon(IconKind.Palette, Theme.TextOnAccent) { DetailColor = Theme.Accent }).Fill(10, 10, 10, 10);
        var name = _brand.AddChild(new Label(AppName, 28f, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        // The text starts at 98, which is 14 past the logo's right edge (28 + 56), and the width
        // of RailWidth - 110 leaves 12 free at the rail's right.
        name.Place(Vector2.Zero, new Vector2(98, 32), new Vector2(MenuMetrics.RailWidth - 110, 34));
        name.Pivot = Vector2.Zero;
        var caption = _brand.AddChild(new Label(AppCaption, Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        caption.Place(Vector2.Zero, new Vector2(98, 66), new Vector2(MenuMetrics.RailWidth - 110, 24));
        caption.Pivot = Vector2.Zero;

        items = AddChild(new UINode("items"));
        // The order of these three calls sets the tab indexes, since Item looks a tab up by its
        // position among the children. Another child added before them would shift every tab.
        mnuLibrary = items.AddChild(new BottomMenuItemController("mnuLibrary", IconKind.Grid, LibraryText));
        mnuDaily = items.AddChild(new BottomMenuItemController("mnuDaily", IconKind.Calendar, DailyText));
        mnuMyArts = items.AddChild(new BottomMenuItemController("mnuMyArts", IconKind.Brush, MyArtsText));
    }

    /// <summary>The tab items, children 0, 1 and 2 in tab order.</summary>
    public readonly UINode items;

    public readonly BottomMenuItemController mnuLibrary;
    public readonly BottomMenuItemController mnuDaily;
    public readonly BottomMenuItemController mnuMyArts;

    /// <summary>The item of a tab index (0 Library, 1 Daily, 2 My Arts).</summary>
    public BottomMenuItemController Item(int tab) => (BottomMenuItemController)items.Children[Math.Clamp(tab, 0, 2)];

    /// <summary>
    /// Each branch sets all anchors, the pivot, position, size and shadow offset, so nothing of the
    /// other form remains after a switch.
    /// </summary>
    public void LayOut(in MenuMetrics metrics)
    {
        _brand.SetActive(metrics.Rail);
        if (metrics.Rail)
        {
            AnchorMin = Vector2.Zero;
            AnchorMax = new Vector2(0, 1);
            Pivot = Vector2.Zero;
            AnchoredPosition = Vector2.Zero;
            SizeDelta = new Vector2(MenuMetrics.RailWidth, 0);
            ShadowOffset = new Vector2(4, 0);
            // The top inset of 140 starts the tabs 20 below the brand block, which is 120 high.
            items.Fill(16, 140, 16, 0);
            for (int i = 0; i < 3; i++)
            {
                var item = Item(i);
                item.LayOut(standing: false);
                item.AnchorMin = item.AnchorMax = item.Pivot = Vector2.Zero;
                // Rows of 56 at a step of 64 leave gaps of 8: the tabs start at 0, 64 and 128.
                item.AnchoredPosition = new Vector2(0, i * 64);
                item.SizeDelta = new Vector2(MenuMetrics.RailWidth - 32, 56);
            }
        }
        else
        {
            AnchorMin = new Vector2(0, 1);
            AnchorMax = Vector2.One;
            // A pivot on the bottom edge makes the bar's height extend upwards from the window's
            // bottom.
            Pivot = new Vector2(0.5f, 1);
            AnchoredPosition = Vector2.Zero;
            SizeDelta = new Vector2(0, MenuMetrics.TabBarHeight);
            // Negative y casts the shadow upwards, onto the content above the bar.
            ShadowOffset = new Vector2(0, -3);
            items.Fill(12, 8, 12, 8);
            for (int i = 0; i < 3; i++)
            {
                var item = Item(i);
                item.LayOut(standing: true);
                // Each tab spans a third of the width, the middle one from 1/3 to 2/3. The float
                // divisor matters: in whole numbers i / 3 would be 0 for all three. The size of
                // -12 below then trims 6 from each side.
                item.AnchorMin = new Vector2(i / 3f, 0);
                item.AnchorMax = new Vector2((i + 1) / 3f, 1);
                item.Pivot = new Vector2(0.5f);
                item.AnchoredPosition = Vector2.Zero;
                item.SizeDelta = new Vector2(-12, 0);
            }
        }
    }
}
