/*
 * Stacks the dialog, toast and sound sections in one scroll view that fills the page. The sections
 * set their own heights, and OnLayout passes the stack's resulting height on to the scroll view.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Popups;

/// <summary>The popup layer live: every toast, the blocking dialogs, the settings panel and the sounds.</summary>
public sealed class PopupsPage : GalleryPage
{
    private const float SideMargin = 44f;

    private readonly VerticalStack _stack;

    public PopupsPage() : base("Popups", "Toasts, the waiting popup, the error, update and daily dialogs, the settings panel and the sounds.")
    {
        Scroll = AddChild(new ScrollView("Popups scroll") { ContentFillsWidth = true, ScrollbarColor = Theme.TextMuted.WithAlpha(0.45f) });
        Scroll.Fill();
        _stack = Scroll.Content.AddChild(new VerticalStack(24, "Sections") { Padding = 8 });
        // The width gives up both side margins, 2 * 44 = 88, and the offset below moves the stack
        // in by one of them.
        _stack.SizeDelta = new Vector2(-2 * SideMargin, 0);
        _stack.AnchoredPosition = new Vector2(SideMargin, 0);

        Dialogs = _stack.AddChild(new DialogsSection());
        Toasts = _stack.AddChild(new ToastsSection());
        Sounds = _stack.AddChild(new SoundsSection());
    }

    public ScrollView Scroll { get; }
    public DialogsSection Dialogs { get; }
    public ToastsSection Toasts { get; }
    public SoundsSection Sounds { get; }

    /// <summary>
    /// Only the height is replaced; the width is left as the scroll view has it. A stack 900 high
    /// gives 940 of content, so the last section can scroll clear of the bottom edge.
    /// </summary>
    protected override void OnLayout() =>
        Scroll.ContentSize = new Vector2(Scroll.ContentSize.X, _stack.Height + 40);
}
