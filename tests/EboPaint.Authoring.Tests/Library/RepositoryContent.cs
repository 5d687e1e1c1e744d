using System.Runtime.CompilerServices;
using EboPaint.Authoring.Library;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Library;

/// <summary>The repository's content folder, found from this source file (test binaries may live elsewhere).</summary>
internal static class RepositoryContent
{
    public static string Root { get; } = Find();

    public static string ManifestPath => Path.Combine(Root, LibraryManifestReader.DefaultFileName);

    private static string Find([CallerFilePath] string sourceFile = "") =>
        LibraryLocation.FindContentRoot(Path.GetDirectoryName(sourceFile)!)
        ?? throw new InvalidOperationException("no content folder above " + sourceFile);
}
