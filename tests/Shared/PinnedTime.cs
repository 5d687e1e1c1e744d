namespace EboPaint.Testing;

/// <summary>A clock that stands where a test puts it, on UTC as its local time zone.</summary>
public sealed class PinnedTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
