/*
 * Registers the multiplayer services and runs their start-up and upkeep. AddMPlayerService fills
 * the container before the app is built; the store itself comes from a factory on first resolve.
 * PrepareMPlayerAsync then runs on the built app and has to finish before requests are served, so
 * that restored sessions are there when devices ask for them. SessionSweep works on the same
 * store, limits and clock singletons and clears out what has expired.
 */
using EboPaint.Server.MPlayer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace EboPaint.Server.MPlayer;

/// <summary>
/// The multiplayer service's part of the server: its session store (from the "MPlayer" settings), the artwork
/// shapes it checks messages against (from the content store), its rate limits, and the sweep that ends expired
/// sessions.
/// </summary>
public static class MPlayerSetup
{
    public static WebApplicationBuilder AddMPlayerService(this WebApplicationBuilder builder)
    {
        var options = MPlayerOptions.From(builder.Configuration);
        string contentRoot = builder.Environment.ContentRootPath;
        builder.Services.AddSingleton(options);
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<ArtworkShapes>();
        builder.Services.AddSingleton<RateLimits>();
        builder.Services.AddSingleton<MPlayerService>();
        // The factory runs on first resolve, so an unknown Storage value throws there and not
        // during registration. SQLite storage is the memory store with a journal behind it; the
        // journal is not registered itself, and its store closes it on disposal.
        builder.Services.AddSingleton<ISessionStore>(services => options.Storage switch
        {
            MPlayerOptions.Memory => new MemorySessionStore(null),
            MPlayerOptions.Sqlite => new MemorySessionStore(new SqliteSessionJournal(Path.Combine(contentRoot, options.SqlitePath),
                services.GetRequiredService<ILoggerFactory>().CreateLogger("EboPaint.Server.MPlayer"))),
            MPlayerOptions.Redis => new RedisSessionStore(services.GetRequiredService<IConnectionMultiplexer>(), options.RedisPrefix),
            _ => throw new InvalidOperationException($"MPlayer:Storage must be \"sqlite\", \"memory\" or \"redis\", not \"{options.Storage}\"."),
        });
        // An empty Redis configuration stops registration at once, whereas the connection opens
        // only when the multiplexer is first resolved.
        if (options.Storage == MPlayerOptions.Redis)
        {
            if (string.IsNullOrWhiteSpace(options.RedisConfiguration))
                throw new InvalidOperationException("MPlayer:RedisConfiguration must name the Redis server.");
            builder.Services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(options.RedisConfiguration));
        }
        builder.Services.AddHostedService<SessionSweep>();
        return builder;
    }

    /// <summary>Readies the store and, for the SQLite journal, brings the live sessions back.</summary>
    public static async Task PrepareMPlayerAsync(this WebApplication app, CancellationToken cancel = default)
    {
        var store = app.Services.GetRequiredService<ISessionStore>();
        var options = app.Services.GetRequiredService<MPlayerOptions>();
        await store.PrepareAsync(cancel);
        // Restoring follows PrepareAsync because it reads from the journal just readied. Plain
        // memory storage passes this test too, but without a journal its RestoreAsync returns at
        // once.
        if (store is MemorySessionStore memory)
            await memory.RestoreAsync(app.Services.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeMilliseconds(), options.Bounds, cancel);
        app.Logger.LogInformation("Multiplayer sessions: {Kind}", store.Kind);
    }
}

/// <summary>Once a minute: ends sessions past their lifetime and drops idle rate-limit buckets.</summary>
internal sealed class SessionSweep(ISessionStore store, RateLimits limits, MPlayerOptions options, TimeProvider time, ILogger<SessionSweep> logger)
    : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // A failure of the kinds caught here costs one pass; another kind of exception
                // leaves the loop and ends the sweep.
                try
                {
                    int removed = await store.ExpireAsync(time.GetUtcNow().ToUnixTimeMilliseconds(), options.Bounds);
                    if (removed > 0) logger.LogInformation("Multiplayer: {Count} expired sessions ended", removed);
                    // A dropped key starts again with a full burst, so ten idle minutes should be
                    // enough to refill its bucket: 60 tokens at 0.1 per second take exactly 600
                    // seconds.
                    limits.Trim(TimeSpan.FromMinutes(10));
                }
                catch (Exception e) when (e is RedisException or System.Data.Common.DbException or InvalidOperationException or TimeoutException)
                {
                    logger.LogWarning(e, "Multiplayer: the expiry sweep failed; it runs again in a minute");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
