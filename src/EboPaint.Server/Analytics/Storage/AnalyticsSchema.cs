using EboPaint.Server.Content.Storage;

namespace EboPaint.Server.Analytics.Storage;

/// <summary>The analytics tables, as migrations beside the content schema in the same database. Add at the end; never change one that shipped.</summary>
public static class AnalyticsSchema
{
    public const string VersionTable = "analytics_schema_version";

    public static IReadOnlyList<string> Migrations(SqlDialect d) =>
    [
        $"""
        CREATE TABLE analytics_events (
            event_id {d.IdentityColumn},
            device_id TEXT NOT NULL,
            session_id TEXT NOT NULL,
            name TEXT NOT NULL,
            occurred_at {d.OrdinalText} NOT NULL,
            received_at {d.OrdinalText} NOT NULL,
            parameters TEXT NOT NULL);
        CREATE INDEX analytics_events_by_time ON analytics_events (occurred_at, name);
        CREATE INDEX analytics_events_by_device ON analytics_events (device_id, occurred_at);
        """,
    ];
}
