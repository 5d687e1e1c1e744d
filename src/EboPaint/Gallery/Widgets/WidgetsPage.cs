/*
 * Builds one gallery page out of eight demo sections, stacked vertically inside a scroll view. The
 * constructor makes the scroll view first, then the stack in its content, then the sections, whose
 * order of adding is their order in the stack. Layout then feeds the stack's height back to the
 * scroll view, so a section that grows also lengthens the page.
 */
using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>The engine's widgets, one card each, on a page that scrolls with the wheel or a drag.</summary>
public sealed class WidgetsPage : GalleryPage
{
    private const float SideMargin = 44f;

    private readonly VerticalStack _stack;

    public WidgetsPage(BuiltLibrary library, string? packagesRoot = null)
        : base("Widgets", "Buttons, labels, switches, text fields, scrolling, images, alpha groups and tweens, live.")
    {
        Scroll = AddChild(new ScrollView("Widgets scroll") { ContentFillsWidth = true, ScrollbarColor = Theme.TextMuted.WithAlpha(0.45f) });
        Scroll.Fill();

        _stack = Scroll.Content.AddChild(new VerticalStack(24, "Sections") { Padding = 8 });
        // The width shrinks by 88 units and the stack starts 44 in, so both values must change
        // together to keep the side margins equal.
        _stack.SizeDelta = new Vector2(-2 * SideMargin, 0);
        _stack.AnchoredPosition = new Vector2(SideMargin, 0);

        Buttons = _stack.AddChild(new ButtonsSection());
        Labels = _stack.AddChild(new LabelsSection());
        Toggles = _stack.AddChild(new TogglesSection());
        TextFields = _stack.AddChild(new TextFieldSection());
        Scrolling = _stack.AddChild(new ScrollSection());
        Images = _stack.AddChild(new ThumbnailsSection(library, packagesRoot));
        Alpha = _stack.AddChild(new AlphaGroupSection());
        Tweens = _stack.AddChild(new TweensSection());
    }

    public ScrollView Scroll { get; }
    public ButtonsSection Buttons { get; }
    public LabelsSection Labels { get; }
    public TogglesSection Toggles { get; }
    public TextFieldSection TextFields { get; }
    public ScrollSection Scrolling { get; }
    public ThumbnailsSection Images { get; }
    public AlphaGroupSection Alpha { get; }
    public TweensSection Tweens { get; }

    /// <summary>
    /// Only the height is replaced; the width is written back as it was. The extra 40 units leave
    /// room below the last section.
    /// </summary>
    protected override void OnLayout() =>
        Scroll.ContentSize = new Vector2(Scroll.ContentSize.X, _stack.Height + 40);
}
