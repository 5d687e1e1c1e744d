namespace EboPaint.Authoring.Library;

/// <summary>Turns the manifest's relative paths into files, refusing any that would leave the content folder.</summary>
public static class ContentPaths
{
    public static bool IsInside(string contentRoot, string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
            return false;
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(Path.Combine(root, relative)).StartsWith(root, StringComparison.Ordinal);
    }

    public static string Resolve(string contentRoot, string relative)
    {
        if (!IsInside(contentRoot, relative))
            throw new ArgumentException($"\"{relative}\" is not a path inside {contentRoot}", nameof(relative));
        return Path.GetFullPath(Path.Combine(contentRoot, relative));
    }

    /// <summary>
    /// The content folder holding <c>manifest.json</c>: <paramref name="start"/> itself, or "content" in it
    /// or in one of its parents (so the tools work from the repository root and from any folder below it).
    /// </summary>
    public static string? FindContentRoot(string start)
    {
        for (var directory = new DirectoryInfo(Path.GetFullPath(start)); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, LibraryManifestReader.DefaultFileName)))
                return directory.FullName;
            var content = Path.Combine(directory.FullName, "content");
            if (File.Exists(Path.Combine(content, LibraryManifestReader.DefaultFileName)))
                return content;
        }
        return null;
    }
}
