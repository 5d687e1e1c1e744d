using EboPaint.Data;
using EboPaint.Engine.Core;

namespace EboPaint.Services.Analytics;

/// <summary>
/// Sends the events waiting in the event log's outbox to the content server in batches of at most
/// <see cref="BatchSize"/>, each with the device id; a batch leaves the outbox once the server has stored it.
/// One send runs at a time; a failed send keeps the events for the next try.
/// </summary>
public sealed class AnalyticsUploader
{
    public const int BatchSize = 100;
    public const string FieldDeviceID = "DeviceID";
    public const string FieldEvents = "Events";

    private readonly EventLog log;
    private readonly Func<string, FormParameters, Task<byte[]>> post;
    private readonly Func<string> deviceId;
    private int sending;

    public AnalyticsUploader(EventLog log, Func<string, FormParameters, Task<byte[]>> post, Func<string> deviceId)
    {
        this.log = log;
        this.post = post;
        this.deviceId = deviceId;
    }

    /// <summary>Sends every waiting batch; completes with the number of events the server stored.</summary>
    public async Task<int> FlushAsync()
    {
        if (Interlocked.Exchange(ref sending, 1) == 1) return 0;
        int stored = 0;
        try
        {
            string url = ServiceAddresses.Analytics;
            while (url.Length > 0)
            {
                var batch = log.PeekOutbox(BatchSize);
                if (batch.Count == 0) break;
                var list = new AnalyticsEventDataList { dataList = batch.ToList() };
                var form = new FormParameters().Add(FieldDeviceID, deviceId()).Add(FieldEvents, Json.ToJson(list));
                var answer = await post(url, form).ConfigureAwait(false);
                if (Json.ParseAsciiOrNull<AnalyticsStored>(answer) is not { } reply || reply.received != batch.Count)
                {
                    EngineLog.Info($"analytics: {batch.Count} events wait for the server");
                    break;
                }
                log.RemoveFromOutbox(batch.Count);
                stored += reply.stored;
            }
        }
        finally
        {
            Volatile.Write(ref sending, 0);
        }
        return stored;
    }

    /// <summary>The server's answer to a batch.</summary>
    public sealed class AnalyticsStored
    {
        public int received;
        public int stored;
    }
}
