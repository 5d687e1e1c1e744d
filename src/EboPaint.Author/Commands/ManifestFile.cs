using EboPaint.Authoring.Library;

namespace EboPaint.Author;

/// <summary>The library manifest of a content folder, as the library commands read it.</summary>
internal static class ManifestFile
{
    /// <summary>The manifest, or null once the reason it could not be read is printed.</summary>
    public static LibraryManifest? Read(string contentRoot, TextWriter error)
    {
        try
        {
            return LibraryManifestReader.Parse(Path.Combine(contentRoot, LibraryManifestReader.DefaultFileName));
        }
        catch (LibraryManifestException e)
        {
            error.WriteLine(e.Message);
            return null;
        }
    }
}
