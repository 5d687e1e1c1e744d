using System.Globalization;
using EboPaint.Data;
using EboPaint.Server.Analytics.Storage;

namespace EboPaint.Server.Analytics;

/// <summary>
/// Turns one batch as the app sent it into rows: events with a bad name, session or parameters are left out, and an
/// event time that is unreadable or not plausible (in the future, or more than a month old) becomes the time received.
/// </summary>
public static class AnalyticsBatch
{
    public const int MaxEvents = 500;
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxValueLength = 100;
    public const int MaxIdLength = 64;
    public static readonly TimeSpan OldestAccepted = TimeSpan.FromDays(31);
    public static readonly TimeSpan ClockSlack = TimeSpan.FromHours(1);

    public static IReadOnlyList<EventRow> Rows(string deviceId, AnalyticsEventDataList batch, DateTime receivedUtc)
    {
        var rows = new List<EventRow>();
        foreach (var e in batch.dataList.Take(MaxEvents))
        {
            if (e is null || !IsName(e.name) || !ServiceForms.IsToken(e.session, MaxIdLength)) continue;
            var parameters = e.parameters ?? new Dictionary<string, string>();
            if (parameters.Count > MaxParameters || parameters.Any(p => !IsName(p.Key) || p.Value is null || p.Value.Length > MaxValueLength)) continue;
            rows.Add(new EventRow(deviceId, e.session, e.name, OccurredAt(e.time, receivedUtc), receivedUtc, Json.ToJson(parameters)));
        }
        return rows;
    }

    /// <summary>Letters, digits and underscores, starting with a letter.</summary>
    public static bool IsName(string? name) =>
        name is { Length: > 0 and <= MaxNameLength } && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private static DateTime OccurredAt(string? time, DateTime received)
    {
        if (!DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)) return received;
        return at > received + ClockSlack || at < received - OldestAccepted ? received : at;
    }
}
