using EboPaint.Authoring.Library;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Library;

/// <summary>
/// A content folder of its own in the temp folder: a few small real sources copied from the repository,
/// a manifest naming them, and a packages folder to build into.
/// </summary>
public sealed class ScratchContent : IDisposable
{
    public static readonly LibraryCategory Category = new(1, "Animals", 1);
    public static readonly LibraryCredit Credit = new("twemoji", "Twemoji", "Twitter, Inc and other contributors", "CC-BY 4.0", "github.com/jdecked/twemoji");

    public ScratchContent(params string[] repositorySources)
    {
        Root = Directory.CreateTempSubdirectory("ebo-content-").FullName;
        PackagesRoot = Path.Combine(Root, LibraryLocation.PackagesFolder);
        var artworks = new List<LibraryArtwork>();
        for (int k = 0; k < repositorySources.Length; k++)
        {
            var relative = "sources/" + Path.GetFileName(repositorySources[k]);
            Directory.CreateDirectory(Path.Combine(Root, "sources"));
            File.Copy(Path.Combine(RepositoryContent.Root, repositorySources[k]), Path.Combine(Root, relative));
            artworks.Add(new LibraryArtwork(100 + k, relative, Category.Name, $"Artwork {k}", Credit.Id));
        }
        Manifest = new LibraryManifest(1, [Credit], [Category], artworks);
    }

    public string Root { get; }

    public string PackagesRoot { get; }

    public LibraryManifest Manifest { get; set; }

    public string SourceOf(int itemID) => Path.Combine(Root, Manifest.Artworks.First(a => a.Id == itemID).Source);

    public IReadOnlyList<LibraryBuildOutcome> Build(LibraryBuildSettings? settings = null, int? onlyId = null) =>
        new LibraryBuilder(Manifest, Root, PackagesRoot, settings ?? LibrarySample.Settings).Build(onlyId);

    /// <summary>Writes the manifest as manifest.json, for the command line.</summary>
    public void WriteManifest() =>
        File.WriteAllText(Path.Combine(Root, LibraryManifestReader.DefaultFileName),
            System.Text.Json.JsonSerializer.Serialize(Manifest, LibraryManifestReader.Options));

    /// <summary>Last write time of every file under the packages folder, by relative path.</summary>
    public Dictionary<string, DateTime> Stamps() =>
        Directory.GetFiles(PackagesRoot, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(PackagesRoot, f), File.GetLastWriteTimeUtc);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
