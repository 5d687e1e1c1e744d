using System.Security.Cryptography;
using EboPaint.Data;
using EboPaint.Server.Content.Storage;

namespace EboPaint.Server.Content.Library;

/// <summary>Where an imported artwork is listed: a library category, or a month (yyyyMM) on one of its days.</summary>
public sealed record ImportPlacement(int? CategoryId, int? MonthId, int? Day, string? DateCreated);

/// <summary>
/// Imports a package built by the authoring pipeline (the folder holding "raw_{id}", "region_{id}.png",
/// "raw_2_{id}", "thumb_{id}.png" and its catalog record) into a category or a month. The package is checked
/// before anything is stored: the colour document must open with the content password and fit the mesh
/// document, and both pictures must be PNG files. An artwork listed in a category is stamped with the date given,
/// else its record's, else the one it already had, else the time of its import.
/// </summary>
public static class PackageImport
{
    public const string GameDataFile = "gamedata.json";

    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static async Task<ArtworkRow> ImportAsync(IContentStore store, string folder, int itemID, ImportPlacement placement, string password,
        DateTime importedAt, CancellationToken cancel = default)
    {
        var files = new ArtworkPackageFiles(Path.GetFullPath(folder), itemID);
        var documents = ArtworkPackageReader.ReadDocuments(files, password);
        if (!documents.Succeeded) throw new ImportException($"the package does not open: {documents.Problem.Message}");

        byte[] Read(string path, string what) =>
            File.Exists(path) && ContentLimit.ReadFileAtMost(path, ContentLimit.MaxBytes) is { Length: > 0 } bytes
                ? bytes
                : throw new ImportException($"{what} {Path.GetFileName(path)} is missing, empty or too large");
        var package = new PackageBytes(Read(files.ColorDocument, "the colour document"), Read(files.RegionMap, "the region map"),
            Read(files.MeshDocument, "the mesh document"), Read(files.Thumbnail, "the thumbnail"));
        if (!package.RegionMap.AsSpan().StartsWith(PngSignature)) throw new ImportException("the region map is not a PNG file");
        if (!package.Thumbnail.AsSpan().StartsWith(PngSignature)) throw new ImportException("the thumbnail is not a PNG file");

        var record = ReadRecord(files.Folder) ?? new GameData();
        var existing = await store.GetArtworkAsync(itemID, cancel);
        if (existing is { Source: ContentSource.Library })
            throw new ImportException($"artwork {itemID} belongs to the built-in library; import under another id");
        var colors = documents.Value.Colors;
        var row = new ArtworkRow
        {
            ArticleId = itemID,
            ItemKind = placement.MonthId is null ? GameData.ITEM_KIND_NORMAL : GameData.ITEM_KIND_DAILY,
            Width = colors.width,
            Height = colors.height,
            TotalPieces = colors.dataList.Sum(n => n.pieces.Count),
            TotalColors = colors.dataList.Count,
            HardLevel = record.hardLevel,
            Title = record.title,
            DateCreated = placement.DateCreated
                ?? ServingCalendar.ParseStamp(record.dateCreated ?? string.Empty)
                ?? (existing is { IsDaily: false, DateCreated.Length: > 0 } ? existing.DateCreated : null)
                ?? ServingCalendar.Stamp(importedAt),
            Fingerprint = Fingerprint(package),
            Source = ContentSource.Import,
        };
        row = placement switch
        {
            { MonthId: { } month, Day: { } day } => row with
            {
                CategoryId = 0,
                MonthId = month,
                DailyDay = day,
                DateCreated = placement.DateCreated ?? new DateOnly(month / 100, month % 100, day).ToDateTime(TimeOnly.MinValue)
                    .ToString(ServingCalendar.StampFormat, System.Globalization.CultureInfo.InvariantCulture),
            },
            { CategoryId: { } category } => row with { CategoryId = category },
            _ => throw new ImportException("name a category (--category ID) or a month and day (--month yyyyMM --day D)"),
        };
        await store.UpsertArtworkAsync(row, package, cancel);
        return row;
    }

    /// <summary>The SHA-256 of the four files: equal packages have equal fingerprints.</summary>
    public static string Fingerprint(PackageBytes package)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (_, bytes) in package.All)
        {
            hash.AppendData(BitConverter.GetBytes(bytes.Length));
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static GameData? ReadRecord(string folder)
    {
        string path = Path.Combine(folder, GameDataFile);
        if (!File.Exists(path)) return null;
        var bytes = ContentLimit.ReadFileAtMost(path, 1024 * 1024);
        return bytes is null ? null : Json.ParseAsciiOrNull<GameData>(bytes);
    }
}

/// <summary>A package that cannot be imported; the message says why.</summary>
public sealed class ImportException(string message) : Exception(message);
