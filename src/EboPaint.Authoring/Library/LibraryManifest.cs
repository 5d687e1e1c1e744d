using EboPaint.Data;

namespace EboPaint.Authoring.Library;

/// <summary>
/// The built-in artwork library as authored in content/manifest.json: the credited sources, the
/// categories in display order and every artwork with its source file.
/// </summary>
public sealed record LibraryManifest(
    int FormatVersion,
    IReadOnlyList<LibraryCredit> Credits,
    IReadOnlyList<LibraryCategory> Categories,
    IReadOnlyList<LibraryArtwork> Artworks)
{
    public LibraryCategory? FindCategory(string name) =>
        Categories.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.Ordinal));

    public LibraryCredit? FindCredit(string id) =>
        Credits.FirstOrDefault(c => string.Equals(c.Id, id, StringComparison.Ordinal));
}
