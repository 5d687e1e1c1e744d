/*
 * Finds the content folder for the library commands, or returns null with the problem filled in.
 */
using EboPaint.Authoring.Library;
using EboPaint.Data;

namespace EboPaint.Author;

/// <summary>The "--content &lt;dir&gt;" option of the library commands, defaulting to the content folder found from the working folder.</summary>
internal static class ContentRootOption
{
    public const string Name = "content";

    public static string? Resolve(ParsedArguments parsed, out string problem)
    {
        problem = string.Empty;
        // A folder given by hand must hold the manifest itself. It is not searched upwards and
        // there is no fallback to the working folder, so a mistyped path cannot select another
        // library.
        if (parsed.Get(Name) is { } given)
        {
            if (File.Exists(Path.Combine(given, LibraryManifestReader.DefaultFileName)))
                return Path.GetFullPath(given);
            problem = $"{given} holds no {LibraryManifestReader.DefaultFileName}";
            return null;
        }
        var found = LibraryLocation.FindContentRoot(Directory.GetCurrentDirectory());
        if (found is null)
            problem = $"no content folder with a {LibraryManifestReader.DefaultFileName} here or above; name one with --content";
        return found;
    }
}
