using System.Collections.Concurrent;

namespace EboPaint.Server.MPlayer;

/// <summary>
/// Token buckets by key (a device, a client address), in this instance's memory: a key may spend up to its burst
/// at once and earns tokens back at its rate. Buckets left untouched long enough to be full again are dropped.
/// </summary>
public sealed class RateLimits(TimeProvider time)
{
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);

    /// <summary>Takes one token from <paramref name="key"/>'s bucket; false when it is empty.</summary>
    public bool TryTake(string key, double perSecond, int burst)
    {
        long now = time.GetTimestamp();
        var bucket = _buckets.GetOrAdd(key, _ => new Bucket(burst, now));
        return bucket.TryTake(now, perSecond, burst, time.TimestampFrequency);
    }

    /// <summary>True when <paramref name="key"/> has no token left, without taking one.</summary>
    public bool IsEmpty(string key, double perSecond, int burst)
    {
        if (!_buckets.TryGetValue(key, out var bucket)) return false;
        return bucket.Peek(time.GetTimestamp(), perSecond, burst, time.TimestampFrequency) < 1;
    }

    public int Count => _buckets.Count;

    /// <summary>Drops buckets not used for <paramref name="idle"/>.</summary>
    public void Trim(TimeSpan idle)
    {
        long now = time.GetTimestamp();
        long limit = (long)(idle.TotalSeconds * time.TimestampFrequency);
        foreach (var (key, bucket) in _buckets)
            if (now - bucket.LastUsed > limit) _buckets.TryRemove(key, out _);
    }

    private sealed class Bucket(double tokens, long stamp)
    {
        private readonly Lock _gate = new();
        private double _tokens = tokens;
        private long _stamp = stamp;

        public long LastUsed => Volatile.Read(ref _stamp);

        public bool TryTake(long now, double perSecond, int burst, long frequency)
        {
            lock (_gate)
            {
                Refill(now, perSecond, burst, frequency);
                if (_tokens < 1) return false;
                _tokens -= 1;
                return true;
            }
        }

        public double Peek(long now, double perSecond, int burst, long frequency)
        {
            lock (_gate)
            {
                Refill(now, perSecond, burst, frequency);
                return _tokens;
            }
        }

        private void Refill(long now, double perSecond, int burst, long frequency)
        {
            _tokens = Math.Min(burst, _tokens + (now - _stamp) * perSecond / frequency);
            _stamp = now;
        }
    }
}
