/*
 * Checks by comparing normalised full path text, so the file need not exist; Resolve applies the
 * same check and throws where IsInside returns false.
 */
namespace EboPaint.Authoring.Library;

/// <summary>Turns the manifest's relative paths into files, refusing any that would leave the content folder.</summary>
public static class ContentPaths
{
    public static bool IsInside(string contentRoot, string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
            return false;
        // The closing separator matters: without it "../content-old/a.svg" would count as inside a
        // root named "content".
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(Path.Combine(root, relative)).StartsWith(root, StringComparison.Ordinal);
    }

    public static string Resolve(string contentRoot, string relative)
    {
        if (!IsInside(contentRoot, relative))
            throw new ArgumentException($"\"{relative}\" is not a path inside {contentRoot}", nameof(relative));
        return Path.GetFullPath(Path.Combine(contentRoot, relative));
    }

}
