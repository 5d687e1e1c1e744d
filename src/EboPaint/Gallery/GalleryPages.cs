/*
 * Maps each page kind to a newly built page, handing on only the parts of the gallery context
 * which that page needs.
 */
using EboPaint.Catalog;
using EboPaint.Gallery.Authoring;
using EboPaint.Gallery.Credits;
using EboPaint.Gallery.Gestures;
using EboPaint.Gallery.Popups;
using EboPaint.Gallery.Widgets;

namespace EboPaint.Gallery;

/// <summary>Builds the gallery's pages.</summary>
public static class GalleryPages
{
    /// <summary>
    /// Keeps no cache: GalleryScene.ShowPage calls this on a kind's first visit and stores the
    /// result. A kind without an arm here throws when it is opened.
    /// </summary>
    public static GalleryPage Create(GalleryPageKind kind, GalleryContext context) => kind switch
    {
        GalleryPageKind.Widgets => new WidgetsPage(BuiltLibrary.Load(context.PackagesRoot), context.PackagesRoot),
        GalleryPageKind.Gestures => new GesturesPage(),
        GalleryPageKind.Popups => new PopupsPage(),
        GalleryPageKind.Drawing => new DrawingBenchPage(context.PackagesRoot),
        GalleryPageKind.Authoring => new AuthoringPage(context.Authoring),
        GalleryPageKind.Credits => new CreditsPage(CreditsSource.Load(context.PackagesRoot, context.ContentRoot)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such page"),
    };
}
