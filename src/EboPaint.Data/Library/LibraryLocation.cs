namespace EboPaint.Data;

/// <summary>
/// Where built library packages live. The app's build writes the library into a "library" folder beside
/// the app's binaries; the CLI builds into "packages" inside the content folder unless told otherwise.
/// </summary>
public static class LibraryLocation
{
    /// <summary>The packages folder inside a content folder, where the CLI builds by default.</summary>
    public const string PackagesFolder = "packages";

    /// <summary>The folder name of the library beside the app's binaries.</summary>
    public const string AppFolder = "library";

    /// <summary>The manifest that marks a content folder: its categories, credits and artworks.</summary>
    public const string ManifestFile = "manifest.json";

    /// <summary>The library the build put beside the running app.</summary>
    public static string BesideApp => Path.Combine(AppContext.BaseDirectory, AppFolder);

    /// <summary>
    /// The content folder holding the manifest: <paramref name="start"/> itself, or "content" in it or in one
    /// of its parents (so the tools and the app work from the repository root and from any folder below it).
    /// </summary>
    public static string? FindContentRoot(string start)
    {
        for (var directory = new DirectoryInfo(Path.GetFullPath(start)); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, ManifestFile)))
                return directory.FullName;
            var content = Path.Combine(directory.FullName, "content");
            if (File.Exists(Path.Combine(content, ManifestFile)))
                return content;
        }
        return null;
    }
}
