namespace EboPaint.Server.Content.Storage;

/// <summary>
/// Everything the content service keeps: its settings, the catalog (categories, months, pages, artworks with
/// their package files) and the play reports. One interface over SQLite and PostgreSQL; several server
/// instances over one PostgreSQL database see one catalog, package bytes included.
/// </summary>
public interface IContentStore
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Provider { get; }

    /// <summary>Creates the schema or brings it to the current version; safe to run from several instances at once.</summary>
    Task MigrateAsync(CancellationToken cancel = default);

    /// <summary>
    /// The catalog's version in the database: every write of settings, categories, months, pages or artworks, by
    /// any instance or the operator's command line, moves it on in the same transaction (play reports do not).
    /// </summary>
    Task<long> GetCatalogVersionAsync(CancellationToken cancel = default);

    /// <summary>How many catalog writes went through this store object; a cache sees its own instance's changes at once.</summary>
    long CatalogWrites { get; }

    Task<IReadOnlyDictionary<string, string>> GetSettingsAsync(CancellationToken cancel = default);
    Task SetSettingAsync(string name, string value, CancellationToken cancel = default);
    Task<bool> RemoveSettingAsync(string name, CancellationToken cancel = default);

    Task<IReadOnlyList<CategoryRow>> ListCategoriesAsync(CancellationToken cancel = default);
    Task UpsertCategoryAsync(CategoryRow category, CancellationToken cancel = default);
    Task<bool> RemoveCategoryAsync(int categoryId, CancellationToken cancel = default);

    /// <summary>The months, newest first.</summary>
    Task<IReadOnlyList<MonthRow>> ListMonthsAsync(CancellationToken cancel = default);
    Task ReplaceMonthsAsync(IReadOnlyList<MonthRow> months, CancellationToken cancel = default);

    Task<IReadOnlyList<PageRow>> ListPagesAsync(CancellationToken cancel = default);
    Task<byte[]?> GetPageImageAsync(int pageId, CancellationToken cancel = default);
    Task UpsertPageAsync(PageRow page, byte[] image, CancellationToken cancel = default);
    Task<bool> RemovePageAsync(int pageId, CancellationToken cancel = default);

    Task<IReadOnlyList<ArtworkRow>> ListArticlesAsync(ArticleQuery query, CancellationToken cancel = default);

    /// <summary>A month's artworks published by <paramref name="publishedBy"/> (a DateCreated stamp), newest first.</summary>
    Task<IReadOnlyList<ArtworkRow>> ListMonthArticlesAsync(int monthId, string publishedBy, int limit, CancellationToken cancel = default);

    /// <summary>Library artworks by plays since <paramref name="since"/>, most played first, then newest.</summary>
    Task<IReadOnlyList<ArtworkRow>> ListTrendingAsync(DateTime since, int limit, CancellationToken cancel = default);

    /// <summary>
    /// Library artworks published before <paramref name="publishedBefore"/>, most played of all time first, then oldest;
    /// younger ones fill the list after them in the same order, so a young catalog still has a rewind list.
    /// </summary>
    Task<IReadOnlyList<ArtworkRow>> ListRewindAsync(string publishedBefore, int limit, CancellationToken cancel = default);

    /// <summary>Every artwork, or those from one source, by id.</summary>
    Task<IReadOnlyList<ArtworkRow>> ListAllArtworksAsync(string? source = null, CancellationToken cancel = default);

    Task<ArtworkRow?> GetArtworkAsync(int articleId, CancellationToken cancel = default);
    Task<byte[]?> GetFileAsync(int articleId, PackageFileKind kind, CancellationToken cancel = default);

    /// <summary>Adds or replaces an artwork and all four of its files in one transaction.</summary>
    Task UpsertArtworkAsync(ArtworkRow artwork, PackageBytes files, CancellationToken cancel = default);

    /// <summary>Changes where an artwork is listed (month, day and stamp of a daily artwork), files untouched.</summary>
    Task UpdatePlacementAsync(ArtworkRow artwork, CancellationToken cancel = default);

    /// <summary>Removes an artwork, its files and its pages; false when there was none.</summary>
    Task<bool> RemoveArtworkAsync(int articleId, CancellationToken cancel = default);

    Task RecordPlayAsync(PlayRow play, CancellationToken cancel = default);
    Task<long> CountPlaysAsync(int? articleId = null, CancellationToken cancel = default);

    /// <summary>
    /// Runs <paramref name="work"/> while holding the store's maintenance lock, so that one instance at a time
    /// keeps the catalog in step with the library; the work's own writes are transactions of their own.
    /// </summary>
    Task WithMaintenanceLockAsync(Func<Task> work, CancellationToken cancel = default);
}
