using EboPaint.Data;
using EboPaint.Server.Content.Storage;
using Microsoft.Extensions.Logging;

namespace EboPaint.Server.Content.Library;

/// <summary>
/// Keeps the store's catalog in step with a built library: its categories, its artworks by fingerprint (a new
/// or rebuilt package is stored again, an unchanged one is left alone, one the library dropped is removed),
/// the daily months and the promoted pages made from its artworks. Artworks an operator imported are never
/// touched, and a library artwork whose id an import already holds is skipped.
/// A library artwork without a stamp of its own is published when the catalog first takes it in: it keeps the
/// stamp of that sync through later rebuilds, so a category lists what a grown library added first.
/// </summary>
public sealed class LibrarySync(IContentStore store, ILogger logger)
{
    /// <summary>How many promoted pages the library provides: the first artwork of each of the first categories.</summary>
    public const int PageCount = 5;

    /// <summary>Syncs the catalog at <paramref name="servingTime"/>, the server's local time (its day places the daily months).</summary>
    public async Task<LibrarySyncResult> SyncAsync(string packagesRoot, DateTime servingTime, CancellationToken cancel = default)
    {
        var read = LibraryIndexFile.Read(packagesRoot);
        if (read.Index is not { } index)
        {
            logger.LogWarning("No readable library index in {Folder} ({Problem}); the catalog is left as it is", packagesRoot, read.Problem ?? "none there");
            return new LibrarySyncResult(0, 0, 0, 0);
        }
        var result = new LibrarySyncResult(0, 0, 0, 0);
        await store.WithMaintenanceLockAsync(async () => result = await SyncLockedAsync(index, packagesRoot, servingTime, cancel), cancel);
        logger.LogInformation("Library sync: {Added} added, {Updated} updated, {Removed} removed, {Unchanged} unchanged",
            result.Added, result.Updated, result.Removed, result.Unchanged);
        return result;
    }

    private async Task<LibrarySyncResult> SyncLockedAsync(LibraryIndex index, string root, DateTime servingTime, CancellationToken cancel)
    {
        var servingDay = DateOnly.FromDateTime(servingTime);
        string published = ServingCalendar.Stamp(servingTime);
        await SyncCategoriesAsync(index, cancel);

        var stored = (await store.ListAllArtworksAsync(null, cancel)).ToDictionary(a => a.ArticleId);
        int added = 0, updated = 0, unchanged = 0, removed = 0;
        foreach (var entry in index.dataList)
        {
            if (stored.TryGetValue(entry.itemID, out var existing))
            {
                if (existing.Source != ContentSource.Library)
                {
                    logger.LogWarning("Library artwork {Id} is skipped: an imported artwork holds that id", entry.itemID);
                    continue;
                }
                if (existing.Fingerprint == entry.buildHash && entry.buildHash.Length > 0)
                {
                    // A catalog stored before artworks had stamps gets one now.
                    if (!entry.IsDaily && existing.DateCreated.Length == 0)
                        await store.UpdatePlacementAsync(existing with { DateCreated = PublicationStamp(entry, existing, published) }, cancel);
                    unchanged++;
                    continue;
                }
            }
            if (ReadPackage(root, entry.itemID) is not { } files)
            {
                logger.LogWarning("Library artwork {Id} is skipped: its package in {Folder} is incomplete", entry.itemID, root);
                continue;
            }
            var row = ToRow(entry) with { DateCreated = PublicationStamp(entry, existing, published) };
            if (row.MonthOffset >= 0) row = DailyMonths.Place(row, servingDay);
            await store.UpsertArtworkAsync(row, files, cancel);
            if (existing is null) added++;
            else updated++;
        }

        var inLibrary = index.dataList.Select(e => e.itemID).ToHashSet();
        foreach (var artwork in stored.Values.Where(a => a.Source == ContentSource.Library && !inLibrary.Contains(a.ArticleId)))
            if (await store.RemoveArtworkAsync(artwork.ArticleId, cancel)) removed++;

        await DailyMonths.PlaceAsync(store, servingDay, cancel, force: true);
        await SyncPagesAsync(index, cancel);
        return new LibrarySyncResult(added, updated, removed, unchanged);
    }

    /// <summary>The library's own stamp (when it is one), else the one the catalog gave the artwork before, else <paramref name="published"/>.</summary>
    private static string PublicationStamp(LibraryIndexEntry entry, ArtworkRow? existing, string published)
    {
        if (ServingCalendar.ParseStamp(entry.dateCreated ?? string.Empty) is { } own) return own;
        if (existing is { MonthOffset: < 0, DateCreated.Length: > 0 }) return existing.DateCreated;
        return published;
    }

    private async Task SyncCategoriesAsync(LibraryIndex index, CancellationToken cancel)
    {
        var wanted = index.categories.Select(c => c.Id).ToHashSet();
        foreach (var category in index.categories)
            await store.UpsertCategoryAsync(new CategoryRow(category.Id, category.Name, category.Order, ContentSource.Library), cancel);
        foreach (var old in await store.ListCategoriesAsync(cancel))
            if (old.Source == ContentSource.Library && !wanted.Contains(old.CategoryId))
                await store.RemoveCategoryAsync(old.CategoryId, cancel);
    }

    private async Task SyncPagesAsync(LibraryIndex index, CancellationToken cancel)
    {
        var settings = new ContentSettings(await store.GetSettingsAsync(cancel));
        var chosen = index.categories.OrderBy(c => c.Order)
            .Select(c => index.dataList.FirstOrDefault(e => !e.IsDaily && e.categoryID == c.Id))
            .OfType<LibraryIndexEntry>()
            .Take(PageCount)
            .ToList();
        var keep = chosen.Select(e => e.itemID).ToHashSet();
        foreach (var page in await store.ListPagesAsync(cancel))
            if (page.Source == ContentSource.Library && !keep.Contains(page.PageId))
                await store.RemovePageAsync(page.PageId, cancel);
        for (int i = 0; i < chosen.Count; i++)
        {
            var entry = chosen[i];
            if (await store.GetFileAsync(entry.itemID, PackageFileKind.Thumbnail, cancel) is not { } picture) continue;
            string name = entry.title.Length > 0 ? entry.title : entry.category;
            await store.UpsertPageAsync(new PageRow(entry.itemID, entry.itemID, settings.Text(ContentSettings.PageTargetUrl),
                "page_" + name.ToLowerInvariant().Replace(' ', '_'), i, ContentSource.Library), picture, cancel);
        }
    }

    private static ArtworkRow ToRow(LibraryIndexEntry entry) => new()
    {
        ArticleId = entry.itemID,
        CategoryId = entry.IsDaily ? 0 : entry.categoryID,
        MonthOffset = entry.IsDaily ? entry.monthOffset : -1,
        DailyDay = entry.IsDaily ? entry.day : 0,
        DateCreated = entry.dateCreated,
        ItemKind = entry.itemKind == 0 ? GameData.ITEM_KIND_NORMAL : entry.itemKind,
        Width = entry.width,
        Height = entry.height,
        TotalPieces = entry.totalPieces,
        TotalColors = entry.totalColors,
        HardLevel = entry.hardLevel,
        Title = entry.title,
        TimeNew = entry.timeNew,
        IsNew = entry.isNew,
        Fingerprint = entry.buildHash,
        Source = ContentSource.Library,
    };

    /// <summary>The four files of a library package, or null when one is missing, empty or too large.</summary>
    public static PackageBytes? ReadPackage(string root, int itemID)
    {
        byte[]? Read(string name)
        {
            string path = PackageFiles.File(root, itemID, name);
            try
            {
                return File.Exists(path) && ContentLimit.ReadFileAtMost(path, ContentLimit.MaxBytes) is { Length: > 0 } bytes ? bytes : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        var raw = Read(GameData.GetRawUrl(itemID));
        var region = Read(GameData.GetRegionUrl(itemID));
        var mesh = Read(GameData.GetMeshUrl(itemID));
        var thumb = Read(GameData.GetThumbUrl(itemID));
        return raw is null || region is null || mesh is null || thumb is null ? null : new PackageBytes(raw, region, mesh, thumb);
    }
}

public sealed record LibrarySyncResult(int Added, int Updated, int Removed, int Unchanged);
