/*
 * Builds one card per authoring scene, all in the constructor. The constructor makes a vertical
 * stack and calls AddTool for each card, which adds a button on the left of the card's body and a
 * terminal hint beside it. A click passes the page's current host, the shared authoring context
 * and the card's scene name to AuthoringScenes.Open.
 */
using System.Numerics;
using EboPaint.Authoring;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;

namespace EboPaint.Gallery.Authoring;

/// <summary>
/// The way into the authoring scenes from the gallery: one card per scene with what it is for and a button
/// that opens it. Each scene's back button returns here.
/// </summary>
public sealed class AuthoringPage : GalleryPage
{
    private const float SideMargin = 44f;

    private readonly AuthoringContext _authoring;
    private readonly List<Button> _openButtons = new();

    public AuthoringPage(AuthoringContext authoring)
        : base("Authoring", "The tools that turn artist SVG files into playable packages and thumbnails.")
    {
        _authoring = authoring;
        var stack = AddChild(new VerticalStack(24, "Tools") { Padding = 8 });
        // The stack is stretched across its parent, so taking 88 off its width and moving it right
        // by 44 leaves equal margins on both sides.
        stack.SizeDelta = new Vector2(-2 * SideMargin, 0);
        stack.AnchoredPosition = new Vector2(SideMargin, 0);

        AddTool(stack, "SVG editor", "Check artist SVG files piece by piece, recompress, restore, preview and snapshot them.",
            "Open the SVG editor", "From a terminal: EboPaint.Author process, recompress or restore", AuthoringScenes.SvgEditor);
        AddTool(stack, "Thumbnails", "Convert colour documents into packages and render their colour and grey thumbnails.",
            "Open the thumbnail scene", "From a terminal: EboPaint.Author convert, thumbs or greythumbs", AuthoringScenes.Thumbnails);
        AddTool(stack, "Mesh test", "Triangulate one path and look at the mesh the game would draw for it.",
            "Open the mesh test", "A whole artwork in one step: EboPaint.Author build <svg> --id <itemID> --out <dir>", AuthoringScenes.MeshTest);
    }

    /// <summary>The scene each card's button opens, in card order.</summary>
    public IReadOnlyList<Button> OpenButtons => _openButtons;

    private void AddTool(UINode stack, string title, string description, string buttonText, string commandLine, string sceneName)
    {
        // The body is as high as a button of default height, so the button created next fits it
        // exactly.
        var card = stack.AddChild(new SectionCard(title, description, Theme.ButtonHeight));
        var open = card.Body.AddChild(GalleryButton.Create(buttonText, ButtonLook.Primary, 300));
        open.Name = sceneName;
        open.Place(new Vector2(0, 0.5f), Vector2.Zero, open.SizeDelta);
        open.OnClick.AddListener(() =>
        {
            // The host is looked up at the click, not when the card is built; without one the
            // click opens nothing.
            if (Host is { } host) AuthoringScenes.Open(host, _authoring, sceneName);
        });
        _openButtons.Add(open);

        var hint = card.Body.AddChild(new Label(commandLine, Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        hint.AnchorMin = Vector2.Zero;
        hint.AnchorMax = Vector2.One;
        // With a centred pivot, 328 less width and a shift of 164 put the hint's left edge at 328,
        // which is the 300-wide button plus a gap of 28, and its right edge at the body's end.
        hint.SizeDelta = new Vector2(-328, 0);
        hint.AnchoredPosition = new Vector2(164, 0);
    }
}
