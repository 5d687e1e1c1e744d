using EboPaint.Gallery.Drawing;

namespace EboPaint.Gallery;

/// <summary>The gallery's page for the drawing bench: pieces under the world camera, with the frame figures.</summary>
public sealed class DrawingBenchPage : GalleryPage
{
    public DrawingBenchPage(string? packagesRoot)
        : base("Drawing", "Thousands of pieces in a few draw calls: drag to pan, scroll to zoom, click to paint.")
    {
        Drawing = AddChild(new DrawingPage(packagesRoot));
    }

    public DrawingPage Drawing { get; }
}
