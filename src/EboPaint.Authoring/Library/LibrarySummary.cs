/*
 * Condenses a library index into a few lines of text, using the manifest to tell generated
 * artworks from drawn ones and to order the categories. Lines builds a header, one row per
 * category that has entries, and a faithfulness line if any entry was measured. Percentile
 * supplies the medians and other ranks for all of them.
 */
using EboPaint.Data;
using System.Globalization;
using EboPaint.Authoring.Quality;

namespace EboPaint.Authoring.Library;

/// <summary>
/// The figures of a built library an author checks it by: how many artworks drawn by people (not generated)
/// have 150 pieces or more and how many over 500, the piece counts of each category (10th percentile,
/// median, 90th percentile), and how faithful the finished pictures are to their sources.
/// </summary>
public static class LibrarySummary
{
    /// <summary>
    /// The first limit is inclusive and the second exclusive: an artwork of exactly 500 pieces
    /// counts as detailed but not as large.
    /// </summary>
    public const int DetailedPieces = 150, LargePieces = 500;

    public static IReadOnlyList<string> Lines(LibraryIndex index, LibraryManifest manifest)
    {
        // The index does not say which artworks are generated, so the ids come from the manifest;
        // an entry the manifest lacks counts as drawn.
        var generated = manifest.Artworks.Where(a => a.Generator is not null).Select(a => a.Id).ToHashSet();
        var drawn = index.dataList.Where(e => !generated.Contains(e.itemID)).ToList();
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Create(c, $"{index.dataList.Count} artworks, {drawn.Count(e => e.totalPieces >= DetailedPieces)} of them drawn by people with {DetailedPieces} pieces or more, " +
                             $"{drawn.Count(e => e.totalPieces > LargePieces)} over {LargePieces}; {index.dataList.Count(e => e.IsDaily)} dailies " +
                             $"(median {Percentile(index.dataList.Where(e => e.IsDaily).Select(e => e.totalPieces), 50)} pieces)"),
            "pieces per category: artworks, 10th percentile / median / 90th percentile",
        };
        foreach (var category in manifest.Categories.OrderBy(k => k.Order))
        {
            var pieces = index.dataList.Where(e => e.category == category.Name).Select(e => e.totalPieces).ToList();
            if (pieces.Count == 0) continue;
            lines.Add(string.Create(c, $"  {category.Name,-10} {pieces.Count,4}   {Percentile(pieces, 10),5} / {Percentile(pieces, 50),5} / {Percentile(pieces, 90),5}"));
        }
        // LibraryBuilder leaves both figures at 0 when it has none to carry over, so such entries
        // are kept out of the average and medians.
        var measured = index.dataList.Where(e => e.faithP95 > 0 || e.faithMean > 0).ToList();
        if (measured.Count > 0)
        {
            // The two maxima are sought separately and may name different artworks; the list is
            // not empty here, so neither is null.
            var worstMean = measured.MaxBy(e => e.faithMean)!;
            var worstP95 = measured.MaxBy(e => e.faithP95)!;
            lines.Add(string.Create(c, $"faithfulness (CIEDE2000, bound: mean at most {Faithfulness.MaxMean}, 95th percentile at most {Faithfulness.MaxP95}) " +
                                       $"over {measured.Count} artworks: means {Percentile(measured.Select(e => e.faithMean), 50):0.00} median, " +
                                       $"{measured.Average(e => e.faithMean):0.00} on average, worst {worstMean.faithMean:0.00} ({worstMean.itemID} {worstMean.title}); " +
                                       $"95th percentiles {Percentile(measured.Select(e => e.faithP95), 50):0.00} median, worst {worstP95.faithP95:0.00} ({worstP95.itemID} {worstP95.title})"));
        }
        return lines;
    }

    /// <summary>The nearest-rank percentile of the values (0 when there are none).</summary>
    public static T Percentile<T>(IEnumerable<T> values, int percent) where T : struct, IComparable<T>
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0) return default;
        // Ranks count from 1 and nothing is interpolated: of 4 values, the 50th percentile has
        // rank 2 (index 1) and the 90th has ceil(3.6) = 4 (index 3). Percent 0 gives rank 0, which
        // the clamp lifts to the first value.
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }
}
