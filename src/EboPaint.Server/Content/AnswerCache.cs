using EboPaint.Server.Content.Storage;
using Microsoft.Extensions.Caching.Memory;

namespace EboPaint.Server.Content;

/// <summary>An answer as sent: its bytes and content type.</summary>
public sealed record CachedAnswer(byte[] Body, string ContentType);

/// <summary>
/// The catalog's answers kept in this instance's memory, so a popular page or package file is read from the
/// database and written as JSON once rather than on every request. Entries hold until the catalog changes:
/// a write through this instance's store drops them at once, and the catalog's version in the database (moved
/// on by every write of any instance or of the operator's command line) is read at most once every
/// <see cref="RecheckInterval"/>, so every instance on one database serves a change within that time.
/// The memory taken is bounded (least recently used answers go first), whatever keys requests make up.
/// </summary>
public sealed class AnswerCache
{
    public const string SizeKey = "Content:AnswerCacheMegabytes";
    public const int DefaultMegabytes = 64;

    public static readonly TimeSpan RecheckInterval = TimeSpan.FromSeconds(1);

    /// <summary>Stands for "the catalog has no such thing" (answered 404), so misses are kept too.</summary>
    private static readonly CachedAnswer Missing = new([], string.Empty);

    private readonly IContentStore _store;
    private readonly TimeProvider _time;
    private readonly long _sizeLimit;
    private Generation _current;
    /// <summary>When the database's version is due to be read again (a timestamp of the clock; 0: at once).</summary>
    private long _nextCheck;
    private int _checking;

    public AnswerCache(IContentStore store, TimeProvider time, long sizeLimitBytes)
    {
        _store = store;
        _time = time;
        _sizeLimit = sizeLimitBytes;
        _current = NewGeneration(version: 0, store.CatalogWrites);
    }

    /// <summary>The answer stored under <paramref name="key"/>, else the one <paramref name="produce"/> makes (null: there is none).</summary>
    public async Task<CachedAnswer?> GetAsync(string key, Func<Task<CachedAnswer?>> produce, CancellationToken cancel, TimeSpan? maxAge = null)
    {
        var generation = await CurrentAsync(cancel);
        if (generation.Answers.TryGetValue(key, out CachedAnswer? kept)) return ReferenceEquals(kept, Missing) ? null : kept;

        var answer = await produce();
        var options = new MemoryCacheEntryOptions { Size = (answer?.Body.Length ?? 0) + 2L * key.Length + 100 };
        if (maxAge is { } age) options.AbsoluteExpirationRelativeToNow = age;
        generation.Answers.Set(key, answer ?? Missing, options);
        return answer;
    }

    private async ValueTask<Generation> CurrentAsync(CancellationToken cancel)
    {
        var generation = Volatile.Read(ref _current);
        long writes = _store.CatalogWrites;
        if (generation.Writes != writes)
        {
            // This instance changed the catalog: what it kept is gone now, and the database's version is read anew.
            generation = Replace(generation, NewGeneration(generation.Version, writes));
            Volatile.Write(ref _nextCheck, 0);
        }
        long now = _time.GetTimestamp();
        if (now < Volatile.Read(ref _nextCheck) || Interlocked.Exchange(ref _checking, 1) == 1) return generation;
        try
        {
            long version = await _store.GetCatalogVersionAsync(cancel);
            Volatile.Write(ref _nextCheck, now + (long)(RecheckInterval.TotalSeconds * _time.TimestampFrequency));
            if (version != generation.Version) generation = Replace(generation, NewGeneration(version, writes));
            return generation;
        }
        finally
        {
            Volatile.Write(ref _checking, 0);
        }
    }

    /// <summary>
    /// Puts <paramref name="next"/> in place of <paramref name="old"/> unless another request replaced it first (theirs
    /// stands). Requests still holding the old generation finish with it; it is left to the collector, never disposed
    /// under them.
    /// </summary>
    private Generation Replace(Generation old, Generation next)
    {
        var seen = Interlocked.CompareExchange(ref _current, next, old);
        return ReferenceEquals(seen, old) ? next : seen;
    }

    private Generation NewGeneration(long version, long writes) =>
        new(version, writes, new MemoryCache(new MemoryCacheOptions { SizeLimit = _sizeLimit, CompactionPercentage = 0.25 }));

    /// <summary>The answers kept for one version of the catalog.</summary>
    private sealed record Generation(long Version, long Writes, MemoryCache Answers);
}
