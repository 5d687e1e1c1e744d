/*
 * Builds the fixed-width navigation column from top to bottom: brand, page buttons, data folder.
 * Entries supplies the pages, and the constructor turns each into a button whose click raises
 * PageChosen with that button's page. A click does not move the highlight by itself; the listener
 * has to call Select, which repaints the buttons to match the page shown.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Navigation;

/// <summary>
/// The gallery's left column: the app's name, one <see cref="NavButton"/> per page and, at the bottom,
/// where this run keeps its data. Choosing an entry raises <see cref="PageChosen"/>.
/// </summary>
public sealed class GallerySidebar : Image
{
    public const float ColumnWidth = 272f;

    private readonly List<NavButton> _buttons = new();

    public GallerySidebar(string dataFolder) : base("Sidebar")
    {
        Color = Theme.Panel;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlur;
        ShadowOffset = new Vector2(4, 0);
        // The anchors span the parent's height at its left edge, so with a SizeDelta of (272, 0)
        // the height follows the parent and the width stays fixed.
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(0, 1);
        Pivot = Vector2.Zero;
        SizeDelta = new Vector2(ColumnWidth, 0);

        AddBrand();

        var list = AddChild(new VerticalStack(6, "Pages"));
        list.SizeDelta = new Vector2(-32, 0);
        list.AnchoredPosition = new Vector2(16, 128);
        foreach (var (page, text, marker) in Entries())
        {
            var button = list.AddChild(new NavButton(page, text, marker));
            button.OnClick.AddListener(() => PageChosen.Invoke(button.Page));
            _buttons.Add(button);
        }

        AddFooter(dataFolder);
    }

    public UIEvent<GalleryPageKind> PageChosen { get; } = new();

    public IReadOnlyList<NavButton> Buttons => _buttons;

    /// <summary>
    /// Throws InvalidOperationException when no entry carries the page, so a page needs a row in
    /// Entries before it can be asked for here.
    /// </summary>
    public NavButton ButtonFor(GalleryPageKind page) => _buttons.First(b => b.Page == page);

    public void Select(GalleryPageKind page)
    {
        // Writing to each button clears the old highlight in the same pass; a page without a
        // button leaves none highlighted.
        foreach (var button in _buttons) button.Selected = button.Page == page;
    }

    /// <summary>
    /// The order here is the order of the buttons in the column.
    /// </summary>
    private static IEnumerable<(GalleryPageKind, string, Engine.Mathx.Color)> Entries() =>
    [
        (GalleryPageKind.Widgets, "Widgets", Theme.Accent),
        (GalleryPageKind.Gestures, "Gestures", Theme.Hex(0x5BB8F0)),
        (GalleryPageKind.Popups, "Popups", Theme.Gold),
        (GalleryPageKind.Drawing, "Drawing", Theme.Success),
        (GalleryPageKind.Authoring, "Authoring", Theme.Hex(0x7C83FD)),
        (GalleryPageKind.Credits, "Credits", Theme.Hex(0xC58BE8)),
    ];

    private void AddBrand()
    {
        var logo = AddChild(new Image("Logo") { Color = Theme.Accent, GradientBottom = Theme.Hex(0xFF9A6B), CornerRadius = 16, RaycastTarget = false });
        logo.Place(Vector2.Zero, new Vector2(28, 34), new Vector2(56, 56));
        var initial = logo.AddChild(new Label("E", 34f, Theme.TextOnAccent, bold: true));
        initial.Fill();

        var name = AddChild(new Label("Ebo Paint", 28f, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        // The text starts at 98, which is the logo's left 28 plus its width 56 and a gap of 14;
        // the width of 272 - 110 = 162 ends it 12 short of the column's edge.
        name.Place(Vector2.Zero, new Vector2(98, 32), new Vector2(ColumnWidth - 110, 34));
        var caption = AddChild(new Label("Widget gallery", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        caption.Place(Vector2.Zero, new Vector2(98, 66), new Vector2(ColumnWidth - 110, 24));
    }

    /// <summary>The folder with the home folder written as "~", as a desktop user reads paths.</summary>
    internal static string ShortPath(string folder)
    {
        // The trailing separator is trimmed because the prefix test below adds its own.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd(Path.DirectorySeparatorChar);
        // With an empty home the prefix would be a bare separator, and "/data" would wrongly turn
        // into "~/data".
        if (home.Length == 0) return folder;
        if (folder == home) return "~";
        // Including the separator in the prefix keeps sibling folders apart: with home "/home/me",
        // "/home/me/data" becomes "~/data" while "/home/me2/data" stays whole.
        return folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + folder[home.Length..] : folder;
    }

    private void AddFooter(string dataFolder)
    {
        // Both footer labels hang from the bottom edge; offsets of -58 and -34 with heights of 20
        // leave 4 between them.
        var heading = AddChild(new Label("Data folder", Theme.FontSmall, Theme.TextMuted, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        heading.Place(new Vector2(0, 1), new Vector2(28, -58), new Vector2(ColumnWidth - 56, 20));
        var path = AddChild(new Label(ShortPath(dataFolder), Theme.FontSmall, Theme.TextMuted)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            Overflow = TextOverflow.Ellipsis,
        });
        path.Place(new Vector2(0, 1), new Vector2(28, -34), new Vector2(ColumnWidth - 56, 20));
    }
}
