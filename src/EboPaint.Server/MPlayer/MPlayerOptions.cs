using EboPaint.Server.MPlayer.Storage;
using Microsoft.Extensions.Configuration;

namespace EboPaint.Server.MPlayer;

/// <summary>
/// The multiplayer service's settings (section "MPlayer"): where sessions live, how long they live, and the
/// limits that keep one device from costing the others. Every value has a default; see the README.
/// </summary>
public sealed record MPlayerOptions
{
    public const string Section = "MPlayer";
    public const string Memory = "memory";
    public const string Sqlite = "sqlite";
    public const string Redis = "redis";

    /// <summary>"sqlite" (in memory, written through to a SQLite file; the default), "memory" or "redis".</summary>
    public string Storage { get; init; } = Sqlite;

    /// <summary>The SQLite file; relative paths are beside the server (its content root).</summary>
    public string SqlitePath { get; init; } = SqliteSessionJournal.DefaultFile;

    /// <summary>The Redis server (StackExchange.Redis configuration text, e.g. "127.0.0.1:6379").</summary>
    public string RedisConfiguration { get; init; } = "";

    /// <summary>Prefix of the Redis keys, so one Redis can hold several deployments.</summary>
    public string RedisPrefix { get; init; } = "mp";

    /// <summary>A session nobody exchanged with for this long ends.</summary>
    public TimeSpan IdleLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>A finished session answers "finished" for this long after its finish, then no longer exists.</summary>
    public TimeSpan FinishedLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>An active participant silent for this long is shown as having left until it exchanges again.</summary>
    public TimeSpan ParticipantTimeout { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>A public session is listed while someone exchanged with it within this time.</summary>
    public TimeSpan ListedWithin { get; init; } = TimeSpan.FromMinutes(5);

    public int MaxParticipants { get; init; } = 16;
    public int MaxMessagesPerExchange { get; init; } = 512;
    public int MaxEntriesPerAnswer { get; init; } = 256;

    /// <summary>Entries before its index that a ForceRefresh sends again.</summary>
    public int RepairWindow { get; init; } = 32;

    /// <summary>A device further behind than this gets a snapshot instead of the entries.</summary>
    public int MaxBacklog { get; init; } = 512;

    public int MaxUploadBytes { get; init; } = 256 * 1024;

    /// <summary>The largest progress document an upload may inflate to.</summary>
    public int MaxUploadDocumentBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>A device's steady exchange rate, and the burst above it, per instance.</summary>
    public double ExchangesPerSecond { get; init; } = 4;
    public int ExchangeBurst { get; init; } = 12;

    /// <summary>Sessions one device may open per hour.</summary>
    public int OpensPerHour { get; init; } = 30;

    /// <summary>Lookups of sessions that do not exist, per minute and device: guessing numbers is slow.</summary>
    public int FailedLookupsPerMinute { get; init; } = 30;

    /// <summary>The same per client address, for many device ids from one place (behind a proxy, configure forwarded headers).</summary>
    public int FailedLookupsPerMinutePerAddress { get; init; } = 300;

    public static MPlayerOptions From(IConfiguration configuration)
    {
        var options = new MPlayerOptions();
        configuration.GetSection(Section).Bind(options);
        return options with { Storage = options.Storage.Trim().ToLowerInvariant() };
    }

    public SessionBounds Bounds => new(MaxParticipants, (long)IdleLifetime.TotalMilliseconds, (long)FinishedLifetime.TotalMilliseconds);

    public ReadPolicy Read => new(MaxEntriesPerAnswer, RepairWindow, MaxBacklog);
}
