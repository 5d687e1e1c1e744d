/*
 * Turns a manifest file into a LibraryManifest and collects what is wrong with its contents. Load
 * is the strict path: it calls Parse, then Validate with the manifest's own folder as content
 * root, and throws one exception carrying all lines found. Parse alone rejects only an unreadable
 * or malformed file, so its result may still hold inconsistent entries. The checks append to one
 * shared list instead of stopping at the first problem.
 */
using System.Text.Json;
using EboPaint.Data;

namespace EboPaint.Authoring.Library;

/// <summary>Reads content/manifest.json and checks it for the mistakes an editor of the file can make.</summary>
public static class LibraryManifestReader
{
    public const string DefaultFileName = LibraryLocation.ManifestFile;

    public const int MaxMonthOffset = 11;

    /// <summary>
    /// LibraryManifestWriter copies these options, so a change here also alters the written file.
    /// Comments are skipped on reading and so do not survive a read and write.
    /// </summary>
    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>Reads and validates the manifest; a missing, unreadable or inconsistent file throws with every problem listed.</summary>
    public static LibraryManifest Load(string path)
    {
        var manifest = Parse(path);
        // The path is made absolute first because a bare file name has no directory part; sources
        // then resolve against the manifest's folder.
        var problems = Validate(manifest, Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (problems.Count > 0)
            throw new LibraryManifestException(path, string.Join(Environment.NewLine, problems));
        return manifest;
    }

    /// <summary>Reads the manifest without checking that its files exist.</summary>
    public static LibraryManifest Parse(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LibraryManifestException(path, e.Message);
        }
        try
        {
            // A file holding just the JSON literal null deserializes to null and is refused here;
            // that exception is not a JsonException, so the catch below lets it pass unchanged.
            var manifest = JsonSerializer.Deserialize<LibraryManifest>(text, Options)
                ?? throw new LibraryManifestException(path, "the file holds no manifest");
            // A list absent from the JSON arrives as null despite its non-nullable type; an empty
            // one lets Validate and the Find methods enumerate it.
            return manifest with
            {
                Credits = manifest.Credits ?? [],
                Categories = manifest.Categories ?? [],
                Artworks = manifest.Artworks ?? [],
            };
        }
        catch (JsonException e)
        {
            throw new LibraryManifestException(path, "not valid JSON: " + e.Message);
        }
    }

    /// <summary>Every problem of the manifest, one line each; <paramref name="contentRoot"/> is where sources are looked up.</summary>
    public static IReadOnlyList<string> Validate(LibraryManifest manifest, string contentRoot)
    {
        var problems = new List<string>();
        Duplicates(manifest.Categories.Select(c => c.Id), "category id", problems);
        Duplicates(manifest.Categories.Select(c => c.Name), "category name", problems);
        Duplicates(manifest.Credits.Select(c => c.Id), "credit id", problems);
        // LibraryBuilder names package and work folders by this id and builds in parallel, so two
        // artworks sharing one would write to the same folder.
        Duplicates(manifest.Artworks.Select(a => a.Id), "artwork id", problems);
        Duplicates(manifest.Artworks.Select(a => a.Source), "artwork source", problems);
        Duplicates(manifest.Artworks.Where(a => a.IsDaily).Select(a => (a.MonthOffset, a.Day)), "daily slot (month offset, day)", problems);

        foreach (var artwork in manifest.Artworks)
            ValidateArtwork(manifest, artwork, contentRoot, problems);
        return problems;
    }

    private static void ValidateArtwork(LibraryManifest manifest, LibraryArtwork artwork, string contentRoot, List<string> problems)
    {
        var name = $"artwork {artwork.Id}";
        if (artwork.Id <= 0)
            problems.Add($"{name}: the id must be a positive number");
        if (string.IsNullOrWhiteSpace(artwork.Title))
            problems.Add($"{name}: the title is empty");
        if (manifest.FindCategory(artwork.Category ?? "") is null)
            problems.Add($"{name}: unknown category \"{artwork.Category}\"");
        if (manifest.FindCredit(artwork.Credit ?? "") is null)
            problems.Add($"{name}: unknown credit \"{artwork.Credit}\"");
        // Reports either half alone: a day on an artwork that is not daily, or a daily without a
        // day.
        if (artwork.IsDaily != (artwork.Day is not null))
            problems.Add($"{name}: a daily artwork needs both monthOffset and day");
        // Null does not match the pattern, so an artwork without an offset passes; 0 and 11 are
        // accepted, 12 is reported.
        if (artwork.MonthOffset is < 0 or > MaxMonthOffset)
            problems.Add($"{name}: monthOffset {artwork.MonthOffset} is outside 0..{MaxMonthOffset}");
        if (artwork.Day is < 1 or > 31)
            problems.Add($"{name}: day {artwork.Day} is outside 1..31");
        // Containment is tested first, so only a path inside the content folder is looked up. An
        // artwork with a generator may lack its source file, but the generator's input must exist.
        if (!ContentPaths.IsInside(contentRoot, artwork.Source))
            problems.Add($"{name}: the source \"{artwork.Source}\" must be a relative path inside the content folder");
        else if (artwork.Generator is null && !File.Exists(ContentPaths.Resolve(contentRoot, artwork.Source)))
            problems.Add($"{name}: the source file \"{artwork.Source}\" does not exist");
        // Artworks without a generator input leave here, so a check meant for all artworks belongs
        // above this line.
        if (artwork.Generator?.Input is not { } input)
            return;
        if (!ContentPaths.IsInside(contentRoot, input))
            problems.Add($"{name}: the generator input \"{input}\" must be a relative path inside the content folder");
        else if (!File.Exists(ContentPaths.Resolve(contentRoot, input)))
            problems.Add($"{name}: the generator input \"{input}\" does not exist");
    }

    /// <summary>
    /// Groups by default equality: strings compare case-sensitively, tuples by value. Ids 7, 7, 7
    /// and 9 give a single line, for 7.
    /// </summary>
    private static void Duplicates<T>(IEnumerable<T> values, string what, List<string> problems)
    {
        foreach (var group in values.GroupBy(v => v).Where(g => g.Count() > 1))
            problems.Add($"duplicate {what}: {group.Key}");
    }
}
