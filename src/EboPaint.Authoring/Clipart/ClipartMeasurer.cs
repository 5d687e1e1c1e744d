/*
 * Runs a trial build of one clip art file in a temporary folder, compares the package with its
 * source and turns the figures into a verdict. A failed build, or an exception while building or
 * measuring, comes back as a candidate carrying the reason, so one bad file need not stop its
 * caller. The folder is deleted on the way out.
 */
using System.Diagnostics;
using EboPaint.Authoring.Build;
using EboPaint.Authoring.Quality;
using EboPaint.Data;

namespace EboPaint.Authoring.Clipart;

/// <summary>Builds one clip art file as an artwork in a scratch folder and measures it (see <see cref="ClipartCandidate"/>).</summary>
public static class ClipartMeasurer
{
    /// <summary>More pieces than this share too small to tap make a picture a chore of zooming.</summary>
    public const double MaxSmallShare = 0.97;

    public static ClipartCandidate Measure(ClipartFile file, string svgRoot, BuildOptions options)
    {
        var clock = Stopwatch.StartNew();
        var scratch = Directory.CreateTempSubdirectory("ebopaint-clipart-").FullName;
        try
        {
            var source = Path.Combine(svgRoot, file.RelativePath);
            // The number 1 and the scratch folder are passed again to MeasurePackage below, so
            // both calls must keep naming the same package.
            var result = ArtworkBuilder.Build(new BuildRequest(source, 1, scratch) { Options = options with { MaxParallelism = 1 } });
            if (!result.Ok || result.GameData is not { } record)
                return new ClipartCandidate(file, "does not build: " + result.Message.Replace(source + ": ", ""), Seconds: clock.Elapsed.TotalSeconds);
            var faith = FaithfulnessMeter.MeasurePackage(source, scratch, 1, options.Password ?? Constant.Password);
            var candidate = new ClipartCandidate(file, null, record.totalPieces, record.totalColors, result.SmallPieceShare,
                faith.Mean, faith.P95, record.hardLevel, clock.Elapsed.TotalSeconds);
            // RejectionOf reads the figures from the candidate, so it is created without a
            // rejection first and copied with the verdict.
            return candidate with { Rejection = RejectionOf(candidate, faith) };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new ClipartCandidate(file, "cannot be measured: " + e.Message, Seconds: clock.Elapsed.TotalSeconds);
        }
        finally
        {
            // A folder that cannot be deleted for an IOException is left behind, so that cleaning
            // up does not replace the result already being returned.
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The first rule broken gives the reason, and null means accepted. Limits themselves pass: a
    /// small share of exactly 0.97 is kept.
    /// </summary>
    private static string? RejectionOf(ClipartCandidate c, Faithfulness faith)
    {
        if (c.Pieces < ClipartCandidate.MinPieces) return $"only {c.Pieces} pieces";
        if (c.Pieces > ClipartCandidate.MaxPieces) return $"{c.Pieces} pieces, more than {ClipartCandidate.MaxPieces}";
        if (!faith.WithinBounds) return $"unfaithful to its source ({faith})";
        if (c.SmallShare > MaxSmallShare) return $"{c.SmallShare:P0} of its pieces are too small to tap";
        return null;
    }
}
