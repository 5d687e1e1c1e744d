namespace EboPaint.Authoring.Library;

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

    /// <summary>The library the build put beside the running app.</summary>
    public static string BesideApp => Path.Combine(AppContext.BaseDirectory, AppFolder);
}
