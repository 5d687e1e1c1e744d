/*
 * Keeps the catalog and the play reports in SQL tables, with each operation opening its own
 * connection and disposing it at the end. Reads map rows by column position. Catalog changes go
 * through WriteCatalogAsync, which commits the change together with a step of the stored version
 * and then raises an in-process counter; caches can compare either number to see that their
 * answers went stale. Play reports bypass that path and leave both numbers alone. MigrateAsync has
 * to run before the other database calls, since it creates their tables and the single version
 * row. Stamps are stored as fixed-width text, so comparing text compares times.
 */
using System.Data.Common;
using System.Globalization;
using EboPaint.Server.Storage;
using static EboPaint.Server.Storage.SqlCommands;

namespace EboPaint.Server.Content.Storage;

/// <summary>
/// The content store over SQL, one implementation for SQLite and PostgreSQL (<see cref="SqlDialect"/> holds
/// their differences). Every value reaches the database as a parameter; no SQL text is ever built from input.
/// Package bytes live in the database, so every instance over one database serves the same files.
/// </summary>
public sealed class SqlContentStore(SqlDialect dialect) : IContentStore
{
    /// <summary>
    /// The order here is a contract with ReadArtwork, which reads by ordinal: a new column goes at
    /// the end of both, or every later ordinal shifts. The prefix obliges each query using this
    /// list to alias artworks as "a".
    /// </summary>
    private const string ArtworkColumns =
        "a.article_id, a.category_id, a.month_id, a.daily_day, a.month_offset, a.date_created, a.item_kind, a.width, a.height, " +
        "a.total_pieces, a.total_colors, a.hard_level, a.title, a.time_new, a.is_new, a.fingerprint, a.source";

    /// <summary>The UTC time format of play stamps; sorts as text.</summary>
    public const string PlayTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public string Provider => dialect.Provider;

    /// <summary>
    /// The migrations are built from the same dialect that runs them, so blob, identity and ordinal
    /// text columns get that database's types. The second migration also seeds the one
    /// catalog_version row that every catalog write updates.
    /// </summary>
    public Task MigrateAsync(CancellationToken cancel = default) =>
        SqlCommands.MigrateAsync(dialect, "schema_version", ContentSchema.Migrations(dialect), cancel);

    // Settings.

    public async Task<IReadOnlyDictionary<string, string>> GetSettingsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var rows = await ListAsync(connection, "SELECT name, value FROM settings", r => (Name: r.GetString(0), Value: r.GetString(1)), cancel);
        // The name is the table's primary key, so ToDictionary meets no duplicate. Lookups are
        // case-sensitive.
        return rows.ToDictionary(r => r.Name, r => r.Value, StringComparer.Ordinal);
    }

    /// <summary>
    /// Setting a name to the value it already has still counts as a catalog write and moves the
    /// version on.
    /// </summary>
    public Task SetSettingAsync(string name, string value, CancellationToken cancel = default) =>
        WriteCatalogAsync(
            "INSERT INTO settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            cancel, ("@n", name), ("@v", value));

    /// <summary>
    /// The affected row count gives the answer: false means no such name was stored. The version
    /// moves on even then.
    /// </summary>
    public async Task<bool> RemoveSettingAsync(string name, CancellationToken cancel = default) =>
        await WriteCatalogAsync("DELETE FROM settings WHERE name = @n", cancel, ("@n", name)) > 0;

    // Categories and months.

    public async Task<IReadOnlyList<CategoryRow>> ListCategoriesAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The id breaks ties between equal sort orders, so the list keeps one order from call to
        // call.
        return await ListAsync(connection, "SELECT category_id, title, sort_order, source FROM categories ORDER BY sort_order, category_id",
            r => new CategoryRow(r.GetInt32(0), r.GetString(1), r.GetInt32(2), r.GetString(3)), cancel);
    }

    public Task UpsertCategoryAsync(CategoryRow category, CancellationToken cancel = default) =>
        WriteCatalogAsync(
            "INSERT INTO categories (category_id, title, sort_order, source) VALUES (@id, @t, @o, @s) " +
            "ON CONFLICT (category_id) DO UPDATE SET title = excluded.title, sort_order = excluded.sort_order, source = excluded.source",
            cancel, ("@id", category.CategoryId), ("@t", category.Title), ("@o", category.SortOrder), ("@s", category.Source));

    /// <summary>
    /// Deletes the category row alone. The schema ties no artworks to it by foreign key, so they
    /// keep their category_id and ListArticlesAsync still finds them under it.
    /// </summary>
    public async Task<bool> RemoveCategoryAsync(int categoryId, CancellationToken cancel = default) =>
        await WriteCatalogAsync("DELETE FROM categories WHERE category_id = @id", cancel, ("@id", categoryId)) > 0;

    public async Task<IReadOnlyList<MonthRow>> ListMonthsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // Month ids are yyyyMM, so number order is calendar order across years: 202501 comes
        // before 202412 in this list.
        return await ListAsync(connection, "SELECT month_id, title, year FROM months ORDER BY month_id DESC",
            r => new MonthRow(r.GetInt32(0), r.GetString(1), r.GetInt32(2)), cancel);
    }

    public Task ReplaceMonthsAsync(IReadOnlyList<MonthRow> months, CancellationToken cancel = default) =>
        WriteCatalogAsync(async (connection, transaction) =>
        {
            // The delete and the inserts share one transaction, so other connections see the old
            // list or the new one, not an empty gap between. A duplicate month id breaks the
            // primary key and rolls everything back, keeping the old list; an empty argument
            // leaves no months.
            await ExecuteAsync(connection, transaction, "DELETE FROM months", cancel);
            foreach (var month in months)
                await ExecuteAsync(connection, transaction, "INSERT INTO months (month_id, title, year) VALUES (@id, @t, @y)", cancel,
                    ("@id", month.MonthId), ("@t", month.Title), ("@y", month.Year));
            return 0;
        }, cancel);

    // Pages.

    public async Task<IReadOnlyList<PageRow>> ListPagesAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await ListAsync(connection,
            "SELECT page_id, article_id, target_url, event_name, sort_order, source FROM pages ORDER BY sort_order, page_id",
            r => new PageRow(r.GetInt32(0), r.GetInt32(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetString(5)), cancel);
    }

    public async Task<byte[]?> GetPageImageAsync(int pageId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The cast gives null when no page has this id, so a missing page is an answer here and
        // not an exception.
        return await ScalarAsync(connection, null, "SELECT image FROM pages WHERE page_id = @id", cancel, ("@id", pageId)) as byte[];
    }

    /// <summary>
    /// The picture is overwritten along with the other columns, so a caller changing only the sort
    /// order must still pass the current image.
    /// </summary>
    public Task UpsertPageAsync(PageRow page, byte[] image, CancellationToken cancel = default) =>
        WriteCatalogAsync(
            "INSERT INTO pages (page_id, article_id, target_url, event_name, sort_order, image, source) VALUES (@id, @a, @u, @e, @o, @i, @s) " +
            "ON CONFLICT (page_id) DO UPDATE SET article_id = excluded.article_id, target_url = excluded.target_url, " +
            "event_name = excluded.event_name, sort_order = excluded.sort_order, image = excluded.image, source = excluded.source",
            cancel, ("@id", page.PageId), ("@a", page.ArticleId), ("@u", page.TargetUrl), ("@e", page.EventName),
            ("@o", page.SortOrder), ("@i", image), ("@s", page.Source));

    public async Task<bool> RemovePageAsync(int pageId, CancellationToken cancel = default) =>
        await WriteCatalogAsync("DELETE FROM pages WHERE page_id = @id", cancel, ("@id", pageId)) > 0;

    // Artwork lists.

    public async Task<IReadOnlyList<ArtworkRow>> ListArticlesAsync(ArticleQuery query, CancellationToken cancel = default)
    {
        // Daily artworks have a month_id above 0 and stay out of category pages. Both equality
        // tests lead the artworks_listed index, whose remaining columns match the sort order,
        // which is what allows a page to be read from one index walk.
        string where = "a.category_id = @c AND a.month_id = 0";
        string order = "a.date_created DESC, a.article_id DESC";
        // The cursor is the pair (stamp, id), because several artworks can share a stamp. After
        // cursor ("2024-05-02 00:00:00", 17) the next page takes earlier stamps, or the same stamp
        // with an id below 17. The strict comparisons keep the cursor's own artwork out of the
        // page.
        if (query.CursorDate is not null)
        {
            where += query.Newer
                ? " AND (a.date_created > @d OR (a.date_created = @d AND a.article_id > @id))"
                : " AND (a.date_created < @d OR (a.date_created = @d AND a.article_id < @id))";
            // Going back, the sort must run upwards so that LIMIT keeps the artworks nearest the
            // cursor. With cursor id 17, ids 18 to 30 on the same stamp and a limit of 3, this
            // picks 18, 19, 20; a descending sort would pick 30, 29, 28 and skip those between.
            if (query.Newer) order = "a.date_created ASC, a.article_id ASC";
        }
        await using var connection = await OpenAsync(cancel);
        var rows = await ListAsync(connection, $"SELECT {ArtworkColumns} FROM artworks a WHERE {where} ORDER BY {order} LIMIT @n", ReadArtwork, cancel,
            ("@c", query.CategoryId), ("@d", query.CursorDate ?? string.Empty), ("@id", query.CursorId), ("@n", query.Limit));
        // Restores newest first, so 18, 19, 20 becomes 20, 19, 18. The test repeats the cursor
        // check because without a cursor the query already ran in descending order.
        if (query.Newer && query.CursorDate is not null) rows.Reverse();
        return rows;
    }

    public async Task<IReadOnlyList<ArtworkRow>> ListMonthArticlesAsync(int monthId, string publishedBy, int limit, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The bound is inclusive: "2024-05-02 23:59:59" lets in an artwork stamped at any second
        // of that day and holds back one stamped "2024-05-03 00:00:00".
        return await ListAsync(connection,
            $"SELECT {ArtworkColumns} FROM artworks a WHERE a.month_id = @m AND a.date_created <= @p " +
            "ORDER BY a.date_created DESC, a.article_id DESC LIMIT @n",
            ReadArtwork, cancel, ("@m", monthId), ("@p", publishedBy), ("@n", limit));
    }

    public async Task<IReadOnlyList<ArtworkRow>> ListTrendingAsync(DateTime since, int limit, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The left join keeps artworks without recent plays, and COALESCE ranks them as 0; a bare
        // NULL would sort first in PostgreSQL's descending order. Each play row counts as one,
        // whichever PlayKind it has. The filter is on month, not source, so imported artworks
        // outside the daily months take part too.
        return await ListAsync(connection,
            $"SELECT {ArtworkColumns} FROM artworks a " +
            "LEFT JOIN (SELECT article_id, COUNT(*) AS n FROM plays WHERE played_at >= @since GROUP BY article_id) p ON p.article_id = a.article_id " +
            "WHERE a.month_id = 0 ORDER BY COALESCE(p.n, 0) DESC, a.date_created DESC, a.article_id DESC LIMIT @n",
            ReadArtwork, cancel, ("@since", PlayTime(since)), ("@n", limit));
    }

    public async Task<IReadOnlyList<ArtworkRow>> ListRewindAsync(string publishedBefore, int limit, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The CASE splits the list into two groups before plays are compared: an artwork older
        // than the bound with 0 plays still comes ahead of a younger one with 50. LIMIT reaches
        // the younger group only when the older one runs out.
        return await ListAsync(connection,
            $"SELECT {ArtworkColumns} FROM artworks a " +
            "LEFT JOIN (SELECT article_id, COUNT(*) AS n FROM plays GROUP BY article_id) p ON p.article_id = a.article_id " +
            "WHERE a.month_id = 0 ORDER BY CASE WHEN a.date_created < @before THEN 0 ELSE 1 END, COALESCE(p.n, 0) DESC, " +
            "a.date_created ASC, a.article_id ASC LIMIT @n",
            ReadArtwork, cancel, ("@before", publishedBefore), ("@n", limit));
    }

    public async Task<IReadOnlyList<ArtworkRow>> ListAllArtworksAsync(string? source = null, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // A null source becomes the value the first condition tests for, which switches the filter
        // off. Binding NULL itself would make both comparisons unknown and return no rows.
        return await ListAsync(connection,
            $"SELECT {ArtworkColumns} FROM artworks a WHERE (@s = '' OR a.source = @s) ORDER BY a.article_id",
            ReadArtwork, cancel, ("@s", source ?? string.Empty));
    }

    public async Task<ArtworkRow?> GetArtworkAsync(int articleId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var rows = await ListAsync(connection, $"SELECT {ArtworkColumns} FROM artworks a WHERE a.article_id = @id", ReadArtwork, cancel, ("@id", articleId));
        return rows.Count > 0 ? rows[0] : null;
    }

    public async Task<byte[]?> GetFileAsync(int articleId, PackageFileKind kind, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // Files are keyed by artwork and the enum's number, so renumbering PackageFileKind would
        // detach the files already stored. Null means there is no such file.
        return await ScalarAsync(connection, null, "SELECT bytes FROM artwork_files WHERE article_id = @id AND kind = @k", cancel,
            ("@id", articleId), ("@k", (int)kind)) as byte[];
    }

    // Artwork changes.

    public Task UpsertArtworkAsync(ArtworkRow artwork, PackageBytes files, CancellationToken cancel = default) =>
        WriteCatalogAsync(async (connection, transaction) =>
        {
            // On an existing id every other column is overwritten, month_offset and source
            // included, so the caller must supply a complete row: a property left at its default
            // replaces the stored value.
            await ExecuteAsync(connection, transaction,
            "INSERT INTO artworks (article_id, category_id, month_id, daily_day, month_offset, date_created, item_kind, width, height, " +
            "total_pieces, total_colors, hard_level, title, time_new, is_new, fingerprint, source) VALUES " +
            "(@id, @c, @m, @day, @off, @d, @k, @w, @h, @tp, @tc, @hl, @t, @tn, @new, @f, @s) " +
            "ON CONFLICT (article_id) DO UPDATE SET category_id = excluded.category_id, month_id = excluded.month_id, " +
            "daily_day = excluded.daily_day, month_offset = excluded.month_offset, date_created = excluded.date_created, " +
            "item_kind = excluded.item_kind, width = excluded.width, height = excluded.height, total_pieces = excluded.total_pieces, " +
            "total_colors = excluded.total_colors, hard_level = excluded.hard_level, title = excluded.title, time_new = excluded.time_new, " +
            "is_new = excluded.is_new, fingerprint = excluded.fingerprint, source = excluded.source",
                cancel, ArtworkParameters(artwork));
            // All yields the four kinds, so replacing an artwork overwrites each stored file and
            // leaves none of the old package behind. Sharing the transaction keeps the row's
            // fingerprint and its files in step.
            foreach (var (kind, bytes) in files.All)
                await ExecuteAsync(connection, transaction,
                    "INSERT INTO artwork_files (article_id, kind, bytes) VALUES (@id, @k, @b) " +
                    "ON CONFLICT (article_id, kind) DO UPDATE SET bytes = excluded.bytes",
                    cancel, ("@id", artwork.ArticleId), ("@k", (int)kind), ("@b", bytes));
            return 0;
        }, cancel);

    /// <summary>
    /// Only these four columns change. The stored month_offset, title and fingerprint stay as they
    /// are, even if the row passed in differs. An unknown id changes no artwork and raises no
    /// error.
    /// </summary>
    public Task UpdatePlacementAsync(ArtworkRow artwork, CancellationToken cancel = default) =>
        WriteCatalogAsync(
            "UPDATE artworks SET category_id = @c, month_id = @m, daily_day = @day, date_created = @d WHERE article_id = @id",
            cancel, ("@id", artwork.ArticleId), ("@c", artwork.CategoryId), ("@m", artwork.MonthId), ("@day", artwork.DailyDay),
            ("@d", artwork.DateCreated));

    public async Task<bool> RemoveArtworkAsync(int articleId, CancellationToken cancel = default) =>
        await WriteCatalogAsync(async (connection, transaction) =>
        {
            // The schema declares no cascading deletes, so dependent rows are removed by hand in
            // the same transaction. Play reports stay: CountPlaysAsync still counts them, while
            // the ranked lists start from artworks and no longer show the id.
            await ExecuteAsync(connection, transaction, "DELETE FROM artwork_files WHERE article_id = @id", cancel, ("@id", articleId));
            await ExecuteAsync(connection, transaction, "DELETE FROM pages WHERE article_id = @id", cancel, ("@id", articleId));
            // Only this count is returned, so leftover files or pages without an artwork row do
            // not make the result true.
            return await ExecuteAsync(connection, transaction, "DELETE FROM artworks WHERE article_id = @id", cancel, ("@id", articleId));
        }, cancel) > 0;

    // Plays.

    public async Task RecordPlayAsync(PlayRow play, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // A single insert outside WriteCatalogAsync, so frequent play reports do not make cached
        // catalog answers stale. The article id is not checked against artworks.
        await ExecuteAsync(connection, null,
            "INSERT INTO plays (article_id, kind, device_id, pieces, finished, client_address, played_at) VALUES (@a, @k, @dev, @p, @f, @ip, @at)",
            cancel, ("@a", play.ArticleId), ("@k", (int)play.Kind), ("@dev", play.DeviceId), ("@p", play.Pieces), ("@f", play.Finished ? 1 : 0),
            ("@ip", play.ClientAddress), ("@at", PlayTime(play.PlayedAt)));
    }

    public async Task<long> CountPlaysAsync(int? articleId = null, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        object? count = articleId is { } id
            ? await ScalarAsync(connection, null, "SELECT COUNT(*) FROM plays WHERE article_id = @a", cancel, ("@a", id))
            : await ScalarAsync(connection, null, "SELECT COUNT(*) FROM plays", cancel);
        // The scalar arrives as an untyped object, so it is converted rather than unboxed, which
        // would demand the exact integer type the provider returned.
        return Convert.ToInt64(count, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The catalog writes in this class do not take this lock themselves; it only orders callers
    /// that come through here, as MonthKeeper does.
    /// </summary>
    public Task WithMaintenanceLockAsync(Func<Task> work, CancellationToken cancel = default) => dialect.WithMaintenanceLockAsync(work, cancel);

    // The catalog's version.

    private long _catalogWrites;

    /// <summary>
    /// An atomic read, since a plain 64-bit read can tear on a 32-bit process while another thread
    /// increments. The count starts at 0 with each store object and says nothing of other
    /// instances' writes.
    /// </summary>
    public long CatalogWrites => Interlocked.Read(ref _catalogWrites);

    public async Task<long> GetCatalogVersionAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return Convert.ToInt64(await ScalarAsync(connection, null, "SELECT version FROM catalog_version", cancel), CultureInfo.InvariantCulture);
    }

    private Task<int> WriteCatalogAsync(string sql, CancellationToken cancel, params (string, object)[] parameters) =>
        WriteCatalogAsync((connection, transaction) => ExecuteAsync(connection, transaction, sql, cancel, parameters), cancel);

    /// <summary>Runs a catalog write and moves the catalog's version on, in one transaction.</summary>
    private async Task<int> WriteCatalogAsync(Func<DbConnection, DbTransaction, Task<int>> write, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // If the write throws, the transaction is disposed without a commit: its changes are
        // rolled back and neither the version nor the counter moves.
        int changed = await write(connection, transaction);
        // Adding in SQL, not from a value read earlier, means concurrent writers lose no step. In
        // PostgreSQL the updated row stays locked until commit, so from here on catalog writers
        // wait for one another.
        await ExecuteAsync(connection, transaction, "UPDATE catalog_version SET version = version + 1", cancel);
        await transaction.CommitAsync(cancel);
        // Raised only after the commit, so whoever sees the new count can already read the new
        // data. Raising it earlier would let a cache reload the old rows and take them for
        // current.
        Interlocked.Increment(ref _catalogWrites);
        return changed;
    }

    // Plumbing.

    private static string PlayTime(DateTime utc) => utc.ToUniversalTime().ToString(PlayTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The names must match the placeholders in UpsertArtworkAsync's INSERT. The flag goes in as 0
    /// or 1 because is_new is an integer column.
    /// </summary>
    private static (string, object)[] ArtworkParameters(ArtworkRow a) =>
    [
        ("@id", a.ArticleId), ("@c", a.CategoryId), ("@m", a.MonthId), ("@day", a.DailyDay), ("@off", a.MonthOffset),
        ("@d", a.DateCreated), ("@k", a.ItemKind), ("@w", a.Width), ("@h", a.Height), ("@tp", a.TotalPieces),
        ("@tc", a.TotalColors), ("@hl", a.HardLevel), ("@t", a.Title), ("@tn", a.TimeNew), ("@new", a.IsNew ? 1 : 0),
        ("@f", a.Fingerprint), ("@s", a.Source),
    ];

    /// <summary>
    /// The typed getters throw on NULL; the artworks table declares these columns NOT NULL, so no
    /// null checks are needed here. A new nullable column would need one.
    /// </summary>
    private static ArtworkRow ReadArtwork(DbDataReader r) => new()
    {
        ArticleId = r.GetInt32(0),
        CategoryId = r.GetInt32(1),
        MonthId = r.GetInt32(2),
        DailyDay = r.GetInt32(3),
        MonthOffset = r.GetInt32(4),
        DateCreated = r.GetString(5),
        ItemKind = r.GetInt32(6),
        Width = r.GetInt32(7),
        Height = r.GetInt32(8),
        TotalPieces = r.GetInt32(9),
        TotalColors = r.GetInt32(10),
        HardLevel = r.GetInt32(11),
        Title = r.GetString(12),
        TimeNew = r.GetInt32(13),
        IsNew = r.GetInt32(14) != 0,
        Fingerprint = r.GetString(15),
        Source = r.GetString(16),
    };

    private Task<DbConnection> OpenAsync(CancellationToken cancel) => SqlCommands.OpenAsync(dialect, cancel);
}
