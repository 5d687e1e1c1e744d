using EboPaint.Server.Content.Storage;

namespace EboPaint.Server.Push.Storage;

/// <summary>The push tables, beside the content schema in the same database. Add at the end; never change one that shipped.</summary>
public static class PushSchema
{
    public const string VersionTable = "push_schema_version";

    public static IReadOnlyList<string> Migrations(SqlDialect d) =>
    [
        $"""
        CREATE TABLE device_tokens (
            device_id TEXT PRIMARY KEY,
            token TEXT NOT NULL,
            updated_at {d.OrdinalText} NOT NULL);
        CREATE TABLE topic_subscriptions (
            topic TEXT NOT NULL,
            device_id TEXT NOT NULL,
            subscribed_at {d.OrdinalText} NOT NULL,
            PRIMARY KEY (topic, device_id));
        """,
    ];
}
