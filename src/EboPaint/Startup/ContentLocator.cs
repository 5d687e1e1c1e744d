using EboPaint.Data;

namespace EboPaint.Startup;

/// <summary>
/// Finds the built-in library: the packages the build put beside the app (or, failing that, ones built into
/// the content folder), and the content folder itself, beside the app or in the working folder or one of
/// its parents (a run from the source tree).
/// </summary>
public static class ContentLocator
{
    public static string? FindContentRoot() =>
        LibraryLocation.FindContentRoot(AppContext.BaseDirectory) ?? LibraryLocation.FindContentRoot(Environment.CurrentDirectory);

    /// <summary>The folder of the built library's index and packages, or null when no library was built.</summary>
    public static string? FindPackagesRoot(string? contentRoot)
    {
        if (HasIndex(LibraryLocation.BesideApp)) return LibraryLocation.BesideApp;
        if (contentRoot is not null && HasIndex(Path.Combine(contentRoot, LibraryLocation.PackagesFolder)))
            return Path.Combine(contentRoot, LibraryLocation.PackagesFolder);
        return null;
    }

    private static bool HasIndex(string folder) => File.Exists(Path.Combine(folder, LibraryIndex.FileName));
}
