using System.Globalization;
using EboPaint.Authoring.Library;
using EboPaint.Data;
using EboPaint.Engine.Core;

namespace EboPaint.Gallery.Credits;

/// <summary>
/// Everything the credits panel lists: each art source of the built-in library, with the number of artworks
/// it gave, and the typeface embedded in the app. The built library's index says what was built; without
/// one the library's manifest says what would be.
/// </summary>
public static class CreditsSource
{
    /// <summary>The typeface every text of the app is set in, embedded from its npm package by the build.</summary>
    public static readonly CreditInfo Typeface = new(
        "Nunito",
        "The Nunito Project Authors (package @expo-google-fonts/nunito 0.4.2)",
        "SIL Open Font License 1.1",
        "github.com/googlefonts/nunito",
        "Typeface");

    /// <summary>The art sources, then the typeface; the typeface alone when neither the index nor the manifest can be read.</summary>
    public static IReadOnlyList<CreditInfo> Load(string? packagesRoot, string? contentRoot)
    {
        var credits = new List<CreditInfo>();
        if (packagesRoot is not null && ReadIndex(packagesRoot) is { credits.Count: > 0 } index)
            credits.AddRange(index.credits.Select(c => Describe(c, index.dataList.Count(e => e.credit == c.Id),
                index.dataList.Where(e => e.credit == c.Id).Select(e => e.author))));
        else if (contentRoot is not null && ReadManifest(contentRoot) is { } manifest)
            credits.AddRange(manifest.Credits.Select(c => Describe(c, manifest.Artworks.Count(a => a.Credit == c.Id),
                manifest.Artworks.Where(a => a.Credit == c.Id).Select(a => a.Author ?? string.Empty))));
        credits.Add(Typeface);
        return credits;
    }

    private static LibraryIndex? ReadIndex(string packagesRoot)
    {
        var read = LibraryIndexFile.Read(packagesRoot);
        if (read.IsUnreadable) EngineLog.Warn($"{read.Problem}; the credits come from the library's manifest");
        return read.Index;
    }

    private static LibraryManifest? ReadManifest(string contentRoot)
    {
        try
        {
            return LibraryManifestReader.Parse(Path.Combine(contentRoot, LibraryManifestReader.DefaultFileName));
        }
        catch (LibraryManifestException e)
        {
            EngineLog.Warn($"the credits of the artwork library could not be read: {e.Message}");
            return null;
        }
    }

    private static CreditInfo Describe(LibraryCredit credit, int artworks, IEnumerable<string> authors)
    {
        string what = artworks == 1 ? "1 artwork" : $"{artworks.ToString(CultureInfo.InvariantCulture)} artworks";
        var artists = authors.Where(a => a.Length > 0).Distinct(StringComparer.Ordinal).Order(StringComparer.OrdinalIgnoreCase).ToList();
        return new CreditInfo(credit.Name, credit.Author, credit.License, credit.Url, what) { Artists = artists };
    }
}
