using System.Collections.Concurrent;
using System.Diagnostics;
using EboPaint.Authoring.Build;
using EboPaint.Authoring.Quality;
using EboPaint.Data;
using EboPaint.Foundation.Files;

namespace EboPaint.Authoring.Library;

/// <summary>
/// Builds every artwork of the manifest into &lt;packagesRoot&gt;/&lt;itemID&gt;/ and writes the index.
/// Artworks build in parallel, largest first; one whose fingerprint matches its last build is kept as
/// it is. A fresh package is checked before it replaces the old one, so a failed build never leaves
/// half a package behind. Packages of artworks no longer in the manifest are removed. Builds into one
/// folder take turns (<see cref="LibraryBuildLock"/>), so two builds of the app at once cannot mix packages.
/// </summary>
public sealed class LibraryBuilder(LibraryManifest manifest, string contentRoot, string packagesRoot, LibraryBuildSettings settings)
{
    private const string WorkPrefix = ".build-";

    private Dictionary<int, LibraryIndexEntry> _previous = [];

    /// <summary>
    /// Why the last build's index could not be read, when it could not: every artwork is then rebuilt, as
    /// nothing tells which packages are still current. Null after a build that found a readable index or none.
    /// </summary>
    public string? PreviousIndexProblem { get; private set; }

    /// <summary>
    /// Builds the library; with <paramref name="onlyId"/> only that artwork is looked at and every other keeps
    /// the package and entry of the last build. <paramref name="progress"/> hears of each artwork as it
    /// finishes (from worker threads, one at a time) with the count done so far and the total.
    /// </summary>
    public IReadOnlyList<LibraryBuildOutcome> Build(int? onlyId = null, Action<LibraryBuildOutcome, int, int>? progress = null)
    {
        Directory.CreateDirectory(packagesRoot);
        using var buildLock = LibraryBuildLock.Acquire(packagesRoot, settings.LockTimeout);
        var previous = LibraryIndexFile.Read(packagesRoot);
        PreviousIndexProblem = previous.Problem;
        _previous = (previous.Index?.dataList ?? []).GroupBy(e => e.itemID).ToDictionary(g => g.Key, g => g.First());
        RemoveLeftoverWork();
        var artworks = manifest.Artworks.ToList();
        var entries = new LibraryIndexEntry?[artworks.Count];
        var outcomes = new LibraryBuildOutcome?[artworks.Count];
        for (var i = 0; i < artworks.Count; i++)
        {
            if (onlyId is not null && artworks[i].Id != onlyId)
                entries[i] = KeptEntry(artworks[i]);
        }
        var selected = Enumerable.Range(0, artworks.Count).Where(i => onlyId is null || artworks[i].Id == onlyId).ToList();
        var done = 0;
        var gate = new object();
        var order = selected.OrderByDescending(i => SourceSize(artworks[i])).ThenBy(i => i).ToList();
        // One artwork at a time per worker, in that order, so no worker holds two large ones while others idle.
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, settings.MaxParallelism) }, i =>
        {
            var (outcome, entry) = BuildOne(artworks[i]);
            outcomes[i] = outcome;
            entries[i] = entry;
            lock (gate)
                progress?.Invoke(outcome, ++done, selected.Count);
        });

        var kept = entries.OfType<LibraryIndexEntry>().ToList();
        RemoveStalePackages(kept.Select(e => e.itemID).ToHashSet());
        LibraryIndexFile.Write(packagesRoot, new LibraryIndex
        {
            categories = manifest.Categories.ToList(),
            credits = manifest.Credits.ToList(),
            dataList = kept,
        });
        return outcomes.OfType<LibraryBuildOutcome>().ToList();
    }

    /// <summary>The last build's entry of an artwork left out of this build, refreshed from the manifest; none when its package is gone.</summary>
    private LibraryIndexEntry? KeptEntry(LibraryArtwork artwork) =>
        _previous.TryGetValue(artwork.Id, out var previous) && PackageFiles.Missing(packagesRoot, artwork.Id).Count == 0
            ? Entry(artwork, previous, previous.buildHash)
            : null;

    private (LibraryBuildOutcome, LibraryIndexEntry?) BuildOne(LibraryArtwork artwork)
    {
        var clock = Stopwatch.StartNew();
        var work = Path.Combine(packagesRoot, WorkPrefix + artwork.Id);
        try
        {
            var sourcePath = ContentPaths.Resolve(contentRoot, artwork.Source);
            if (!File.Exists(sourcePath))
                return (Failed(artwork, "the source file does not exist", [], clock), null);
            var hash = LibraryBuildHash.Compute(artwork, File.ReadAllBytes(sourcePath), settings.Options);
            if (!settings.Force && _previous.TryGetValue(artwork.Id, out var previous) && previous.buildHash == hash
                && PackageFiles.Missing(packagesRoot, artwork.Id).Count == 0)
                return (new LibraryBuildOutcome(artwork, LibraryBuildStatus.Unchanged, "unchanged", [], clock.Elapsed), Entry(artwork, previous, hash));

            DeleteDirectory(work);
            Directory.CreateDirectory(work);
            var result = ArtworkBuilder.Build(new BuildRequest(sourcePath, artwork.Id, work) { Title = artwork.Title, Options = settings.Options });
            if (!result.Ok || result.GameData is null)
                return (Failed(artwork, WithoutFileName(result.Message, sourcePath), result.Report, clock), null);

            var gameData = result.GameData;
            gameData.itemID = artwork.Id;
            gameData.itemKind = artwork.IsDaily ? GameData.ITEM_KIND_DAILY : GameData.ITEM_KIND_NORMAL;
            gameData.title = artwork.Title;
            AtomicFile.WriteAllText(Path.Combine(work, PackageFiles.GameDataFile), Json.ToJson(gameData));
            var problems = Check(work, artwork.Id, gameData);
            if (problems.Count > 0)
                return (Failed(artwork, $"the package fails its check: {string.Join("; ", problems)}", result.Report, clock), null);

            var (colors, meshes) = ReadDocuments(work, artwork.Id);
            var faith = FaithfulnessMeter.Measure(sourcePath, colors, meshes);
            if (!faith.WithinBounds)
                return (Failed(artwork, $"left out: unfaithful to its source ({faith}; the bound is a mean of at most " +
                                        $"{Faithfulness.MaxMean} and a 95th percentile of at most {Faithfulness.MaxP95})", result.Report, clock), null);
            var piecesHash = PiecesFingerprint.Of(colors, meshes);
            if (_previous.TryGetValue(artwork.Id, out var last) && last.piecesHash.Length > 0 && last.piecesHash != piecesHash)
                return (Failed(artwork, $"its pieces changed since the last build ({last.totalPieces} then, {gameData.totalPieces} now); saved " +
                                        $"progress names pieces by index, so give it a new id in the manifest (the last build is kept)", result.Report, clock),
                    KeptEntry(artwork));

            var final = PackageFiles.Directory(packagesRoot, artwork.Id);
            DeleteDirectory(final);
            Directory.Move(work, final);
            var message = $"{gameData.totalPieces} pieces, {gameData.totalColors} colours";
            var entry = Entry(artwork, gameData, hash);
            entry.piecesHash = piecesHash;
            entry.faithMean = Math.Round(faith.Mean, 3);
            entry.faithP95 = Math.Round(faith.P95, 3);
            return (new LibraryBuildOutcome(artwork, LibraryBuildStatus.Built, $"{message}, faithfulness {faith}", result.Report, clock.Elapsed), entry);
        }
        catch (Exception e)
        {
            return (Failed(artwork, e.Message, [], clock), null);
        }
        finally
        {
            DeleteDirectory(work);
        }
    }

    /// <summary>The package must hold every file; then the configured check has its say.</summary>
    private IReadOnlyList<string> Check(string work, int itemID, GameData gameData)
    {
        var missing = PackageFiles.Names(itemID).Where(n => !File.Exists(Path.Combine(work, n))).ToList();
        if (missing.Count > 0)
            return [$"missing {string.Join(", ", missing)}"];
        return settings.Validate?.Invoke(work, gameData) ?? [];
    }

    /// <summary>The index entry of a built artwork; the figures of an unchanged one come from its last build.</summary>
    private LibraryIndexEntry Entry(LibraryArtwork artwork, GameData built, string hash)
    {
        var category = manifest.FindCategory(artwork.Category);
        var last = built as LibraryIndexEntry;
        return new LibraryIndexEntry
        {
            piecesHash = last?.piecesHash ?? string.Empty,
            faithMean = last?.faithMean ?? 0,
            faithP95 = last?.faithP95 ?? 0,
            author = artwork.Author ?? string.Empty,
            itemID = artwork.Id,
            itemKind = artwork.IsDaily ? GameData.ITEM_KIND_DAILY : GameData.ITEM_KIND_NORMAL,
            width = built.width,
            height = built.height,
            totalPieces = built.totalPieces,
            totalColors = built.totalColors,
            hardLevel = built.hardLevel,
            title = artwork.Title,
            category = artwork.Category,
            categoryID = category?.Id ?? 0,
            monthOffset = artwork.MonthOffset ?? -1,
            day = artwork.Day ?? 0,
            credit = artwork.Credit,
            buildHash = hash,
        };
    }

    private (ColorNumberDataList Colors, MDL Meshes) ReadDocuments(string folder, int itemID)
    {
        var entry = ZipUtil.ReadZipEntry(Path.Combine(folder, GameData.GetRawUrl(itemID)), settings.Options.Password ?? Constant.Password, Constant.Raw);
        var colors = Json.ParseAsciiOrNull<ColorNumberDataList>(entry) ?? throw new InvalidDataException("the colour document does not parse");
        return (colors, MeshUtil.LoadFromFile(Path.Combine(folder, GameData.GetMeshUrl(itemID))));
    }

    /// <summary>The build names the file in its messages; the library's own lines name the artwork already.</summary>
    private static string WithoutFileName(string message, string sourcePath) =>
        message.StartsWith(sourcePath + ": ", StringComparison.Ordinal) ? message[(sourcePath.Length + 2)..] : message;

    private static LibraryBuildOutcome Failed(LibraryArtwork artwork, string message, IReadOnlyList<string> report, Stopwatch clock) =>
        new(artwork, LibraryBuildStatus.Failed, message, report, clock.Elapsed);

    private long SourceSize(LibraryArtwork artwork)
    {
        var path = ContentPaths.IsInside(contentRoot, artwork.Source) ? ContentPaths.Resolve(contentRoot, artwork.Source) : null;
        return path is not null && File.Exists(path) ? new FileInfo(path).Length : 0;
    }

    private void RemoveLeftoverWork()
    {
        foreach (var directory in Directory.GetDirectories(packagesRoot, WorkPrefix + "*"))
            DeleteDirectory(directory);
    }

    /// <summary>
    /// Removes package folders that the new index does not list: folders named by a number that hold a
    /// catalog record, so that nothing else in the output folder is ever touched.
    /// </summary>
    private void RemoveStalePackages(HashSet<int> kept)
    {
        foreach (var directory in Directory.GetDirectories(packagesRoot))
        {
            if (int.TryParse(Path.GetFileName(directory), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out var id) && !kept.Contains(id)
                && File.Exists(Path.Combine(directory, PackageFiles.GameDataFile)))
                DeleteDirectory(directory);
        }
    }

    private static void DeleteDirectory(string directory)
    {
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }
}
