using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.Gallery.Library;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>
/// Images with textures: the thumbnails of the built-in library's artworks on a horizontal strip, or, when
/// no package has been built yet, a note saying so.
/// </summary>
public sealed class ThumbnailsSection : SectionCard
{
    public ThumbnailsSection(IReadOnlyList<BuiltArtwork> artworks)
        : base("Images", artworks.Count > 0
            ? $"Thumbnails of the {artworks.Count} built artworks, decoded off the main thread."
            : "Textured images show the built artworks' thumbnails.", artworks.Count > 0 ? ArtworkThumbnail.CardHeight : 64)
    {
        if (artworks.Count == 0)
        {
            var note = Body.AddChild(new Label("No artwork of the built-in library has been built yet.", Theme.FontBody, Theme.TextMuted)
            {
                HorizontalAlignment = HorizontalAlignment.Left,
            });
            note.Fill();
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
            var card = Strip.Content.AddChild(new ArtworkThumbnail(artwork));
            card.Place(new Vector2(0, 0.5f), new Vector2(x, 0), card.SizeDelta);
            x += ArtworkThumbnail.CardWidth + 14;
        }
        Strip.ContentSize = new Vector2(x - 14, ArtworkThumbnail.CardHeight);
    }

    public ScrollView? Strip { get; }
}
