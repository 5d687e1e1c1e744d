/*
 * Answers operator questions about analytics events, device tokens and push topics, and subscribes
 * idle devices to a topic. OperatorCommands calls Handles on the parsed arguments first and
 * RunAsync only when it returns true. RunAsync opens just the store the command needs, migrates it
 * and passes it to one handler. Wrong arguments surface as OperatorException, which
 * OperatorCommands reports.
 */
using System.Globalization;
using EboPaint.Server.Analytics.Storage;
using EboPaint.Server.Content.Storage;
using EboPaint.Server.Push.Storage;

namespace EboPaint.Server.Operator;

/// <summary>The operator's commands over the analytics and push stores: event counts per day, a device's events, tokens and topics.</summary>
public static class ServiceCommands
{
    public const int DefaultDays = 30;

    /// <summary>
    /// RunAsync treats whatever is neither analytics nor tokens as topic, so a word added here
    /// needs its own branch there.
    /// </summary>
    public static bool Handles(OperatorArguments a) => a.Words[0] is "analytics" or "tokens" or "topic";

    public static async Task RunAsync(StorageOptions storage, OperatorArguments a, TextWriter output)
    {
        if (a.Words[0] == "analytics")
        {
            var analytics = new SqlAnalyticsStore(storage.CreateDialect());
            await analytics.MigrateAsync();
            await AnalyticsAsync(analytics, a, output);
            return;
        }
        var push = new SqlPushStore(storage.CreateDialect());
        await push.MigrateAsync();
        if (a.Words[0] == "tokens") await TokensAsync(push, a, output);
        else await TopicAsync(push, a, output);
    }

    private static async Task AnalyticsAsync(IAnalyticsStore store, OperatorArguments a, TextWriter output)
    {
        switch (a.Word(1, "counts or device"))
        {
            case "counts":
                // The default end is today in UTC, and it is settled first because the default
                // start is counted from it.
                var to = Day(a.Option("to"), "--to") ?? DateOnly.FromDateTime(DateTime.UtcNow);
                // Both ends are included, hence 1 - 30 = -29: an end on 30 January gives a start
                // on 1 January, which is 30 days. Given --to alone, the window moves back with it.
                var from = Day(a.Option("from"), "--from") ?? to.AddDays(1 - DefaultDays);
                // Equal days are allowed and cover that single day.
                if (from > to) throw new OperatorException("--from must not come after --to");
                var counts = await store.CountByDayAsync(from, to);
                output.WriteLine("day\tevent\tcount");
                foreach (var c in counts)
                    output.WriteLine($"{c.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}\t{c.Name}\t{c.Count.ToString(CultureInfo.InvariantCulture)}");
                output.WriteLine($"{counts.Sum(c => c.Count).ToString(CultureInfo.InvariantCulture)} events from {from:yyyy-MM-dd} to {to:yyyy-MM-dd}");
                break;
            case "device":
                string device = a.Word(2, "the device id");
                // Without --limit at most 200 events are requested.
                foreach (var e in await store.ListDeviceEventsAsync(device, a.IntegerOption("limit") ?? 200))
                    output.WriteLine($"{e.OccurredAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}\t{e.SessionId}\t{e.Name}\t{e.ParametersJson}");
                break;
            default:
                throw new OperatorException("analytics takes counts or device");
        }
    }

    private static async Task TokensAsync(IPushStore store, OperatorArguments a, TextWriter output)
    {
        if (a.Word(1, "list") != "list") throw new OperatorException("tokens takes list");
        foreach (var t in await store.ListTokensAsync())
            output.WriteLine($"{t.DeviceId}\t{t.UpdatedAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}\t{t.Token}");
    }

    private static async Task TopicAsync(IPushStore store, OperatorArguments a, TextWriter output)
    {
        // Both words are read before the verb is examined, so a missing topic is reported even
        // when the verb is wrong.
        string verb = a.Word(1, "list or subscribe"), topic = a.Word(2, "the topic");
        // The length of 64 equals PushEndpoints.MaxIdLength, the cap on a topic in an unsubscribe
        // request; a longer topic accepted here could not be named there.
        if (!ServiceForms.IsToken(topic, 64)) throw new OperatorException("a topic is letters, digits, '-', '_' and ':'");
        switch (verb)
        {
            case "list":
                foreach (var device in await store.ListSubscribersAsync(topic)) output.WriteLine(device);
                break;
            case "subscribe":
                int days = a.IntegerOption("idle-days") ?? throw new OperatorException("subscribe takes --idle-days N");
                // A negative number would put the cut-off in the future. Zero is allowed and puts
                // it at the present moment.
                if (days < 0) throw new OperatorException("--idle-days must not be negative");
                // Read once, so the cut-off and the time passed along with it agree: with 7 days
                // the cut-off lies exactly seven days before now.
                var now = DateTime.UtcNow;
                int added = await store.SubscribeIdleAsync(topic, now.AddDays(-days), now);
                output.WriteLine($"{added} devices idle for {days} days or more subscribed to {topic}");
                break;
            default:
                throw new OperatorException("topic takes list or subscribe");
        }
    }

    /// <summary>
    /// Tells an absent option from a bad one: null lets the caller pick its default, while a
    /// malformed day throws. The format is exact, so a month or day written with one digit is
    /// refused.
    /// </summary>
    private static DateOnly? Day(string? text, string what) =>
        text is null ? null
        : DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day
        : throw new OperatorException($"{what} takes a day as yyyy-MM-dd, not \"{text}\"");
}
