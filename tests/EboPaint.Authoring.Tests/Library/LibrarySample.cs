using EboPaint.Authoring.Library;
using EboPaint.Authoring.Validation;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Library;

/// <summary>
/// A handful of the shipped library's artworks from each source set (emoji, flags, maps, generated patterns,
/// and a daily one), built once through the library builder into a temporary folder for the tests to share.
/// </summary>
public sealed class LibrarySample : IDisposable
{
    /// <summary>The artworks built: three emoji, three flags, two maps, the 1,000-piece pattern and a daily emoji.</summary>
    public static readonly string[] Sources =
    [
        "sources/twemoji/1f981.svg", "sources/twemoji/1f335.svg", "sources/twemoji/1f648.svg",
        "sources/flag-icons/md.svg", "sources/flag-icons/br.svg", "sources/flag-icons/gu.svg",
        "sources/maps/spain.svg", "sources/maps/italy.svg",
        "sources/generated/stained-glass-1000.svg",
    ];

    public LibrarySample()
    {
        Folder = Directory.CreateTempSubdirectory("ebo-library-").FullName;
        var shipped = LibraryManifestReader.Load(RepositoryContent.ManifestPath);
        var chosen = shipped.Artworks.Where(a => Sources.Contains(a.Source) && !a.IsDaily).GroupBy(a => a.Source).Select(g => g.First()).ToList();
        // The smallest daily source, so the sample stays quick to build.
        var daily = shipped.Artworks.Where(a => a.IsDaily).MinBy(a => new FileInfo(ContentPaths.Resolve(RepositoryContent.Root, a.Source)).Length)!;
        Manifest = shipped with { Artworks = [.. chosen, daily] };
        PackagesRoot = Path.Combine(Folder, "packages");
        Outcomes = new LibraryBuilder(Manifest, RepositoryContent.Root, PackagesRoot, Settings).Build();
        Index = LibraryIndexFile.Read(PackagesRoot).Index ?? throw new InvalidOperationException("the sample library wrote no index");
    }

    public static LibraryBuildSettings Settings { get; } = new() { Validate = PackageValidator.ForLibrary(Constant.Password) };

    public string Folder { get; }

    public string PackagesRoot { get; }

    public LibraryManifest Manifest { get; }

    public IReadOnlyList<LibraryBuildOutcome> Outcomes { get; }

    public LibraryIndex Index { get; }

    public string PackageOf(int itemID) => PackageFiles.Directory(PackagesRoot, itemID);

    public int IdOf(string source) => Manifest.Artworks.First(a => a.Source == source && !a.IsDaily).Id;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The test classes that share one <see cref="LibrarySample"/> build.</summary>
[CollectionDefinition(Name)]
public sealed class LibrarySampleCollection : ICollectionFixture<LibrarySample>
{
    public const string Name = "library sample";
}
