using EboPaint.Authoring.Procedural;
using EboPaint.Foundation.Files;

namespace EboPaint.Authoring.Library;

/// <summary>
/// Makes the manifest's generated source files: procedural patterns and coloured maps. A file whose
/// text would not change is left alone, so its time stamp and the build's change check stay put.
/// </summary>
public static class GeneratedSources
{
    /// <summary>Writes every generated source of <paramref name="manifest"/>; returns one result per generated artwork.</summary>
    public static IReadOnlyList<GeneratedSource> Write(LibraryManifest manifest, string contentRoot)
    {
        var artworks = manifest.Artworks.Where(a => a.Generator is not null).ToList();
        var results = new GeneratedSource[artworks.Count];
        Parallel.For(0, artworks.Count, i => results[i] = Write(artworks[i], contentRoot));
        return results;
    }

    public static GeneratedSource Write(LibraryArtwork artwork, string contentRoot)
    {
        try
        {
            var text = Generate(artwork, contentRoot);
            var path = ContentPaths.Resolve(contentRoot, artwork.Source);
            if (File.Exists(path) && File.ReadAllText(path) == text)
                return new GeneratedSource(artwork, GeneratedSourceStatus.Unchanged, null);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, text);
            return new GeneratedSource(artwork, GeneratedSourceStatus.Written, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return new GeneratedSource(artwork, GeneratedSourceStatus.Failed, e.Message);
        }
    }

    /// <summary>The text of the artwork's generated source.</summary>
    /// <exception cref="FormatException">The generator is unknown or its input unusable.</exception>
    public static string Generate(LibraryArtwork artwork, string contentRoot)
    {
        var generator = artwork.Generator ?? throw new FormatException($"artwork {artwork.Id} has no generator");
        if (string.Equals(generator.Kind, MapColouringKind, StringComparison.OrdinalIgnoreCase))
        {
            if (generator.Input is null)
                throw new FormatException($"artwork {artwork.Id}: a map colouring needs an input map");
            return MapColourer.Colour(File.ReadAllText(ContentPaths.Resolve(contentRoot, generator.Input)), generator.Seed);
        }
        var pattern = PatternGenerators.Find(generator.Kind)
            ?? throw new FormatException($"artwork {artwork.Id}: unknown generator \"{generator.Kind}\"");
        if (generator.Pieces <= 0)
            throw new FormatException($"artwork {artwork.Id}: the pattern needs a positive piece count");
        return pattern.Generate(generator.Seed, generator.Pieces);
    }

    public const string MapColouringKind = "map-colouring";
}
