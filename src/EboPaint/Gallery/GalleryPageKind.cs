namespace EboPaint.Gallery;

/// <summary>The gallery's pages, in the order the navigation lists them.</summary>
public enum GalleryPageKind
{
    Widgets,
    Gestures,
    Popups,
    Drawing,
    Authoring,
    Credits,
}
