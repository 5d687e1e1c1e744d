using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;
using EboPaint.Widgets;

namespace EboPaint.Gallery.Widgets;

/// <summary>
/// Images with textures: the thumbnails of the built-in library's artworks on a horizontal strip, each opening its
/// artwork in the game when clicked, or, when no package has been built yet or the library's index cannot be read,
/// a note saying which.
/// </summary>
public sealed class ThumbnailsSection : SectionCard
{
    public const string NotBuiltNote = "No artwork of the built-in library has been built yet.";
    public const string UnreadableNote = "The built-in library's index cannot be read. The next build rebuilds it.";

    public ThumbnailsSection(BuiltLibrary library, string? packagesRoot = null)
        : base("Images", library.Artworks.Count > 0
            ? $"Thumbnails of the {library.Artworks.Count} built artworks, decoded off the main thread. Click one to play it."
            : "Textured images show the built artworks' thumbnails.", library.Artworks.Count > 0 ? ArtworkThumbnail.CardHeight : 64)
    {
        var artworks = library.Artworks;
        if (artworks.Count == 0)
        {
            Note = Body.AddChild(new Label(library.Problem is null ? NotBuiltNote : UnreadableNote, Theme.FontBody, Theme.TextMuted)
            {
                HorizontalAlignment = HorizontalAlignment.Left,
            });
            Note.Fill();
            return;
        }

        Strip = Body.AddChild(new ScrollView("Thumbnails")
        {
            Horizontal = true,
            Vertical = false,
            ContentFillsHeight = true,
            ShowScrollbar = false,
        });
        Strip.Fill();
        float x = 0;
        foreach (var artwork in artworks)
        {
            var button = Strip.Content.AddChild(new Button($"Play {artwork.ItemID}") { Color = Engine.Mathx.Color.Clear, PressedScale = 0.97f });
            button.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(ArtworkThumbnail.CardWidth, ArtworkThumbnail.CardHeight));
            button.AddChild(new ArtworkThumbnail(artwork)).Fill();
            int itemID = artwork.ItemID;
            button.OnClick.AddListener(() => Play(itemID, packagesRoot));
            x += ArtworkThumbnail.CardWidth + 14;
        }
        Strip.ContentSize = new Vector2(x - 14, ArtworkThumbnail.CardHeight);
    }

    public ScrollView? Strip { get; }

    private void Play(int itemID, string? packagesRoot)
    {
        if (Host is not { } host) return;
        State.Sound.SoundManager.PlayButtonClicked();
        Game.GameLauncher.Open(host, Game.GameLauncher.Prepare(itemID, packagesRoot));
    }

    /// <summary>The note shown instead of the strip when there is no artwork to show.</summary>
    public Label? Note { get; }
}
