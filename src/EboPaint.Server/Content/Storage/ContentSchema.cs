namespace EboPaint.Server.Content.Storage;

/// <summary>
/// The schema as a list of migrations; the store applies those past the version it finds, in one
/// transaction, and records the new version. Add a migration at the end; never change one that shipped.
/// </summary>
public static class ContentSchema
{
    public static IReadOnlyList<string> Migrations(SqlDialect d) =>
    [
        $"""
        CREATE TABLE settings (name TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE categories (
            category_id INTEGER PRIMARY KEY,
            title TEXT NOT NULL,
            sort_order INTEGER NOT NULL,
            source TEXT NOT NULL);
        CREATE TABLE months (month_id INTEGER PRIMARY KEY, title TEXT NOT NULL, year INTEGER NOT NULL);
        CREATE TABLE artworks (
            article_id INTEGER PRIMARY KEY,
            category_id INTEGER NOT NULL,
            month_id INTEGER NOT NULL,
            daily_day INTEGER NOT NULL,
            month_offset INTEGER NOT NULL,
            date_created {d.OrdinalText} NOT NULL,
            item_kind INTEGER NOT NULL,
            width INTEGER NOT NULL,
            height INTEGER NOT NULL,
            total_pieces INTEGER NOT NULL,
            total_colors INTEGER NOT NULL,
            hard_level INTEGER NOT NULL,
            title TEXT NOT NULL,
            time_new INTEGER NOT NULL,
            is_new INTEGER NOT NULL,
            fingerprint TEXT NOT NULL,
            source TEXT NOT NULL);
        CREATE INDEX artworks_by_category ON artworks (category_id, date_created, article_id);
        CREATE INDEX artworks_by_month ON artworks (month_id, date_created, article_id);
        CREATE TABLE artwork_files (
            article_id INTEGER NOT NULL,
            kind INTEGER NOT NULL,
            bytes {d.BlobType} NOT NULL,
            PRIMARY KEY (article_id, kind));
        CREATE TABLE pages (
            page_id INTEGER PRIMARY KEY,
            article_id INTEGER NOT NULL,
            target_url TEXT NOT NULL,
            event_name TEXT NOT NULL,
            sort_order INTEGER NOT NULL,
            image {d.BlobType} NOT NULL,
            source TEXT NOT NULL);
        CREATE TABLE plays (
            play_id {d.IdentityColumn},
            article_id INTEGER NOT NULL,
            kind INTEGER NOT NULL,
            device_id TEXT NOT NULL,
            pieces INTEGER NOT NULL,
            finished INTEGER NOT NULL,
            client_address TEXT NOT NULL,
            played_at {d.OrdinalText} NOT NULL);
        CREATE INDEX plays_by_time ON plays (played_at, article_id);
        CREATE INDEX plays_by_article ON plays (article_id);
        """,
        // The catalog's version, moved on by every catalog write, tells instances when their answers went stale;
        // a category page is read from one index walk, however many artworks the other lists hold.
        """
        CREATE TABLE catalog_version (version BIGINT NOT NULL);
        INSERT INTO catalog_version (version) VALUES (1);
        DROP INDEX artworks_by_category;
        CREATE INDEX artworks_listed ON artworks (category_id, month_id, date_created, article_id);
        """,
    ];
}
