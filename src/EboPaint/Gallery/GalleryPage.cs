using EboPaint.Engine.UI;

namespace EboPaint.Gallery;

/// <summary>
/// One page of the gallery: it fills the area right of the navigation, under the page header that
/// shows its <see cref="Title"/> and <see cref="Subtitle"/>. Pages are built the first time they are
/// shown and kept while the gallery lives; <see cref="OnShown"/> and <see cref="OnHidden"/> mark visits.
/// </summary>
public abstract class GalleryPage : UINode
{
    protected GalleryPage(string title, string subtitle) : base(title)
    {
        Title = title;
        Subtitle = subtitle;
        Fill();
    }

    public string Title { get; }
    public string Subtitle { get; }

    public virtual void OnShown() { }
    public virtual void OnHidden() { }
}
