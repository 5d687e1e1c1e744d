using EboPaint.Data;

namespace EboPaint.Server.MPlayer.Storage;

/// <summary>
/// What an exchange sends back, the same for every store:
/// <list type="bullet">
/// <item>the entries from the device's index on, at most <see cref="ReadPolicy.MaxEntries"/>; the device asks for the rest next time;</item>
/// <item>with ForceRefresh, also up to <see cref="ReadPolicy.RepairWindow"/> entries before its index, which the device
/// skips where it has them already;</item>
/// <item>a device whose index lies outside the log, or more than <see cref="ReadPolicy.MaxBacklog"/> entries behind,
/// gets one piece entry with every piece the session holds and the log's end as its index (a compact snapshot,
/// never the whole log);</item>
/// <item>a device at the end of a finished session's log is told the session has finished.</item>
/// </list>
/// </summary>
public static class LogReading
{
    public static (ExchangeCode Code, List<ColorMessage> Entries, int Next) Read(int length, int from, bool force, bool finished, ReadPolicy policy,
        Func<int, int, IEnumerable<ColorMessage>> range, Func<IEnumerable<int>> held)
    {
        if (from < 0 || from > length || length - from > policy.MaxBacklog)
            return (ExchangeCode.Ok, [Snapshot(held())], length);
        if (finished && from == length) return (ExchangeCode.Finished, [], length);
        int start = force ? Math.Max(0, from - policy.RepairWindow) : from;
        int stop = Math.Min(length, from + policy.MaxEntries);
        return (ExchangeCode.Ok, stop > start ? range(start, stop).ToList() : [], stop);
    }

    public static ColorMessage Snapshot(IEnumerable<int> held) => new() { mk = MessageKind.RQ_PIECE, p = held.Order().ToList() };
}
