/*
 * Runs one build from request to written package, each stage taking the pieces the stage before it
 * left. The public method creates the work budget and hands it to the private overload, which runs
 * the stages in order and turns failures into results; the work spent is then copied onto the
 * result, failed or not. The geometry stages draw on that one budget, and the report's lines go
 * into every result. From the playable list on, a piece's position is its identity for the region
 * map, the documents and the grays, so that list must not be reordered or filtered between those
 * calls.
 */
using EboPaint.Authoring.Budget;
using EboPaint.Authoring.Prepare;
using EboPaint.Data;

namespace EboPaint.Authoring.Build;

/// <summary>
/// The whole authoring pipeline for one file: prepare the SVG, cut it into pieces, triangulate
/// and repair them, drop or merge what cannot be played, number the palette, draw the region map,
/// place the labels, then write "raw_{id}", "region_{id}.png", "raw_2_{id}" and "thumb_{id}.png".
/// Never throws; every failure is a <see cref="BuildResult"/> naming the file and the reason. The geometry
/// work is counted against a budget, so a file that would keep the build busy for minutes fails at once
/// as "too complex" and a library build or an author's batch moves on.
/// </summary>
public static class ArtworkBuilder
{
    public static BuildResult Build(BuildRequest request)
    {
        // The budget's constructor throws on negative limits, and this line is outside the try
        // block. Clamping to 0 lets CheckRequest, which reads the unclamped options, report the
        // bad value as an ordinary failure.
        var budget = new WorkBudget(Math.Max(0, request.Options.WorkUnits), Math.Max(0, request.Options.WorkUnitsPerStep));
        var result = Build(request, budget);
        result.WorkSpent = budget.Spent;
        result.LargestStep = budget.LargestStep;
        return result;
    }

    private static BuildResult Build(BuildRequest request, WorkBudget budget)
    {
        var report = new PrepareReport();
        string name = request.SvgPath;
        try
        {
            string? problem = CheckRequest(request);
            if (problem is not null) return BuildResult.Failure($"{name}: {problem}", report.Lines());
            if (!File.Exists(request.SvgPath)) return BuildResult.Failure($"{name}: file not found", report.Lines());

            var options = request.Options;
            // Zero or a negative setting means one worker per processor.
            int parallelism = options.MaxParallelism > 0 ? options.MaxParallelism : Environment.ProcessorCount;
            using var document = SvgPreparer.Prepare(request.SvgPath, report, budget, parallelism);

            var pieces = PieceSplitter.Split(document, options.FlattenTolerance, parallelism, report, budget);
            if (pieces.Count == 0) return BuildResult.Failure($"{name}: no drawable shape (every shape has an empty area)", report.Lines());
            // Piece k is drawn with map code k + 1, so the piece count may not pass the highest
            // code.
            if (pieces.Count > RegionCode.Max)
                return BuildResult.Failure($"{name}: {pieces.Count} pieces, more than the {RegionCode.Max} a region map can hold", report.Lines());

            PieceMesher.Triangulate(pieces, options.FlattenTolerance, parallelism, budget);
            // Counted before the list is filtered below, because the mesher leaves an invalid mesh
            // on a piece that its one repair could not save.
            int untriangulable = pieces.Count(p => !p.Mesh.IsValid);
            if (untriangulable > 0)
            {
                // Only the first ten get a line of their own, which keeps the report short; the
                // count that follows covers them all. Shape is zero-based, hence the + 1.
                foreach (var piece in pieces.Where(p => !p.Mesh.IsValid).Take(10))
                    report.Add($"a piece of shape {piece.Shape + 1} could not be triangulated even after repair; dropped");
                report.Count("untriangulable pieces dropped", untriangulable);
                pieces = pieces.Where(p => p.Mesh.IsValid).ToList();
            }

            var (playable, _) = PlayabilityRepair.Run(pieces, document.Width, document.Height, options, parallelism, report, budget);
            if (playable.Count == 0) return BuildResult.Failure($"{name}: no playable piece (every shape is hidden or too small)", report.Lines());
            var (map, regionPng) = RegionMapRenderer.Render(playable, document.Width, document.Height, encode: true, budget);

            var (colors, meshes, grays, _) = PackageDocuments.Assemble(playable, map, document.Width, document.Height, options.MergeThreshold);
            // CountPixels is indexed by map code, as SmallShare expects: with 3 of 12 pieces under
            // 64 pixels the share is 0.25.
            double smallShare = HardLevel.SmallShare(map.CountPixels(playable.Count), playable.Count);
            byte[] thumbPng = ThumbnailRenderer.Render(playable, grays, document.Width, document.Height);
            // For example, 300 pieces in 20 colours with a small share of 0.25 give 300 × 1.0 ×
            // 1.25 = 375, which is level 3, "Fun".
            var gameData = new GameData
            {
                itemID = request.ItemID,
                itemKind = GameData.ITEM_KIND_NORMAL,
                width = colors.width,
                height = colors.height,
                totalPieces = playable.Count,
                totalColors = colors.dataList.Count,
                hardLevel = HardLevel.From(playable.Count, colors.dataList.Count, smallShare),
                title = request.Title,
            };
            // Packages carry no outlines: the meshes and the region map stand for them.
            foreach (var piece in colors.dataList.SelectMany(n => n.pieces)) piece.path = string.Empty;
            // Writing comes last, so a failure in any earlier stage returns before the package
            // writer is called.
            var outputs = ArtworkPackageWriter.Write(request.OutputDirectory, request.ItemID, options.Password ?? Constant.Password,
                colors, meshes, regionPng, thumbPng);
            string message = $"{name}: built item {request.ItemID}: {gameData.totalPieces} pieces, {gameData.totalColors} colours, " +
                             $"{gameData.width} x {gameData.height}";
            return BuildResult.Success(message, gameData, outputs, report.Lines(), smallShare);
        }
        catch (PrepareException e)
        {
            return BuildResult.Failure($"{name}: {e.Message}", report.Lines());
        }
        catch (Exception e) when (WorkBudget.Find(e) is { } tooComplex)
        {
            // Must stay ahead of the general handler: a budget failure inside a parallel loop
            // arrives wrapped in an AggregateException, and Find digs it out so that the author
            // reads "too complex" and not the wrapper's text.
            return BuildResult.Failure($"{name}: {tooComplex.Message}", report.Lines());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return BuildResult.Failure($"{name}: build failed: {e.Message}", report.Lines());
        }
    }

    private static string? CheckRequest(BuildRequest request)
    {
        if (string.IsNullOrWhiteSpace(request.SvgPath)) return "no SVG file named";
        if (request.ItemID < 0) return $"item id {request.ItemID} is negative";
        if (string.IsNullOrWhiteSpace(request.OutputDirectory)) return "no output folder named";
        // NaN needs its own test because NaN < 0 is false; the negated comparison used for the
        // tolerance below rejects NaN by itself.
        if (request.Options.MergeThreshold < 0 || double.IsNaN(request.Options.MergeThreshold)) return "the colour merge threshold must not be negative";
        if (request.Options.MinVisiblePixels < 1) return "the smallest playable piece must have at least one pixel";
        if (!(request.Options.FlattenTolerance > 0)) return "the flattening tolerance must be positive";
        if (request.Options.WorkUnits <= 0 || request.Options.WorkUnitsPerStep <= 0) return "the work budget must be positive";
        // A null password passes, since the build then falls back to Constant.Password.
        if (request.Options.Password is { } password && !ArchivePasswords.IsValid(password))
            return "the archive password must be 32 printable ASCII characters";
        return null;
    }
}
