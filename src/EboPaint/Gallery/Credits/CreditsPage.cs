/*
 * Wraps a CreditsPanel in a gallery page with a title and description, passing the credits through
 * in the order given.
 */
namespace EboPaint.Gallery.Credits;

/// <summary>The gallery's page for the credits panel.</summary>
public sealed class CreditsPage : GalleryPage
{
    public CreditsPage(IReadOnlyList<CreditInfo> credits)
        : base("Credits", "The artwork sets and the typeface this app is built with, and their licences.")
    {
        Panel = AddChild(new CreditsPanel(credits));
    }

    public CreditsPanel Panel { get; }
}
