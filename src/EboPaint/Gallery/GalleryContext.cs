using EboPaint.Authoring;

namespace EboPaint.Gallery;

/// <summary>
/// What the gallery needs from the running app: where its data and the built-in library live, and how to
/// open the authoring scenes. It outlives the gallery scene, so coming back from an authoring scene
/// reopens the page the gallery was left on.
/// </summary>
public sealed class GalleryContext
{
    /// <param name="packagesRoot">The built library's folder (its index and packages), or null when there is none.</param>
    /// <param name="contentRoot">The folder holding the library's manifest and sources, or null when this install has none.</param>
    public GalleryContext(string dataFolder, string? packagesRoot, string? contentRoot, AuthoringContext authoring)
    {
        DataFolder = dataFolder;
        PackagesRoot = packagesRoot;
        ContentRoot = contentRoot;
        Authoring = authoring;
    }

    public string DataFolder { get; }

    public string? ContentRoot { get; }

    public AuthoringContext Authoring { get; }

    public string? PackagesRoot { get; }

    /// <summary>The page shown last; the gallery opens on it.</summary>
    public GalleryPageKind LastPage { get; set; } = GalleryPageKind.Widgets;
}
