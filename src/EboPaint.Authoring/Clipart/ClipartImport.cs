using EboPaint.Data;
using System.Globalization;
using EboPaint.Authoring.Library;

namespace EboPaint.Authoring.Clipart;

/// <summary>
/// Chooses the clip art that joins the library and adds it: the best-ranked playable candidates (every
/// one over 500 pieces first, up to <c>minLarge</c>, then the rest by score), at most two of one title,
/// no near copy of a drawing the library holds or the import took (see <see cref="IsNearCopy"/>) and
/// at most a quarter of the selection from one category; each file stripped into
/// content/sources/openclipart/, and a manifest entry with its title, category, the set's credit and the
/// artist. Daily slots held by simple art move onto the best imported pictures, spread over the categories.
/// </summary>
public static class ClipartImport
{
    public const string CreditId = "openclipart";
    public const string SourceFolder = "sources/openclipart";
    public const int FirstId = 3001;
    public const int LargePieces = 500;

    public static readonly LibraryCredit Credit = new(CreditId, "Open Clip Art Library",
        "The artists named with each artwork (Open Clip Art Library 0.18, Debian package openclipart-svg)",
        "Public domain", "openclipart.org");

    /// <summary>Categories the clip art may call for beyond the library's own, in display order after them.</summary>
    public static readonly string[] NewCategories = ["People", "Buildings", "Music", "Holidays", "Flags"];

    public sealed record Outcome(LibraryManifest Manifest, IReadOnlyList<(ClipartCandidate Candidate, LibraryArtwork Artwork)> Imported, int DailiesMoved);

    public static Outcome Run(LibraryManifest manifest, string contentRoot, string svgRoot, IReadOnlyList<ClipartCandidate> ranked,
        int count, int minLarge, ISet<string> excluded)
    {
        var known = manifest.Artworks.Where(a => a.Credit == CreditId).Select(a => a.Source).ToHashSet(StringComparer.Ordinal);
        var held = ranked.Where(c => known.Contains(SourceOf(c.File))).ToList();
        var chosen = Choose(ranked.Where(c => c.Playable && !excluded.Contains(c.File.RelativePath)
                                              && !known.Contains(SourceOf(c.File)) && ClipartCatalog.CategoryOf(c.File) is not null).ToList(),
            held, count - known.Count, minLarge);

        var categories = manifest.Categories.ToList();
        foreach (var name in NewCategories.Where(n => chosen.Any(c => ClipartCatalog.CategoryOf(c.File) == n) && categories.All(c => c.Name != n)))
            categories.Add(new LibraryCategory(categories.Max(c => c.Id) + 1, name, categories.Max(c => c.Order) + 1));
        var credits = manifest.Credits.Any(c => c.Id == CreditId) ? manifest.Credits.ToList() : [.. manifest.Credits, Credit];

        int next = Math.Max(FirstId, manifest.Artworks.Where(a => a.Id >= FirstId && a.Id < 5000).Select(a => a.Id + 1).DefaultIfEmpty(FirstId).Max());
        var imported = new List<(ClipartCandidate, LibraryArtwork)>();
        foreach (var candidate in chosen)
        {
            var source = SourceOf(candidate.File);
            var target = ContentPaths.Resolve(contentRoot, source);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, ClipartStripper.Strip(Path.Combine(svgRoot, candidate.File.RelativePath)));
            imported.Add((candidate, new LibraryArtwork(next++, source, ClipartCatalog.CategoryOf(candidate.File)!, TidyTitle(candidate.File.OwnTitle),
                CreditId, Author: candidate.File.Author)));
        }

        var artworks = manifest.Artworks.Concat(imported.Select(i => i.Item2)).ToList();
        int moved = MoveDailies(artworks, ranked);
        return new Outcome(manifest with { Categories = categories, Credits = credits, Artworks = artworks }, imported, moved);
    }

    public static string SourceOf(ClipartFile file) => $"{SourceFolder}/{file.RelativePath}";

    private static List<ClipartCandidate> Choose(List<ClipartCandidate> candidates, IReadOnlyList<ClipartCandidate> held, int count, int minLarge)
    {
        var chosen = new List<ClipartCandidate>();
        var titles = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var perCategory = new Dictionary<string, int>(StringComparer.Ordinal);
        int cap = Math.Max(1, count / 4);
        var order = candidates.Where(c => c.Pieces > LargePieces).OrderByDescending(c => c.Score).Take(minLarge)
            .Concat(candidates.OrderByDescending(c => c.Score));
        foreach (var candidate in order)
        {
            if (chosen.Count >= count) break;
            var title = TidyTitle(candidate.File.OwnTitle);
            var category = ClipartCatalog.CategoryOf(candidate.File)!;
            if (chosen.Contains(candidate) || !names.Add(candidate.File.FileName)) continue;
            if (titles.GetValueOrDefault(title) >= 2 || perCategory.GetValueOrDefault(category) >= cap) continue;
            if (held.Concat(chosen).Any(other => IsNearCopy(candidate, other))) continue;
            titles[title] = titles.GetValueOrDefault(title) + 1;
            perCategory[category] = perCategory.GetValueOrDefault(category) + 1;
            chosen.Add(candidate);
        }
        return chosen;
    }

    /// <summary>
    /// The clip art often holds one drawing twice: copied into two folders under other file names, recoloured
    /// (a balloon in six colours) or in colour and in black and white. Two candidates are near copies when
    /// their titles agree once "(B and W)", "(colour)" and lone numbers are dropped and their piece counts
    /// lie within 8 % of each other (a colour copy and its black-and-white one differ by up to 7 %); the
    /// import keeps the better-ranked one. A title some artists gave a whole collection
    /// counts as none: the file's name stands in for it.
    /// </summary>
    public static bool IsNearCopy(ClipartCandidate a, ClipartCandidate b) =>
        !ReferenceEquals(a, b) && BaseTitle(a.File.OwnTitle) == BaseTitle(b.File.OwnTitle)
        && Math.Abs(a.Pieces - b.Pieces) <= 0.08 * Math.Max(a.Pieces, b.Pieces);

    private static readonly string[] VersionWords = ["(b and w)", "(colour)", "(color)"];

    private static string BaseTitle(string title)
    {
        var text = title.Replace('_', ' ').ToLowerInvariant();
        foreach (var word in VersionWords) text = text.Replace(word, " ", StringComparison.Ordinal);
        return string.Join(' ', text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => !w.All(char.IsDigit)));
    }

    // Every daily slot held by an artwork of another set moves to an imported picture, best first, taking the
    // categories in turn so that a month is not all animals; the artwork that gave up its slot joins the library.
    private static int MoveDailies(List<LibraryArtwork> artworks, IReadOnlyList<ClipartCandidate> ranked)
    {
        var score = ranked.GroupBy(c => SourceOf(c.File), StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First().Score, StringComparer.Ordinal);
        var slots = artworks.Where(a => a.IsDaily && a.Credit != CreditId).OrderBy(a => a.MonthOffset).ThenBy(a => a.Day).ToList();
        var queues = artworks.Where(a => a.Credit == CreditId && !a.IsDaily)
            .GroupBy(a => a.Category).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => new Queue<LibraryArtwork>(g.OrderByDescending(a => score.GetValueOrDefault(a.Source)))).ToList();
        int moved = 0, turn = 0;
        foreach (var slot in slots)
        {
            var queue = Enumerable.Range(0, queues.Count).Select(k => queues[(turn + k) % queues.Count]).FirstOrDefault(q => q.Count > 0);
            if (queue is null) break;
            turn++;
            var picture = queue.Dequeue();
            artworks[artworks.IndexOf(slot)] = slot with { MonthOffset = null, Day = null };
            artworks[artworks.IndexOf(picture)] = picture with { MonthOffset = slot.MonthOffset, Day = slot.Day };
            moved++;
        }
        return moved;
    }

    /// <summary>"tigre04 architetto" → "Tigre architetto": words joined by spaces, numbers dropped, the first letter capital.</summary>
    public static string TidyTitle(string title)
    {
        var words = title.Replace('_', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9'))
            .Where(w => w.Length > 0).ToList();
        if (words.Count == 0) return title.Trim();
        var text = string.Join(' ', words);
        return char.ToUpper(text[0], CultureInfo.InvariantCulture) + text[1..];
    }
}
